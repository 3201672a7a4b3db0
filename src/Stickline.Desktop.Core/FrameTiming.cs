namespace Stickline.Desktop;

/// <summary>
/// Turns the real time of each drawn frame into a whole number of fixed world steps, so game time follows
/// real time whatever the frame rate, down to <see cref="MaxStepsPerFrame"/> steps a frame; below that the
/// game slows down rather than taking ever more steps (which would make each frame slower still).
/// </summary>
public sealed class FixedStepClock
{
    public const float StepSeconds = HeadlessRun.FrameSeconds;

    /// <summary>Six steps of 1/60 s: real time is kept down to 10 frames a second.</summary>
    public const int MaxStepsPerFrame = 6;

    // A 60 Hz display's frames come a little early or late; without slack they would alternate between
    // zero and two steps. The clock may run this far ahead of real time, and catches it up later.
    private const double Slack = StepSeconds * 0.25;

    private double owed;

    /// <summary>How many fixed steps to run for a frame that took <paramref name="frameSeconds"/> of real time.</summary>
    public int StepsFor(double frameSeconds)
    {
        if (double.IsFinite(frameSeconds) && frameSeconds > 0)
            owed += frameSeconds;
        var steps = (int)Math.Floor((owed + Slack) / StepSeconds);
        if (steps > MaxStepsPerFrame)
        {
            // Too slow to catch up: the time beyond the cap is dropped.
            owed = 0;
            return MaxStepsPerFrame;
        }
        owed -= steps * StepSeconds;
        return steps;
    }

    /// <summary>Forgets time not stepped yet (after the window was minimised).</summary>
    public void Reset() => owed = 0;
}

/// <summary>
/// When the window counts as sent to the background: minimised, or without focus after having had it
/// (unless the player turned pausing on focus loss off). A window that never got focus (no window manager,
/// a screenshot run) is not in the background.
/// </summary>
public sealed class BackgroundWatch
{
    private bool hadFocus;

    public bool InBackground { get; private set; }

    /// <summary>Reads this frame's window state; true when <see cref="InBackground"/> changed.</summary>
    /// <param name="pauseOnFocusLoss">False: only minimising sends the window to the background.</param>
    public bool Update(bool minimized, bool focused, bool pauseOnFocusLoss = true)
    {
        hadFocus |= focused;
        var background = minimized || pauseOnFocusLoss && hadFocus && !focused;
        if (background == InBackground)
            return false;
        InBackground = background;
        return true;
    }
}
