using Stickline.Desktop;

namespace Stickline.Desktop.Tests;

public class ReplayViewerTests
{
    [Theory]
    // Presses in turn (P pause, F faster, S slower), then the speed, whether paused, and the record's steps
    // for one window step of a match played at 1× and at 3×.
    [InlineData("", 1, false, 1, 3)]
    [InlineData("F", 2, false, 2, 6)]
    [InlineData("FFF", 8, false, 8, 24)]
    [InlineData("FFFFF", 8, false, 8, 24)]
    [InlineData("FFS", 2, false, 2, 6)]
    [InlineData("SS", 1, false, 1, 3)]
    [InlineData("FP", 2, true, 0, 0)]
    [InlineData("FPP", 2, false, 2, 6)]
    public void Speeds_run_from_1x_to_8x_over_the_matchs_own_and_a_pause_plays_nothing(string presses, int speed, bool paused, int at1x, int at3x)
    {
        var viewer = new ReplayViewer();
        foreach (var p in presses)
            viewer.Apply(p switch { 'P' => ReplayControl.Pause, 'F' => ReplayControl.Faster, _ => ReplayControl.Slower });
        Assert.Equal(speed, viewer.Speed);
        Assert.Equal(paused, viewer.Paused);
        Assert.Equal(at1x, viewer.StepsFor(1));
        Assert.Equal(at3x, viewer.StepsFor(3));
        Assert.Equal(paused ? "PAUSED" : $"PLAYING {speed}x", viewer.State(finished: false));
        Assert.Equal("THE END", viewer.State(finished: true));
        Assert.False(viewer.Leaving);
        viewer.Apply(ReplayControl.Leave);
        Assert.True(viewer.Leaving);
    }

    [Theory]
    [InlineData(0, 0, 100, 0f)]
    [InlineData(50, 0, 100, 0.5f)]
    [InlineData(150, 0, 100, 1f)]
    // Before the match starts (a watched match skips what came before it), and an empty stretch.
    [InlineData(10, 40, 140, 0f)]
    [InlineData(90, 40, 140, 0.5f)]
    [InlineData(5, 7, 7, 1f)]
    public void The_progress_is_the_share_played_of_the_stretch_shown(long played, long from, long to, float share) =>
        Assert.Equal(share, ReplayViewer.Progress(played, from, to), 4);
}
