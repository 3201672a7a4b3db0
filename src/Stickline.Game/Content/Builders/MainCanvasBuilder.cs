using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The main canvas and its panels, each declared in a file of its own with <see cref="PanelKit"/>. The order
/// here is the drawing order: a later panel shows over an earlier one.
/// </summary>
public static class MainCanvasBuilder
{
    /// <summary>Where the settings dialog rests and where it slides to, relative to the top-left corner.</summary>
    public static readonly Vector2 DialogTucked = new(105, 130);
    public static readonly Vector2 DialogOut = new(105, 300);
    public const float DialogSlideSeconds = 0.25f;

    public static MainCanvas Build(World w, Palette palette)
    {
        new GameObject(w, "AudioManager").AddComponent<AudioManager>();

        var root = UiKit.Canvas(w, "MainCanvas", order: 10);
        var mc = root.AddComponent<MainCanvas>();
        mc.attackIcon = Sprites.Sword;
        mc.defenseIcon = Sprites.Shield;
        root.AddComponent<UIManagerLink>();
        root.AddComponent<InterfaceShape>();

        var canvas = root.transform;
        mc.pnHome = HomePanel.Build(canvas, mc, palette);
        mc.pnGamePlay = GamePlayPanel.Build(canvas, palette);
        mc.pnBuyStickMan = ShopBuilder.Build(canvas, mc, palette);
        mc.pnPause = PausePanel.Build(canvas, mc);
        mc.pnWin = WinPanel.Build(canvas, mc);
        mc.pnLose = LosePanel.Build(canvas, mc);
        mc.pnLevelMap = LevelMapPanel.Build(canvas, mc);
        mc.pnCustom = CustomPanel.Build(canvas, mc);
        mc.pnVersus = VersusPanel.Build(canvas, mc);
        mc.pnStats = StatsPanel.Build(canvas, mc);
        mc.pnConfirm = ConfirmPanel.Build(canvas);
        return mc;
    }
}
