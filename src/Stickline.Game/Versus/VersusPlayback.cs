using Stickline.Engine;

namespace Stickline.Game.Versus;

/// <summary>
/// A versus match kept and played again: the record is made from what one peer's lockstep ran, and its
/// playback runs the same lockstep with every faction's commands known from the start, on a world made as
/// that peer's was, so it ends on the same step in the same state and prints the same report.
/// </summary>
public static class VersusReplays
{
    /// <summary>
    /// The record of <paramref name="match"/> as <paramref name="timeline"/> ran it for <paramref name="steps"/>
    /// steps: the start, who played what when, every faction's commands, the commands the world applied and the
    /// digests. Nothing of the network goes in.
    /// </summary>
    public static Replay Record(WorldMatch match, LockstepTimeline timeline, int steps, double? endedAt, string? stopped)
    {
        steps = Math.Clamp(steps, 0, timeline.Step);
        var v = new VersusRecord
        {
            level = match.Map.Level > 0 ? match.Level : 0,
            custom = match.Map.Custom is { Length: > 0 } code ? code : null,
            daily = match.Map.Daily is { Length: > 0 } day ? day : null,
            difficulty = match.Difficulty,
            factions = timeline.FactionCount,
            faction = (int)match.LocalFaction,
            autoplay = match.Autoplay,
            humans = timeline.InitialHumans,
            inputDelay = timeline.InputDelay,
            screenWidth = Math.Clamp((int)match.World.ScreenSize.X, 1, Replay.MaxScreenSide),
            screenHeight = Math.Clamp((int)match.World.ScreenSize.Y, 1, Replay.MaxScreenSide),
            steps = steps,
            endedAt = endedAt,
            stopped = stopped is null ? null : stopped.Length <= Replay.MaxStoppedLength ? stopped : stopped[..Replay.MaxStoppedLength],
        };
        v.controls.AddRange(timeline.Controls.Where(c => c.Step < steps));
        // By step, and within a step by faction in the order each came: the order the lockstep applies them in.
        v.inputs.AddRange(Enumerable.Range(0, timeline.FactionCount).SelectMany(timeline.CommandsOf).Where(c => c.Step < steps).OrderBy(c => c.Step));
        for (var s = 0; s < steps; s++)
            if ((s + 1) % LockstepLimits.DigestInterval == 0 || s == steps - 1 && timeline.HasDigest(s))
                v.digests.Add((s, timeline.Digests[s]));
        var replay = new Replay
        {
            version = Replay.VersusVersion,
            versus = v,
            start = new ReplayStart(match.World.Seed, new Dictionary<string, int>(), match.Level),
            frames = Math.Max(1, steps),
        };
        replay.commands!.AddRange(match.Applied);
        return replay;
    }
}

/// <summary>
/// Plays a versus record again: a world made as the recording peer's was (its faction, its autoplayer, its
/// screen), stepped by a lockstep that knows every faction's commands and every change of who plays what.
/// The world's applied commands must be the recorded ones, step by step, and the digests the recorded ones
/// at their steps; the first difference is kept in <see cref="Problem"/>.
/// </summary>
public sealed class VersusPlayback
{
    private readonly VersusRecord record;
    private readonly IReadOnlyList<MatchCommand> recordedCommands;
    private int nextDigest;
    private int commandsChecked;

    private VersusPlayback(WorldMatch match, Replay replay)
    {
        Match = match;
        Replay = replay;
        record = replay.versus!;
        recordedCommands = replay.commands ?? [];
        Timeline = new LockstepTimeline(match, record.humans, record.inputDelay);
        foreach (var c in record.controls)
            Timeline.Control(c.Step, c.Faction, c.Human);
        foreach (var c in record.inputs)
            Timeline.Add(c);
        for (var f = 0; f < Timeline.FactionCount; f++)
            Timeline.Close(f, int.MaxValue / 2);
    }

