using System.Numerics;
using Raylib_cs;
using Stickline.Engine;
using Stickline.Game;

namespace Stickline.Desktop;

/// <summary>
/// The replay viewer's banner, drawn with the game's own interface over the replay: a world of its own that
/// holds only the banner, so the replay's world is left exactly as its record makes it.
/// </summary>
internal sealed class ReplayOverlay : IDisposable
{
    private readonly World world = new();
    private readonly ReplayBanner banner;

    public ReplayOverlay()
    {
        world.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        banner = ReplayBannerBuilder.Build(world);
    }

    /// <summary>The viewer's keys this frame: Space or P pause, Right or Up or + faster, Left or Down or - slower, Esc back.</summary>
    public static ReplayControl ReadControl()
    {
        if (KeyTaps.Pressed(KeyboardKey.Escape))
            return ReplayControl.Leave;
        if (KeyTaps.Pressed(KeyboardKey.Space) || KeyTaps.Pressed(KeyboardKey.P))
            return ReplayControl.Pause;
        if (KeyTaps.Pressed(KeyboardKey.Right) || KeyTaps.Pressed(KeyboardKey.Up) || KeyTaps.Pressed(KeyboardKey.Equal) || KeyTaps.Pressed(KeyboardKey.KpAdd))
            return ReplayControl.Faster;
        if (KeyTaps.Pressed(KeyboardKey.Left) || KeyTaps.Pressed(KeyboardKey.Down) || KeyTaps.Pressed(KeyboardKey.Minus) || KeyTaps.Pressed(KeyboardKey.KpSubtract))
            return ReplayControl.Slower;
        return ReplayControl.None;
    }

    public void Draw(RaylibRenderer renderer, string state, float progress)
    {
        using var scope = world.Enter();
        world.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        banner.Show(state, progress);
        renderer.DrawOverlay(world);
    }

    public void Dispose() => world.Dispose();
}
