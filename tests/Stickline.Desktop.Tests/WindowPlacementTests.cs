using Stickline.Desktop;
using Stickline.Engine;

namespace Stickline.Desktop.Tests;

/// <summary>The window's place kept between starts, and brought back onto the screen when the screen changed.</summary>
public class WindowPlacementTests
{
    private static readonly MonitorArea Laptop = new(0, 0, 1366, 768);

    [Theory]
    // Fits: kept as it was.
    [InlineData(100, 50, 540, 700, 100, 50, 540, 700)]
    // On a second monitor that is gone (far right): back onto this one, same size.
    [InlineData(3000, 200, 540, 700, 826, 68, 540, 700)]
    // Above and left of the screen: pulled in.
    [InlineData(-800, -300, 540, 700, 0, 0, 540, 700)]
    // Taller than this screen (saved on a bigger one): as tall as it, at its top.
    [InlineData(10, 10, 540, 1170, 10, 0, 540, 768)]
    // Smaller than the host allows (a hand-edited file): the minimum.
    [InlineData(10, 10, 20, 30, 10, 10, WindowPlacement.MinWidth, WindowPlacement.MinHeight)]
    public void A_saved_place_is_brought_onto_the_current_monitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var fit = WindowPlacement.Fit(new Placement(x, y, w, h, false), Laptop);
        Assert.Equal(new Placement(ex, ey, ew, eh, false), fit);
    }

    [Fact]
    public void The_place_round_trips_through_the_preference_file_and_a_partial_one_is_ignored()
    {
        var folder = Path.Combine(Path.GetTempPath(), "stickline-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            var path = Path.Combine(folder, "prefs.json");
            var prefs = PreferenceStore.Open(path, new Log());
            Assert.Null(WindowPlacement.Read(prefs));
            WindowPlacement.Write(prefs, new Placement(-1200, 40, 600, 900, true));
            Assert.True(prefs.Save());
            Assert.Equal(new Placement(-1200, 40, 600, 900, true), WindowPlacement.Read(PreferenceStore.Open(path, new Log())));

            var partial = PreferenceStore.Open(path, new Log());
            partial.DeleteKey(WindowPlacement.KeyWidth);
            Assert.Null(WindowPlacement.Read(partial));
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(1920, 1080, 540, 1170, 456, 990)]
    [InlineData(2560, 1440, 540, 1170, 540, 1170)]
    // A screen too small for the smallest window keeps the minimum.
    [InlineData(320, 480, 540, 1170, WindowPlacement.MinWidth, WindowPlacement.MinHeight)]
    public void The_opening_size_fits_the_monitor_but_not_below_the_minimum(int mw, int mh, int w, int h, int ew, int eh) =>
        Assert.Equal((ew, eh), WindowPlacement.Opening(w, h, new MonitorArea(0, 0, mw, mh)));
}