    /// <summary>The world of <paramref name="replay"/>'s versus match, made as its peer made it, ready for its first step.</summary>
    public static VersusPlayback Create(Replay replay, Log log, HostServices host, Action<World>? configure = null)
    {
        var v = replay.versus ?? throw new ArgumentException("not a versus replay", nameof(replay));
        var match = VersusWorld.Create(replay.start.seed, new VersusMap(v.level, v.custom ?? "", v.daily ?? ""), v.difficulty, (FactionType)v.faction, v.autoplay, log,
            host with { ScreenSize = new System.Numerics.Vector2(v.screenWidth, v.screenHeight) }, configure);
        return new VersusPlayback(match, replay);
    }

    public WorldMatch Match { get; }

    public World World => Match.World;

    public Replay Replay { get; }

    public LockstepTimeline Timeline { get; }

    public int Played => Timeline.Step;

    public int Steps => record.steps;

    public bool Finished => Played >= record.steps;

    /// <summary>The match's seconds at the step it was won or lost, as the live run caught it.</summary>
    public double? EndedAt { get; private set; }

    /// <summary>How the playback went another way than the record (one line), or null while it has not.</summary>
    public string? Problem { get; private set; }

    public void Step()
    {
        if (Finished || Problem is not null)
            return;
        var step = Timeline.Step;
        var digest = Timeline.Run();
        // This side's person acts for nobody here: what its autoplayer would send goes nowhere.
        Match.Outgoing.Clear();
        var applied = Match.Applied;
        for (; commandsChecked < applied.Count; commandsChecked++)
        {
            var c = applied[commandsChecked];
            if (commandsChecked >= recordedCommands.Count || recordedCommands[commandsChecked] != c)
            {
                Fault($"its commands differ from the record at step {step}: the match gave {c.kind} of {c.faction} at frame {c.step}");
                return;
            }
        }
        // A recorded command whose step has gone by without the world giving it.
        if (commandsChecked < recordedCommands.Count && recordedCommands[commandsChecked].step < World.Time.frameCount)
        {
            var c = recordedCommands[commandsChecked];
            Fault($"its commands differ from the record at step {step}: the record has {c.kind} of {c.faction} at frame {c.step}, the match gave none");
            return;
        }
        if (nextDigest < record.digests.Count && record.digests[nextDigest].step == step)
        {
            var recorded = record.digests[nextDigest++].digest;
            if (recorded != digest)
            {
                Fault($"its state differs from the record at step {step}: {digest:x16}, the record has {recorded:x16}");
                return;
            }
        }
        if (EndedAt is null && Match.Ended)
            EndedAt = Math.Round(Timeline.Step / 60.0, 4);
        if (!Finished)
            return;
        if (commandsChecked < recordedCommands.Count)
            Fault($"it ended with {recordedCommands.Count - commandsChecked} of the recorded commands not given");
        else if (EndedAt != record.endedAt)
            Fault($"its match ended at {EndedAt?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "no time"}, the record has {record.endedAt?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"}");
    }

    public void RunToEnd()
    {
        while (!Finished && Problem is null)
            Step();
    }

    private void Fault(string problem) => Problem ??= "did not play as recorded: " + problem;
}

/// <summary>
/// What a peer keeps when its match went out of sync: the first step whose digests differ, the host's digest
/// and the other one, this peer's own for that step, the stop's message, and this peer's replay to study it by.
/// </summary>
public static class DesyncReport
{
    public const string Format = "stickline-desync";
    public const int Version = 1;

    public static string ToJson(in DesyncInfo desync, int ownFaction, ulong? ownDigest, string message, Replay? replay)
    {
        using var stream = new MemoryStream();
        using (var w = new System.Text.Json.Utf8JsonWriter(stream, new System.Text.Json.JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            w.WriteNumber("step", desync.Step);
            w.WriteNumber("faction", desync.Faction);
            w.WriteString("hostDigest", Hex(desync.HostDigest));
            w.WriteString("otherDigest", Hex(desync.OtherDigest));
            w.WriteNumber("ownFaction", ownFaction);
            if (ownDigest is { } own)
                w.WriteString("ownDigest", Hex(own));
            else
                w.WriteNull("ownDigest");
            w.WriteString("message", message);
            w.WritePropertyName("replay");
            if (replay is null)
                w.WriteNullValue();
            else
                w.WriteRawValue(replay.ToJson());
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    private static string Hex(ulong digest) => digest.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}
