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
        ("System.Threading.Tasks.Task`1", "ContinueWith"),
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
        foreach (var handle in md.MemberReferences)
        {
            var member = md.GetMemberReference(handle);
            if (member.Parent.Kind != HandleKind.TypeReference && member.Parent.Kind != HandleKind.TypeSpecification)
                continue;
            var type = TypeName(md, member.Parent);
            var name = md.GetString(member.Name);
            if (Banned.Any(b => b.type == type && (b.member == "*" || b.member == name)))
                used.Add(type + "." + name);
        }
        Assert.Empty(used);
    }

    private static string TypeName(MetadataReader md, EntityHandle handle)
    {
        if (handle.Kind == HandleKind.TypeSpecification)
        {
            // A generic instance such as Task<int>: its definition is the type reference the blob starts with.
            var blob = md.GetBlobReader(md.GetTypeSpecification((TypeSpecificationHandle)handle).Signature);
            if (blob.ReadSignatureTypeCode() != SignatureTypeCode.GenericTypeInstance)
                return string.Empty;
            blob.ReadSignatureTypeCode();
            handle = blob.ReadTypeHandle();
            if (handle.Kind != HandleKind.TypeReference)
                return string.Empty;
        }
        var reference = md.GetTypeReference((TypeReferenceHandle)handle);
        return md.GetString(reference.Namespace) + "." + md.GetString(reference.Name);
    }
}
