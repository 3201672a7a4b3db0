using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Stickline.Engine;

namespace Stickline.Game.Tests;

/// <summary>What the built engine and game call, read from their metadata: nothing that starts work off the frame or reads real time.</summary>
public class BackgroundWorkTests
{
    private static readonly (string type, string member)[] Banned =
    {
        ("System.Threading.Tasks.Task", "Run"),
        ("System.Threading.Tasks.Task", "Delay"),
        ("System.Threading.Tasks.Task", "get_Factory"),
        ("System.Threading.Tasks.Task", "Start"),
        ("System.Threading.Tasks.Task", "ContinueWith"),
        ("System.Threading.Tasks.TaskFactory", "*"),
        ("System.Threading.Tasks.Parallel", "*"),
        ("System.Threading.Thread", "*"),
        ("System.Threading.ThreadPool", "*"),
        ("System.Threading.Timer", "*"),
        ("System.Timers.Timer", "*"),
        ("System.Diagnostics.Stopwatch", "*"),
        ("System.Environment", "get_TickCount"),
        ("System.Environment", "get_TickCount64"),
        ("System.DateTime", "get_Now"),
        ("System.DateTime", "get_UtcNow"),
        ("System.DateTime", "get_Today"),
        ("System.DateTimeOffset", "get_Now"),
        ("System.DateTimeOffset", "get_UtcNow"),
    };

    public static TheoryData<string> Assemblies => new() { typeof(World).Assembly.Location, typeof(GameManager).Assembly.Location };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void The_engine_and_the_game_start_no_background_work_and_read_no_real_clock(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        var md = pe.GetMetadataReader();
        var used = new List<string>();
        // A type banned whole is banned wherever it is named: a call, a field, a parameter.
        foreach (var handle in md.TypeReferences)
        {
            var type = TypeName(md, handle);
            if (Banned.Any(b => b.type == type && b.member == "*"))
                used.Add(type);
        }
        foreach (var handle in md.MemberReferences)
        {
            var member = md.GetMemberReference(handle);
            var name = md.GetString(member.Name);
            if (member.Parent.Kind != HandleKind.TypeReference)
            {
                // A member of a generic instance (Task<int>) names its type in a signature; of these only
                // ContinueWith is banned, and no other type the game uses has one.
                if (name == "ContinueWith")
                    used.Add("Task<T>." + name);
                continue;
            }
            var type = TypeName(md, (TypeReferenceHandle)member.Parent);
            if (Banned.Any(b => b.type == type && b.member == name))
                used.Add(type + "." + name);
        }
        Assert.Empty(used);
    }

    private static string TypeName(MetadataReader md, TypeReferenceHandle handle)
    {
        var reference = md.GetTypeReference(handle);
        return md.GetString(reference.Namespace) + "." + md.GetString(reference.Name);
    }
}
