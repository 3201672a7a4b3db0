using System.Globalization;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// A crowd on a custom map, for the drawing benchmark: the map the share code makes, its towers dealt in turn to
/// the player and the code's opponents at full life, each tower sending its stickmen to towers of its own
/// side (so nobody fights and nobody takes a tower), and the walking speed chosen so that about the asked
/// number walk at once. It is played as a level of its own: no one lays or cuts a line after the deal, the
/// computer opponents included.
/// </summary>
public static class CrowdDeal
{
    /// <summary>The level number the dealt map is played under: past the first levels and their lessons, short enough for the score bar.</summary>
    public const int Level = 999;

    private const int Life = 60;
    private const float ReleaseSeconds = 0.5f;

    /// <summary>The map of <paramref name="spec"/> dealt out; the faction of each tower, by name, for the lines.</summary>
    public static LevelData Deal(MatchSpec spec)
    {
        var map = CustomGenerator.Generate(spec);
        var sides = SidesOf(spec);
        var dealt = new List<BuildingData>();
        // Front to back, so every side has towers all over the field.
        var order = map.buildings.OrderBy(b => b.position.Y).ThenBy(b => b.position.X).ToList();
        var counts = new int[sides.Length];
        for (var i = 0; i < order.Count; i++)
            counts[i % sides.Length]++;
        for (var i = 0; i < order.Count; i++)
        {
            var b = order[i];
            var side = i % sides.Length;
            dealt.Add(b with
            {
                name = "C" + i.ToString(CultureInfo.InvariantCulture),
                faction = sides[side],
                life = Life,
                maxLife = Life,
                numberOfLinesSupported = Offsets(counts[side]).Length,
                cloneRateTime = ReleaseSeconds,
            });
        }
        return new LevelData(Level, dealt, [], [], []);
    }

    /// <summary>Registers the dealt map as the template of <see cref="Level"/> in <paramref name="world"/>.</summary>
    public static void Register(World world, MatchSpec spec)
    {
        var map = Deal(spec);
        world.Templates.Register(new Template(Names.LevelTemplate(Level), w => LevelContent.Build(w, map)));
    }

    /// <summary>
    /// Lays every tower's lines to the next towers of its side and walks the crowd in until about
    /// <paramref name="target"/> are out; returns how many walk.
    /// </summary>
    public static int Fill(World world, int target, float step)
    {
        using var scope = world.Enter();
        var gm = GameManager.Of(world);
        var towers = gm.levelGame?.Buildings() ?? new List<BuildingController>();
        // The opponents are taken as played by people who do nothing: their brains lay no line of their own.
        foreach (var f in Factions.All)
            if (f.opponent)
                gm.commands.SetPlayedByPerson(f.type, true);
        var walks = 0f;
        var longest = 0f;
        foreach (var side in towers.GroupBy(t => t.type))
        {
            var mine = side.ToList();
            var offsets = Offsets(mine.Count);
            for (var i = 0; i < mine.Count; i++)
                foreach (var k in offsets)
                {
                    var line = MatchScript.LayLine(mine[i], mine[(i + k) % mine.Count]);
                    if (line?.lineOrigin is null || line.lineTarget is null)
                        continue;
                    var d = System.Numerics.Vector3.Distance(LineProperties.Point(line.lineOrigin), LineProperties.Point(line.lineTarget));
                    walks += d;
                    longest = Math.Max(longest, d);
                }
        }
        if (walks <= 0)
            return 0;
        // Stickmen out at once = the summed walk time over the release interval; the first guess is put
        // right once by the crowd seen when the lines are full, and the lines fill again at the new speed.
        gm.stickmanSpeed = walks / (ReleaseSeconds * target);
        Walk(world, longest / gm.stickmanSpeed, step);
        gm.stickmanSpeed *= Math.Max(1, Live(world)) / (float)target;
        Walk(world, longest / gm.stickmanSpeed, step);
        return Live(world);
    }

    /// <summary>Stickmen on their way: released and not yet arrived.</summary>
    public static int Live(World world)
    {
        var live = 0;
        foreach (var s in world.FindObjectsOfType<StickmanController>())
            if (s.isOnItsWay)
                live++;
        return live;
    }

    private static void Walk(World world, float seconds, float step)
    {
        var frames = (int)((seconds + 3) / step);
        for (var f = 0; f < frames; f++)
            world.Step(step);
    }

    /// <summary>The player and the code's opponents, in the faction table's order.</summary>
    private static FactionType[] SidesOf(MatchSpec spec)
    {
        var sides = new List<FactionType> { FactionType.Player };
        for (var o = 0; o < spec.opponents.Count; o++)
            sides.Add((FactionType)((int)FactionType.OpponentRed + o));
        return sides.ToArray();
    }

    // Towers ahead in the side's list that a tower sends to. No line may have its reverse (a line back
    // along one cuts it), so a tower of a side of six or fewer sends two lines, not three.
    private static int[] Offsets(int towers) => towers switch
    {
        >= 7 => [1, 2, 3],
        >= 5 => [1, 2],
        >= 3 => [1],
        _ => [],
    };
}
