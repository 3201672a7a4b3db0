using System.Globalization;
using System.Text.Json;
using Stickline.Game.Versus;

namespace Stickline.Game;

/// <summary>
/// A versus match as one peer ran it: how its world was made, who played which faction from which step, every
/// faction's commands as the lockstep applied them, and the state digests to check a playback by. It holds
/// nothing of the network: no address, no password, no rejoin token.
/// </summary>
public sealed class VersusRecord
{
    /// <summary>The campaign level (0 for a custom or daily map).</summary>
    public int level;
    /// <summary>The share code of a custom map, or null.</summary>
    public string? custom;
    /// <summary>The day ("YYYY-MM-DD") of a daily map, or null.</summary>
    public string? daily;
    public int difficulty;
    public int factions = LockstepLimits.MaxFactions;
    /// <summary>The faction the recording peer's person played (its pointer and autoplayer acted for it).</summary>
    public int faction;
    public bool autoplay;
    /// <summary>The factions a person played at the start, one bit each.</summary>
    public int humans;
    public int inputDelay = LockstepLimits.MinInputDelay;
    public int screenWidth = 1280;
    public int screenHeight = 720;
    /// <summary>Steps the peer ran.</summary>
    public int steps;
    /// <summary>The match's seconds at the step it was won or lost, as the report has it; null while it ran on.</summary>
    public double? endedAt;
    /// <summary>Why the match stopped early (the host left, out of sync), or null.</summary>
    public string? stopped;
    public readonly List<LockstepTimeline.ControlChange> controls = new();
    /// <summary>Every faction's commands, in step order and, within a step and a faction, in the order they came.</summary>
    public readonly List<VersusCommand> inputs = new();
    /// <summary>The lockstep's digest after every <see cref="LockstepLimits.DigestInterval"/>th step, and after the last.</summary>
    public readonly List<(int step, ulong digest)> digests = new();
}

public sealed partial class Replay
{
    /// <summary>The version a versus match's record is written as.</summary>
    public const int VersusVersion = 4;

    /// <summary>The longest text kept of why a versus match stopped.</summary>
    public const int MaxStoppedLength = 300;

    private static readonly string[] VersusKindNames = Enum.GetNames<VersusCommandKind>();

    /// <summary>The versus match this record holds; null for a match of one.</summary>
    public VersusRecord? versus;

