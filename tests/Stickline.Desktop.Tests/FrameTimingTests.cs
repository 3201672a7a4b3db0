/*
 * Tests three pieces of the desktop loop that work on plain values and need no window.
 * FixedStepClock turns measured frame times into whole game steps and carries the remainder
 * between calls, so each test makes its own clock and the order of its calls matters.
 * BackgroundWatch is fed one minimised/focused pair a frame and remembers what came before.
 * WindowStartFailure sorts single log lines into those that mean no window came up and those that
 * do not.
 */
using Stickline.Desktop;

namespace Stickline.Desktop.Tests;

public class FrameTimingTests
{
    private const double Step = FixedStepClock.StepSeconds;

    /// <summary>
    /// Each row runs one second of equal frames. At 5 frames a second a frame lasts 0.2 s, which
    /// asks for 12 steps; the cap gives 6, so the second yields 5 * 6 = 30 steps instead of 60.
    /// </summary>
    [Theory]
    [InlineData(1, 60, 60)]          // 60 frames a second: one step each
    [InlineData(2, 30, 60)]          // 30 a second: two
    [InlineData(4, 15, 60)]
    [InlineData(6, 10, 60)]          // 10 a second: still real time
    [InlineData(6, 5, 30)]           // 5 a second: capped, half speed
    [InlineData(6, 1, 6)]            // a one-second stall is not a one-second jump
    public void Steady_frames_take_as_many_steps_as_real_time_asks_up_to_the_cap(int stepsPerFrame, int framesPerSecond, int stepsPerSecond)
    {
        var clock = new FixedStepClock();
        var total = 0;
        for (var i = 0; i < framesPerSecond; i++)
        {
            var steps = clock.StepsFor(1.0 / framesPerSecond);
            Assert.InRange(steps, 0, FixedStepClock.MaxStepsPerFrame);
            total += steps;
        }
        Assert.Equal(stepsPerSecond, total);
        // One more frame after the full second must give the steady count, so rounding in the
        // carried remainder has not drifted by then.
        Assert.Equal(stepsPerFrame, clock.StepsFor(1.0 / framesPerSecond));
    }

    [Fact]
    public void A_jittery_60_hz_display_steps_once_every_frame()
    {
        // Frames up to 3 ms early or late, on average on time.
        double[] jitter = { -0.002, 0.002, -0.003, 0.001, 0.002, 0 };
        // The offsets add up to zero over six frames, but the running total falls as far as 3 ms
        // behind. The clock therefore has to step a little before a whole step's time is in, or
        // some frames would give 0 and later ones 2.
        var clock = new FixedStepClock();
        for (var i = 0; i < 600; i++)
            Assert.Equal(1, clock.StepsFor(Step + jitter[i % jitter.Length]));
    }

    /// <summary>
    /// At 7 frames a second a frame asks for about 8.6 steps and gets 6. Ten seconds are 70 frames,
    /// so 420 steps or 7 s of game time, which is the 0.7.
    /// </summary>
    [Theory]
    [InlineData(144, 1.0)]
    [InlineData(75, 1.0)]
    [InlineData(45, 1.0)]
    [InlineData(24, 1.0)]
    [InlineData(7, 0.7)]             // below 10 frames a second the game runs slower
    public void Game_time_follows_real_time_over_a_long_run(int framesPerSecond, double speed)
    {
        var clock = new FixedStepClock();
        var steps = 0;
        for (var i = 0; i < framesPerSecond * 10; i++)
            steps += clock.StepsFor(1.0 / framesPerSecond);
        // Two steps of slack either way allow for time still carried in the clock when the run
        // stops.
        Assert.InRange(steps * Step, 10 * speed - 2 * Step, 10 * speed + 2 * Step);
    }

    [Fact]
    public void Frames_around_ten_a_second_keep_time_while_a_stall_is_dropped()
    {
        // Frames of 0.11 s and 0.09 s ask for 6.6 and 5.4 steps. The 0.6 over the cap has to be
        // carried into the short frame for the 100 frames to reach 600 steps.
        var clock = new FixedStepClock();
        var steps = 0;
        for (var i = 0; i < 100; i++)
            steps += clock.StepsFor(i % 2 == 0 ? 0.11 : 0.09);
        Assert.Equal(600, steps);
        // Half a second asks for 30 steps. Six are taken and the rest is dropped; if it were kept,
        // the ordinary frame that follows would take more than one.
        Assert.Equal(6, clock.StepsFor(0.5));
        Assert.Equal(1, clock.StepsFor(Step));
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-0.5)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_frame_time_that_is_not_a_positive_number_steps_nothing_and_loses_nothing(double bad)
    {
        var clock = new FixedStepClock();
        // Half a step is left pending on purpose. The bad value must neither clear nor spoil it,
        // so that the second half completes exactly one step. A NaN added to the carried time
        // would stay there for good.
        Assert.Equal(0, clock.StepsFor(Step * 0.5));
        Assert.Equal(0, clock.StepsFor(bad));
        Assert.Equal(1, clock.StepsFor(Step * 0.5));
    }

