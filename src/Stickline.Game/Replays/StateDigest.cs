using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// A hash of what a match's frames decide: every object's pose and active flag, every stickman's walk,
/// line, side and strength, every building's owner and life. Two runs that agree bit for bit agree here;
/// a replay carries it for its end, and the benchmark compares runs by it.
/// </summary>
public static class StateDigest
{
    public static string Of(World w)
    {
        // The poses as a drawn frame shows them: the walk's are worked out only for drawing.
        w.PoseForDrawing();
        var h = new Hasher();
        foreach (var go in w.Objects)
        {
            if (go.IsDestroyed)
                continue;
            var t = go.transform;
            h.Add(go.Id);
            h.Add(go.activeSelf ? 1 : 0);
            h.Add(t.localPosition);
            h.Add(t.localRotation);
            h.Add(t.localScale);
            h.Add(t.position);
            h.Add(t.rotation);
        }
        foreach (var s in w.FindObjectsOfType<StickmanController>(includeInactive: true))
        {
            h.Add(s.gameObject.Id);
            h.Add((int)s.type);
            h.Add(s.hp);
            h.Add(s.isOnItsWay ? 1 : 0);
            h.Add(s.hasFallen ? 1 : 0);
            h.Add(s.releaseCount);
            h.Add(s.lineParent?.gameObject.Id ?? -1);
            h.Add(s.startPoint?.gameObject.Id ?? -1);
            h.Add(s.targetPoint?.gameObject.Id ?? -1);
            h.Add(s.Wrapper.transform.position);
            if (s.animStickman is { } a)
            {
                h.Add(a.currentState.Length);
                h.Add(a.stateTime);
            }
            if (s.sequence is { } q)
            {
                h.Add(q.isActive ? 1 : 0);
                h.Add(q.elapsed);
            }
        }
        foreach (var b in w.FindObjectsOfType<BuildingController>(includeInactive: true))
        {
            h.Add(b.gameObject.Id);
            h.Add((int)b.type);
            h.Add(b.life);
            h.Add(b.createdLines.Count);
        }
        h.Add(w.Time.frameCount);
        return h.Value.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// What a replay checks: <see cref="Of"/>, the world's seed, the match as the headless report shows it (owners,
    /// lives, lines, stickmen, coins, panel) and the log lines from <paramref name="logFrom"/> on (those of the
    /// recording itself aside), so a playback that would report anything else is told apart.
    /// </summary>
    public static string OfReplay(World w, long logFrom)
    {
        var h = new Hasher();
        foreach (var c in Of(w))
            h.Add(c);
        h.Add(w.Seed);
        foreach (var c in System.Text.Json.JsonSerializer.Serialize(GameSession.Snapshot(w)))
            h.Add(c);
        foreach (var line in w.Log.LinesFrom(logFrom))
        {
            if (line.StartsWith(ReplayRecorder.NotKeptLine, StringComparison.Ordinal))
                continue;
            h.Add(line.Length);
            foreach (var c in line)
                h.Add(c);
        }
        return h.Value.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>FNV-1a over 32-bit words; floats by their bits.</summary>
    private struct Hasher
    {
        private ulong value;

        public readonly ulong Value => value == 0 ? 14_695_981_039_346_656_037UL : value;

        public void Add(int x)
        {
            if (value == 0)
                value = 14_695_981_039_346_656_037UL;
            value = unchecked((value ^ (uint)x) * 1_099_511_628_211UL);
        }

        public void Add(float x) => Add(BitConverter.SingleToInt32Bits(x));

        public void Add(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }

        public void Add(Quaternion q)
        {
            Add(q.X);
            Add(q.Y);
            Add(q.Z);
            Add(q.W);
        }
    }
}