    private byte[] WriteVersus(bool withDigest)
    {
        var v = versus!;
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", VersusVersion);
            w.WriteNumber("seed", start.seed);
            w.WriteStartObject("versus");
            w.WriteNumber("level", v.level);
            // Written only when set, as a record of one writes them.
            if (v.custom is not null)
                w.WriteString("custom", v.custom);
            if (v.daily is not null)
                w.WriteString("daily", v.daily);
            w.WriteNumber("difficulty", v.difficulty);
            w.WriteNumber("factions", v.factions);
            w.WriteNumber("faction", v.faction);
            w.WriteBoolean("autoplay", v.autoplay);
            w.WriteNumber("humans", v.humans);
            w.WriteNumber("inputDelay", v.inputDelay);
            w.WriteStartArray("screen");
            w.WriteNumberValue(v.screenWidth);
            w.WriteNumberValue(v.screenHeight);
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteNumber("steps", v.steps);
            if (v.endedAt is { } ended)
                w.WriteNumber("endedAt", ended);
            else
                w.WriteNull("endedAt");
            if (v.stopped is null)
                w.WriteNull("stopped");
            else
                w.WriteString("stopped", v.stopped);
            // One change a line: the step from which, the faction, whether a person (true) or the computer plays it.
            w.WriteStartArray("controls");
            foreach (var c in v.controls)
            {
                w.WriteStartArray();
                w.WriteNumberValue(c.Step);
                w.WriteNumberValue(c.Faction);
                w.WriteBooleanValue(c.Human);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            // One command a line: step, faction, kind, its two whole arguments.
            w.WriteStartArray("inputs");
            foreach (var c in v.inputs)
            {
                w.WriteStartArray();
                w.WriteNumberValue(c.Step);
                w.WriteNumberValue(c.Faction);
                w.WriteStringValue(c.Kind.ToString());
                w.WriteNumberValue(c.A);
                w.WriteNumberValue(c.B);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            // The match commands the world applied, the computer's among them, as a record of one keeps them.
            Replay.WriteCommands(w, commands ?? []);
            w.WriteStartArray("digests");
            foreach (var (step, digest) in v.digests)
            {
                w.WriteStartArray();
                w.WriteNumberValue(step);
                w.WriteStringValue(digest.ToString("x16", CultureInfo.InvariantCulture));
                w.WriteEndArray();
            }
            w.WriteEndArray();
            if (withDigest)
                w.WriteString("digest", ContentDigest());
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>A version 4 record: a versus match's. Every value is checked for its range, as a record of one's are.</summary>
    private static Replay? ReadVersus(JsonElement root, bool checkDigest, out string? error)
    {
        var fields = Fields(root, "", "format", "version", "seed", "versus", "steps", "endedAt", "stopped", "controls", "inputs", "commands", "digests", "digest");
        var vf = Fields(Get(fields, "versus", JsonValueKind.Object), "versus.", "level", "custom", "daily", "difficulty", "factions", "faction", "autoplay", "humans", "inputDelay", "screen");
        var v = new VersusRecord
        {
            level = Whole(vf, "versus.level", 0, StartInfo.MaxLevel),
            custom = vf.ContainsKey("custom") ? Get(vf, "custom", JsonValueKind.String).GetString() : null,
            daily = vf.ContainsKey("daily") ? Get(vf, "daily", JsonValueKind.String).GetString() : null,
            difficulty = Whole(vf, "versus.difficulty", 0, 2),
            factions = Whole(vf, "versus.factions", 2, LockstepLimits.MaxFactions),
            autoplay = vf["autoplay"].ValueKind is JsonValueKind.True or JsonValueKind.False
                ? vf["autoplay"].GetBoolean()
                : throw new BadField($"field \"versus.autoplay\" is {Shown(vf["autoplay"])}, not true or false"),
            inputDelay = Whole(vf, "versus.inputDelay", LockstepLimits.MinInputDelay, LockstepLimits.MaxInputDelay),
        };
        if (v.custom is not null && MatchSpec.FromCode(v.custom, out var codeError) is null)
            throw new BadField($"field \"versus.custom\": {codeError}");
        if (v.daily is not null && DailyMap.Parse(v.daily) is null)
            throw new BadField($"field \"versus.daily\" is \"{Clip(v.daily)}\", not a date as YYYY-MM-DD");
        if (new VersusMap(v.level, v.custom ?? "", v.daily ?? "").StandIn)
            throw new BadField("field \"versus.level\" is 0, and the record names no custom or daily map");
        v.faction = Whole(vf, "versus.faction", 0, v.factions - 1);
        v.humans = Whole(vf, "versus.humans", 0, (1L << v.factions) - 1);
        var screen = vf["screen"];
        if (screen.ValueKind != JsonValueKind.Array || screen.GetArrayLength() != 2)
            throw new BadField($"field \"versus.screen\" is {Shown(screen)}, not a width and a height");
        v.screenWidth = Whole(screen[0], "versus.screen width", 1, MaxScreenSide);
        v.screenHeight = Whole(screen[1], "versus.screen height", 1, MaxScreenSide);
        v.steps = Whole(fields, "steps", 0, MaxFrames);
        var ended = fields["endedAt"];
        // Read as the double it was written from, so the record writes back to the same text.
        if (ended.ValueKind != JsonValueKind.Null)
        {
            Number(ended, "endedAt", 0, MaxFrames / 60f);
            v.endedAt = ended.GetDouble();
        }
        var stopped = Get(fields, "stopped", JsonValueKind.Null, JsonValueKind.String);
        if (stopped.ValueKind == JsonValueKind.String)
        {
            v.stopped = stopped.GetString()!;
            if (v.stopped.Length > MaxStoppedLength)
                throw new BadField($"field \"stopped\" is longer than {MaxStoppedLength} characters");
        }

        var index = 0;
        var last = 0;
        foreach (var e in Get(fields, "controls", JsonValueKind.Array).EnumerateArray())
        {
            var at = $"controls[{index++}]";
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3 || e[2].ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw new BadField($"field \"{at}\" is {Shown(e)}, not a step, a faction and true or false");
            last = Whole(e[0], at + " step", last, v.steps);
            v.controls.Add(new LockstepTimeline.ControlChange(last, Whole(e[1], at + " faction", 0, v.factions - 1), e[2].GetBoolean()));
        }
        index = 0;
        last = 0;
        foreach (var e in Get(fields, "inputs", JsonValueKind.Array).EnumerateArray())
        {
            var at = $"inputs[{index++}]";
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 5)
                throw new BadField($"field \"{at}\" is {Shown(e)}, not a step, a faction, a kind and two numbers");
            last = Whole(e[0], at + " step", last, Math.Max(0, v.steps - 1));
            var faction = Whole(e[1], at + " faction", 0, v.factions - 1);
            var kind = Enum.Parse<VersusCommandKind>(Name(e[2], at + " kind", VersusKindNames));
            v.inputs.Add(new VersusCommand(kind, faction, last, Whole(e[3], at + " a", int.MinValue, int.MaxValue), Whole(e[4], at + " b", int.MinValue, int.MaxValue)));
        }
        index = 0;
        last = -1;
        foreach (var e in Get(fields, "digests", JsonValueKind.Array).EnumerateArray())
        {
            var at = $"digests[{index++}]";
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2 || e[1].ValueKind != JsonValueKind.String)
                throw new BadField($"field \"{at}\" is {Shown(e)}, not a step and a digest");
            last = Whole(e[0], at + " step", last + 1, Math.Max(0, v.steps - 1));
            var hex = e[1].GetString()!;
            if (hex.Length != 16 || !ulong.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var d) || hex.Any(char.IsUpper))
                throw new BadField($"field \"{at} digest\" is {Shown(e[1])}, not 16 hexadecimal digits");
            v.digests.Add((last, d));
        }

        var r = new Replay
        {
            version = VersusVersion,
            versus = v,
            start = new ReplayStart(Whole(fields, "seed", int.MinValue, int.MaxValue), new Dictionary<string, int>(), v.level),
            frames = Math.Max(1, v.steps),
        };
        Commands(Get(fields, "commands", JsonValueKind.Array), r, int.MaxValue);
        var digest = Digest(fields, "digest", 64);
        if (checkDigest && digest != r.ContentDigest())
            return Fail("its content does not match its digest (the file was changed or damaged)", out error);
        error = null;
        return r;
    }
}
