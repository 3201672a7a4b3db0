namespace Stickline.Game.Versus;

/// <summary>
/// Runs a versus match's steps at real speed on the host's frames: as many steps a frame as the time since
/// the start asks for (at most six), stopping at a step still waiting for a player's commands. The time
/// comes from the host layer.
/// </summary>
public sealed class StepPacer
{
    public const int MaxStepsPerFrame = 6;
    private double originMs = double.NaN;

    public int Frames { get; private set; }

    /// <summary>Frames on which a step was due but its commands were not all in.</summary>
    public int WaitedFrames { get; private set; }

    /// <summary>From now on, <paramref name="step"/> is the step due.</summary>
    public void Anchor(long nowMs, int step) => originMs = nowMs - step * LockstepLimits.StepMs;

    public int Frame(long nowMs, int step, Func<bool> tryStep)
    {
        if (double.IsNaN(originMs))
            Anchor(nowMs, step);
        var target = (int)Math.Floor((nowMs - originMs) / LockstepLimits.StepMs);
        Frames++;
        var ran = 0;
        while (step + ran < target && ran < MaxStepsPerFrame)
        {
            if (!tryStep())
            {
                // The time spent waiting is lost, not run back later: every peer's steps stay a frame apart.
                WaitedFrames++;
                Anchor(nowMs, step + ran);
                return ran;
            }
            ran++;
        }
        // After a long wait the lost time is not run back all at once.
        if (target - (step + ran) > LockstepLimits.DigestInterval)
            Anchor(nowMs, step + ran);
        return ran;
    }
}
