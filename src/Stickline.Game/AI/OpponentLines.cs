using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The opponents' candidate search, their choice of target and the line they lay to it.</summary>
internal sealed class OpponentLines(GameManager gm)
{
    /// <summary>
    /// How far above a building's position its sight ray runs. Every box of a level stands on the ground,
    /// so a ray along the ground itself would only graze their bottom faces, and a box turned about the
    /// vertical would be missed or hit by rounding alone.
    /// </summary>
    public const float SightHeight = 0.1f;

    /// <summary>Every other active building is a candidate: the player's, other opponents', neutral ones and the building's own faction.</summary>
    public List<BuildingController> FindCandidates(BuildingController build)
    {
        build.allBuildings = gm.world.FindGameObjectsWithTag(Tags.Building);
        var list = new List<BuildingController>();
        foreach (var go in build.allBuildings)
        {
            if (go == build.gameObject)
                continue;
            var b = go.GetComponent<BuildingController>();
            if (b is not null)
                list.Add(b);
        }
        return list;
    }

    /// <summary>
    /// The index in <paramref name="build"/>'s candidates of its target: a random entry, moved to the
    /// weakest; a candidate it already sends a line to, or an own tower another of its side already feeds,
    /// is dropped and the choice made again; an own-faction target is chosen again three times in four.
    /// -1 when no candidate is left.
    /// </summary>
    public int Choose(BuildingController build)
    {
        var list = build.freeBuildings;
        var n = list.Count;
        if (n == 0)
            return -1;
        if (Difficulty.For(build.world, build.type).Concentrates && Concentrated(build) is var focus and >= 0)
            return focus;
        // The upper bound is exclusive, so the last entry is never drawn.
        var r = Engine.Random.Range(0, n - 1);
        for (var i = 0; i < n; i++)
            if (list[i].life < list[r].life)
                r = i;

        // A second line to the same target would lie on the first, looking like one line with twice the
        // flow, and a third would be refused by its own set-up while still taking a slot. An own tower
        // that a line of the side already feeds needs no second: piling help on full towers left a side
        // that held nearly every tower sending all its lines to itself, and the match stood for ever.
        if (gm.lines.SendsLineTo(build, list[r]) || list[r].type == build.type && FedBySide(list[r]))
        {
            list.RemoveAt(r);
            r = Choose(build);
            if (r < 0)
                return -1;
        }

        // A relaxed side leaves its own towers to themselves, and the player's, while it sees anything else.
        var rules = Difficulty.For(build.world, build.type);
        if (!rules.Reinforces && list[r].type == build.type && list.Exists(c => c.type != build.type)
            || rules.SparesPlayer && list[r].type == FactionType.Player && list.Exists(c => c.type != FactionType.Player && c.type != build.type))
        {
            list.RemoveAt(r);
            return Choose(build);
        }

        if (list[r].type == build.type && Engine.Random.Range(0, 4) is 1 or 2 or 3)
            r = Choose(build);
        return r;
    }

    /// <summary>Life a hostile tower counts as lacking for every line of the deciding side that already strikes it.</summary>
    public const float StrikeWeight = 6f;

    /// <summary>
    /// A hard side's target: the hostile tower (full ones too) that is nearest to falling once what the side
    /// already sends at it is counted, the player's first; the first such in the list on a tie. -1 when every
    /// hostile candidate already has a line from <paramref name="build"/>, or there is none.
    /// </summary>
    private int Concentrated(BuildingController build)
    {
        var playerWeight = Difficulty.For(build.world, build.type).PlayerWeight;
        var list = build.freeBuildings;
        var best = -1;
        var bestScore = 0f;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.type == build.type || gm.lines.SendsLineTo(build, c))
                continue;
            var score = c.life - StrikeWeight * StrikesFromSide(c, build.type);
            if (c.type == FactionType.Player)
                score -= playerWeight;
            if (best < 0 || score < bestScore)
            {
                best = i;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>Live lines of <paramref name="side"/> that end at <paramref name="tower"/>.</summary>
    private int StrikesFromSide(BuildingController tower, FactionType side)
    {
        var count = 0;
        foreach (var e in gm.linesOfGameplayEnvironment)
            if (e.IsLive() && e.lineTarget == tower && e.lineOrigin is { } o && o.type == side)
                count++;
        return count;
    }

    /// <summary>A live line from another building of <paramref name="tower"/>'s own faction ends at it.</summary>
    private bool FedBySide(BuildingController tower)
    {
        foreach (var e in gm.linesOfGameplayEnvironment)
            if (e.IsLive() && e.lineTarget == tower && e.lineOrigin is { } o && o != tower && o.type == tower.type)
                return true;
        return false;
    }

    /// <summary>Keeps the candidates <paramref name="build"/> can see, has one chosen and gives the command to lay a line of its faction to it.</summary>
    public void Create(BuildingController build)
    {
        var list = build.freeBuildings;
        // Last to first, so a removal leaves the entries still to be tested where they are.
        for (var i = list.Count - 1; i >= 0; i--)
            if (!Sees(build, list[i]))
                list.RemoveAt(i);
        if (list.Count == 0)
            return;
        var chosen = Choose(build);
        if (chosen < 0)
            return;
        var commands = gm.commands;
        commands.Issue(MatchCommand.Lay(build.type, commands.Now, commands.TowerIndex(build), commands.TowerIndex(list[chosen])));
    }

    /// <summary>
    /// What a sight ray looks through: lines and walking stickmen are no cover. Their boxes are triggers
    /// for the contact rules only; taken as walls, the player's own lines would hide its towers from
    /// every opponent, and a match the opponents hold nearly all of would never end.
    /// </summary>
    public const int SightMask = ~((1 << Layers.Line) | (1 << Layers.Stickman) | (1 << Layers.Pointer));

    /// <summary>
    /// <paramref name="build"/> sees <paramref name="candidate"/>: the first collider on the ray from the
    /// one's position to the other's (raised by <see cref="SightHeight"/>) is the candidate's, or there is none.
    /// </summary>
    public static bool Sees(BuildingController build, BuildingController candidate)
    {
        var from = build.transform.position + new Vector3(0, SightHeight, 0);
        var d = candidate.transform.position + new Vector3(0, SightHeight, 0) - from;
        if (d.LengthSquared() > 0)
            d = Vector3.Normalize(d);
        return !Physics.Raycast(from, d, out var hit, float.PositiveInfinity, SightMask)
            || hit.collider!.gameObject == candidate.gameObject;
    }

    /// <summary>Lays a line of <paramref name="build"/>'s faction to <paramref name="target"/>: made, parented, styled and set up.</summary>
    public LineProperties? Lay(BuildingController build, BuildingController target)
    {
        var template = gm.assets.OpponentLineTemplate(build.type);
        if (template is null || gm.levelGame?.lines is null)
            return null;
        var go = gm.world.Instantiate(template);
        var line = go.GetComponent<LineProperties>()!;
        line.match = gm;
        build.lineClone = line;
        go.transform.SetParent(gm.levelGame.lines, true);
        line.stickmanStyle = build.stickmanType;
        if (line.lineRenderer is not null)
            line.lineRenderer.startWidth = gm.sizeOfLine;
        line.AddAndSetupLine(line, build, target);
        return line;
    }
}
