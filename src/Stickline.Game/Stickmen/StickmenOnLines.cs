using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The stickmen walking the registered lines: sent back to the pool, stopped for a pause, sent on after it.</summary>
internal static class StickmenOnLines
{
    /// <summary>Every stickman on the line back to the pool, last first.</summary>
    public static void ReturnAll(LineProperties line)
    {
        while (line.stickmenOfLine.Count > 0)
        {
            var wrapper = line.stickmenOfLine[^1];
            var s = wrapper.stickman;
            if (s?.lineParent is null)
            {
                line.stickmenOfLine.RemoveAt(line.stickmenOfLine.Count - 1);
                continue;
            }
            var before = line.stickmenOfLine.Count;
            s.lineParent.ResetStickman(s);
            if (line.stickmenOfLine.Count == before)
                line.stickmenOfLine.RemoveAt(line.stickmenOfLine.Count - 1);
        }
    }

    public static void Pause(List<LineProperties> lines)
    {
        foreach (var line in lines)
        {
            if (!line.IsLive())
                continue;
            foreach (var wrapper in line.stickmenOfLine.ToArray())
                if (wrapper.stickman is not null)
                    (wrapper.stickman.lineParent ?? line).PauseMoveStickman(wrapper.stickman);
        }
    }

    /// <summary>Each stickman walks on from where it stands, at <paramref name="speed"/>.</summary>
    public static void Continue(List<LineProperties> lines, float speed)
    {
        foreach (var line in lines)
        {
            if (!line.IsLive())
                continue;
            foreach (var wrapper in line.stickmenOfLine.ToArray())
            {
                var s = wrapper.stickman;
                if (s?.animStickman is not null)
                    s.animStickman.speed = 1;
                var target = s?.lineParent?.lineTarget;
                // The fallen stay where they fell; their return to the pool is already on its way.
                if (s is null || target is null || s.hasFallen)
                    continue;
                var d = System.Numerics.Vector3.Distance(wrapper.transform.position, LineProperties.Point(target));
                s.WalkToTarget(d / speed);
            }
        }
    }
}
