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
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            return ReplayControl.Leave;
        if (Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsKeyPressed(KeyboardKey.P))
            return ReplayControl.Pause;
        if (Raylib.IsKeyPressed(KeyboardKey.Right) || Raylib.IsKeyPressed(KeyboardKey.Up) || Raylib.IsKeyPressed(KeyboardKey.Equal) || Raylib.IsKeyPressed(KeyboardKey.KpAdd))
            return ReplayControl.Faster;
        if (Raylib.IsKeyPressed(KeyboardKey.Left) || Raylib.IsKeyPressed(KeyboardKey.Down) || Raylib.IsKeyPressed(KeyboardKey.Minus) || Raylib.IsKeyPressed(KeyboardKey.KpSubtract))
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
