using System.Numerics;
using System.Text.Json;
using Stickline.Engine;

namespace Stickline.Game.Tests;

/// <summary>
/// A landscape window turns the view, not the match: the camera looks across the field with the player's end
/// on the left, and a match played by the same script ends the same in either shape.
/// </summary>
public class WindowShapeTests
{
    // Lines laid by name and dragged with the pointer onto the towers where the window shows them, a power
    // and the speed key: everything a script can do without naming a screen point.
    private const string Script = """
        at 0.5 drag Left N1
        at 1.0 drag Right N2
        at 4.0 line Left Red
        at 6.0 power freeze
        at 8.0 key F
        at 9.0 drag Right N3 0.5
        at 14.0 power fireball
        at 20.0 line Left N4
        """;

    private static (string state, string log) Play(Vector2 screen, int seed)
    {
        var host = TestHost.For() with { ScreenSize = screen };
        using var world = new World(seed, prefs: null, host: host);
        world.Pointer = new ScriptedPointer();
        using var scope = world.Enter();
        var orders = MatchScript.Parse(Script, out var errors);
        Assert.Empty(errors);
        GameSession.Start(world, new ReplayStart(seed, new Dictionary<string, int>(), 10, false, Script), orders, () => world.Step(GameWorld.Frame));
        GameManager.Of(world).assets.stickmanControllers = TestStickmen.All();
        for (var i = 0; i < 60 * 40; i++)
            world.Step(GameWorld.Frame);
        return (JsonSerializer.Serialize(GameSession.Snapshot(world)), string.Join("\n", world.Log.Lines));
    }

    [Theory]
    [InlineData(1280, 720, 3)]
    [InlineData(1920, 1080, 3)]
    [InlineData(300, 520, 5)]
    [InlineData(2560, 1440, 5)]
    public void The_same_script_ends_the_same_match_in_either_window_shape(int width, int height, int seed)
    {
        var portrait = Play(TestHost.Screen, seed);
        var other = Play(new Vector2(width, height), seed);

        Assert.Contains("\"lines\":[{", portrait.state, StringComparison.Ordinal);
        Assert.Equal(portrait.state, other.state);
        Assert.Equal(portrait.log, other.log);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(700, 699)]
    public void A_landscape_window_shows_the_players_end_on_the_left_and_the_far_end_on_the_right(int width, int height)
    {
        using var g = new GameWorld();
        g.World.ScreenSize = new Vector2(width, height);
        g.Play(10);
        g.Step(2);
        var cam = g.World.MainCamera!;
        var near = cam.WorldToScreenPoint(new Vector3(0, 0, FieldFraming.FieldHalfDepth));
        var far = cam.WorldToScreenPoint(new Vector3(0, 0, -FieldFraming.FieldHalfDepth));
        Assert.True(near.X < width * 0.25f && far.X > width * 0.75f, $"near end at {near}, far end at {far}");
        Assert.InRange(near.Y, height * 0.25f, height * 0.75f);
        // Portrait again: the player's end at the bottom.
        g.World.ScreenSize = new Vector2(height, width + 1);
        g.Step(1);
        near = cam.WorldToScreenPoint(new Vector3(0, 0, FieldFraming.FieldHalfDepth));
        far = cam.WorldToScreenPoint(new Vector3(0, 0, -FieldFraming.FieldHalfDepth));
        Assert.True(near.Y > far.Y, $"portrait: near end at {near}, far end at {far}");
    }

    [Theory]
    [InlineData(1280, 720, InterfaceShape.LandscapeFactor)]
    [InlineData(1920, 1080, InterfaceShape.LandscapeFactor)]
    [InlineData(540, 1170, 1f)]
    [InlineData(300, 520, 1f)]
    public void A_landscape_match_draws_its_bar_and_powers_larger_and_the_panels_over_it_keep_their_size(int width, int height, float factor)
    {
        using var g = new GameWorld();
        g.World.ScreenSize = new Vector2(width, height);
        g.Play(10);
        g.Step(2);
        var pn = MainCanvas.Of(World.Current).pnGameplay!;
        var bar = pn.transform.Find("TopBar")!.gameObject.GetComponent<RectTransform>()!;
        g.World.UI.Layout();
        var portraitScale = height / 2436f;
        Assert.Equal(1080 * portraitScale * factor, bar.screenRect.width, 1f);
        // The bar stays inside the window, and so does every power button.
        Assert.True(bar.screenRect.x >= 0 && bar.screenRect.max.X <= width);
        foreach (var b in pn.GetComponentInChildren<PowerBar>()!.buttons)
        {
            var r = b.gameObject.GetComponent<RectTransform>()!.screenRect;
            Assert.True(r.x >= 0 && r.y >= 0 && r.max.X <= width && r.max.Y <= height, $"{b.gameObject.name} at {r}");
        }
        pn.ClickPause();
        g.Step(1);
        g.World.UI.Layout();
        Assert.Equal(1080 * portraitScale, bar.screenRect.width, 1f);
    }
}