    [Fact]
    public void Reset_forgets_the_time_not_yet_stepped()
    {
        var clock = new FixedStepClock();
        Assert.Equal(0, clock.StepsFor(Step * 0.7));
        clock.Reset();
        // Without the reset the two calls would add up to 1.4 steps and this one would return 1.
        // The next call shows that the clock gathers time again from here.
        Assert.Equal(0, clock.StepsFor(Step * 0.7));
        Assert.Equal(1, clock.StepsFor(Step * 0.7));
    }

    // Each frame as minimised/focused: "m" minimised, "f" focused, "-" neither, "mf" both. Expected: the
    // background state after each frame, "B" or ".".
    [Theory]
    [InlineData("- - - -", ". . . .")]               // no window manager: never focused, never paused
    [InlineData("f f - f", ". . B .")]               // focus lost and back
    [InlineData("- - m -", ". . B .")]               // minimised before ever having focus
    [InlineData("f m m f", ". B B .")]               // minimised (focus goes with it) and restored
    [InlineData("f mf mf f", ". B B .")]             // minimised yet still reported focused
    [InlineData("f - m - f", ". B B B .")]           // unfocused, then minimised, then restored without focus
    public void The_window_is_in_the_background_when_minimised_or_after_losing_focus(string frames, string expected)
    {
        // A new watch starts in the foreground, which is why the comparison value below starts as
        // false.
        var watch = new BackgroundWatch();
        var was = false;
        var seen = new List<string>();
        foreach (var frame in frames.Split(' '))
        {
            var changed = watch.Update(minimized: frame.Contains('m'), focused: frame.Contains('f'));
            // Update has to return true exactly on the frames where the state flips, so a caller
            // can pause or resume once instead of on every frame.
            Assert.Equal(watch.InBackground != was, changed);
            was = watch.InBackground;
            seen.Add(watch.InBackground ? "B" : ".");
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    // The same frames with pausing on focus loss turned off: only minimising counts.
    [Theory]
    [InlineData("f f - f", ". . . .")]
    [InlineData("f - m - f", ". . B . .")]
    [InlineData("f m m f", ". B B .")]
    public void With_pausing_on_focus_loss_off_only_minimising_sends_the_window_away(string frames, string expected)
    {
        // In the row "f - m - f" the fourth frame is restored but unfocused. It counts as
        // foreground here, while the same frames in the test above keep it in the background until
        // focus returns.
        var watch = new BackgroundWatch();
        var seen = new List<string>();
        foreach (var frame in frames.Split(' '))
        {
            watch.Update(minimized: frame.Contains('m'), focused: frame.Contains('f'), pauseOnFocusLoss: false);
            seen.Add(watch.InBackground ? "B" : ".");
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    /// <summary>
    /// The error number alone does not decide: 65544 is fatal for a window that could not be
    /// created but not for the gamma ramp message. For numbered errors the result is the text after
    /// "Description: ", for the other fatal lines the whole line. A number that does not parse or a
    /// missing "Description:" gives null.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", "GLX: GLX extension not found")]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", "GLX: Failed to create context: GLXBadFBConfig")]
    [InlineData("GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", "GLX: Failed to find a suitable GLXFBConfig")]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :77", "X11: Failed to open display :77")]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to create window", "X11: Failed to create window")]
    [InlineData("GLFW: Error: 65544 Description: GLX: Failed to make context current", "GLX: Failed to make context current")]
    [InlineData("GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize GLFW")]
    [InlineData("GLFW: Failed to determine Monitor to center Window", "GLFW: Failed to determine Monitor to center Window")]
    [InlineData("PLATFORM: Failed to initialize graphics device", "PLATFORM: Failed to initialize graphics device")]
    [InlineData("GLFW: Error: 65544 Description: X11: RandR gamma ramp support seems broken", null)]
    [InlineData("GLFW: Error: 65548 Description: Wayland: The platform does not support setting the window position", null)]
    [InlineData("GLFW: Error: 65537 Description: The GLFW library is not initialized", null)]
    [InlineData("GLFW: Error: x Description: GLX: GLX extension not found", null)]
    [InlineData("GLFW: Error: 65542 GLX extension not found", null)]
    [InlineData("AUDIO: Failed to initialize context", null)]
    [InlineData("", null)]
    public void Only_errors_that_leave_no_window_count_as_a_failed_start(string line, string? failure)
    {
        Assert.Equal(failure, WindowStartFailure.Fatal(line));
    }
}
