using System.Numerics;
using Stickline.Desktop;
using Stickline.Engine;

namespace Stickline.Desktop.Tests;

public class PointerQueueTests
{
    private static readonly Vector2 At = new(120, 340);

    /// <summary>What the world reads over <paramref name="steps"/> steps, as "d" (went down), "h" (held), "u" (went up) or "-".</summary>
    private static string Read(PointerQueue queue, int steps)
    {
        var seen = "";
        for (var i = 0; i < steps; i++)
        {
            var s = queue.Poll();
            seen += s.down ? "d" : s.up ? "u" : s.held ? "h" : "-";
        }
        return seen;
    }

    [Fact]
    public void A_click_whose_press_and_release_fall_in_one_frame_reaches_the_world_as_a_press_then_a_release()
    {
        var queue = new PointerQueue();
        queue.Sample(pressed: true, released: true, down: false, At);
        Assert.Equal("du--", Read(queue, 4));
    }

    [Fact]
    public void A_click_through_the_real_interface_clicks_a_button_even_in_one_frame()
    {
        using var world = new World(1, PreferenceStore.InMemory(new Log()), host: new HostServices { ScreenSize = new Vector2(400, 400) });
        using var scope = world.Enter();
        var queue = new PointerQueue();
        world.Pointer = queue;
        var canvas = new GameObject(world, "Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var go = new GameObject(world, "Button", canvas.transform);
        go.AddComponent<RectTransform>().Anchor(Vector2.Zero, At, new Vector2(100, 100), new Vector2(0.5f, 0.5f));
        go.AddComponent<Image>();
        var clicks = 0;
        go.AddComponent<Button>().OnClick(() => clicks++);
        world.Step(1f / 60);

        queue.Sample(pressed: true, released: true, down: false, At);
        world.StepFrames(3);
        Assert.Equal(1, clicks);
    }

    [Theory]
    // Each frame: what the device showed, then how many steps the world took ("pressed+down/1").
    // A frame with no step between the press and the release: both still reach the world, a step each.
    [InlineData("pressed/0|released/1", "d", "u")]
    // A release then a new press in one frame (a quick double click): up, then down, and held after.
    [InlineData("pressed+down/1|released+pressed+down/1", "du", "dh")]
    // Held across frames, a step a frame: one press, held, one release.
    [InlineData("pressed+down/1|down/1|released/1", "dhu", "-")]
    // Two steps in a frame: the press, then held.
    [InlineData("pressed+down/2|released/1", "dhu", "-")]
    // The device's edges missed the press (the window had no focus): the held button tells it.
    [InlineData("down/1|down/1", "dh", "h")]
    public void Every_press_and_release_reaches_the_world_in_order_one_a_step(string frames, string during, string after)
    {
        var queue = new PointerQueue();
        var seen = "";
        foreach (var frame in frames.Split('|'))
        {
            var parts = frame.Split('/');
            var words = parts[0].Split('+');
            queue.Sample(words.Contains("pressed"), words.Contains("released"), words.Contains("down"), At);
            seen += Read(queue, int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(during, seen);
        Assert.Equal(after, Read(queue, after.Length));
        Assert.Equal(0, queue.Pending);
    }

    [Theory]
    // Each frame: the button events heard in it ("d@X" down, "u@X" up, at x = X), the state it ends in
    // ("held" or "free", at x = X) and how many steps the world took; then what the steps read, with x.
    // A click whose press and release came in one poll: a press step, then a release step.
    [InlineData("d@10 u@10/free@10/3", "d10 u10 -10")]
    // Several clicks in one frame, each where it was pressed, then the pointer where the frame left it.
    [InlineData("d@10 u@10 d@20 u@20 d@30 u@30/free@35/7", "d10 u10 d20 u20 d30 u30 -35")]
    // Moves between the events: the press where it went down, held where the frame ends, released where it went up.
    [InlineData("d@10/held@15/2|u@40 d@50/held@55/1|-/held@60/2|u@70/free@80/2", "d10 h15 u40 d50 h60 u70 -80")]
    // A frame with no step between the press and the release: both still reach the world, each where it was.
    [InlineData("d@10/held@12/0|u@20/free@25/3", "d10 u20 -25")]
    // A press the events did not show (the window had no focus): the state it ends in tells it.
    [InlineData("-/held@10/2|-/free@20/2", "d10 h10 u20 -20")]
    // A repeated event changes nothing: a button is pressed once until it is let go.
    [InlineData("d@10 d@20/held@30/2|u@40 u@50/free@60/2", "d10 h30 u40 -60")]
    public void Button_events_heard_as_they_come_reach_the_world_in_order_each_where_it_was(string frames, string expected)
    {
        var queue = new PointerQueue();
        var seen = new List<string>();
        foreach (var frame in frames.Split('|'))
        {
            var parts = frame.Split('/');
            foreach (var e in parts[0].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                if (e != "-")
                    queue.Change(e[0] == 'd', new Vector2(X(e), 5));
            queue.Settle(parts[1].StartsWith("held", StringComparison.Ordinal), new Vector2(X(parts[1]), 5));
            for (var i = 0; i < int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture); i++)
            {
                var s = queue.Poll();
                seen.Add((s.down ? "d" : s.up ? "u" : s.held ? "h" : "-") + s.position.X.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        Assert.Equal(expected, string.Join(' ', seen));
        Assert.Equal(0, queue.Pending);

        static float X(string word) => float.Parse(word[(word.IndexOf('@') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void A_world_that_stops_stepping_keeps_only_the_latest_changes()
    {
        var queue = new PointerQueue();
        for (var i = 0; i < PointerQueue.MostPending; i++)
            queue.Sample(pressed: true, released: true, down: false, At);
        Assert.Equal(PointerQueue.MostPending, queue.Pending);
        Assert.Equal("du", Read(queue, 2));
    }

    [Theory]
    [InlineData(100, 200, 540, 1170, 540, 1170, false, 100, 200)]   // a framebuffer as large as the screen: as reported
    [InlineData(200, 400, 540, 1170, 1080, 2340, false, 100, 200)]  // twice the pixels: halved, as the mouse is
    [InlineData(200, 400, 540, 1170, 1080, 2340, true, 200, 400)]   // a system that scales input itself: as reported
    [InlineData(200, 400, 540, 1170, 0, 0, false, 200, 400)]        // no framebuffer size yet: as reported
    public void A_touch_maps_to_the_screen_as_the_mouse_does(float x, float y, float sw, float sh, float rw, float rh, bool system, float ex, float ey)
    {
        Assert.Equal(new Vector2(ex, ey), PointerQueue.TouchToScreen(new Vector2(x, y), new Vector2(sw, sh), new Vector2(rw, rh), system));
    }
}
