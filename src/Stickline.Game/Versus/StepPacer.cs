namespace Stickline.Game.Versus;

/// <summary>
/// Runs a versus match's steps at real speed on the host's frames: as many steps a frame as the time since
/// the start asks for (at most six), stopping at a step still waiting for a player's commands. The time
/// comes from the host layer.
/// </summary>
public sealed class StepPacer
{
    public const int MaxStepsPerFrame = 6;

    /// <summary>
    /// A step is run on a frame up to this share of a step before it is due. A window's frames come at the
    /// steps' own rate, read off a clock of whole milliseconds: a step due a hair after a frame would run a
    /// frame late, the next one with it, and the frames would run 0, 1 or 2 steps by chance; the commands a
    /// late step sends go out a frame late too, and eat the margin the input delay leaves for a lost packet.
    /// </summary>
    public const double EarlyBy = 0.25;
    private double originMs = double.NaN;

    public int Frames { get; private set; }

    /// <summary>Frames on which a step was due but its commands were not all in.</summary>
    public int WaitedFrames { get; private set; }

    /// <summary>Steps that were due before their commands were all in: how often the match waited, whatever the frame rate.</summary>
    public int LateSteps { get; private set; }

    /// <summary>Of the waited frames, those of the first second's steps: mostly the wait for every player to build its match.</summary>
    public int WaitedFramesAtStart { get; private set; }

    private int lastLate = -1;

    /// <summary>From now on, <paramref name="step"/> is the step due.</summary>
    public void Anchor(long nowMs, int step) => originMs = nowMs - step * LockstepLimits.StepMs;

    public int Frame(long nowMs, int step, Func<bool> tryStep)
    {
        if (double.IsNaN(originMs))
            Anchor(nowMs, step);
        var target = (int)Math.Floor((nowMs - originMs) / LockstepLimits.StepMs + EarlyBy);
        Frames++;
        var ran = 0;
        while (step + ran < target && ran < MaxStepsPerFrame)
        {
            if (!tryStep())
            {
                // The time spent waiting is lost, not run back later: every peer's steps stay a frame apart.
                WaitedFrames++;
                if (step + ran < LockstepLimits.DigestInterval)
                    WaitedFramesAtStart++;
                if (step + ran != lastLate)
                {
                    lastLate = step + ran;
                    LateSteps++;
                }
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
