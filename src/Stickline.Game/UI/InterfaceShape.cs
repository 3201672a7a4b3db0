using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The interface in a landscape window. The canvases scale with the window's height, which leaves a wide
/// window's bar, powers and labels small beside a field that fills it: while the match is in front, the
/// main canvas (bar, powers), the hints' canvas and the towers' labels are drawn larger by <see cref="LandscapeFactor"/>. The
/// panels over the match (pause, the end panels, questions) keep their portrait size, which fits the height.
/// </summary>
public sealed class InterfaceShape : Component
{
    /// <summary>How much larger the in-game interface is drawn in a landscape window.</summary>
    public const float LandscapeFactor = 1.4f;

    /// <summary>Whether a window of this size is laid out as landscape.</summary>
    public static bool Landscape(Vector2 screen) => screen.X > screen.Y;

    /// <summary>The in-game interface's size against the portrait one at this window size.</summary>
    public static float InGameFactor(Vector2 screen) => Landscape(screen) ? LandscapeFactor : 1f;

    protected override void Update() => Fit();

    protected override void OnEnable() => Fit();

    private void Fit()
    {
        var scaler = GetComponent<CanvasScaler>();
        var mc = MainCanvas.Exists(world) ? MainCanvas.Of(world) : null;
        if (scaler is null || mc is null)
            return;
        var factor = MatchInFront(mc) ? InGameFactor(world.ScreenSize) : 1f;
        if (scaler.factor != factor)
            scaler.factor = factor;
    }

    private static bool MatchInFront(MainCanvas mc) =>
        mc.pnGameplay is { } play && play.gameObject.activeInHierarchy
        && !Shown(mc.pnPause) && !Shown(mc.pnWin) && !Shown(mc.pnLose) && !Shown(mc.pnConfirm) && !Shown(mc.pnBuyStickman);

    private static bool Shown(Component? panel) => panel is not null && panel.gameObject.activeInHierarchy;
}
