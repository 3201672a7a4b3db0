using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The main canvas and its panels, each declared in a file of its own with <see cref="PanelKit"/> and built in
/// the drawing order of <see cref="PanelTable"/>: a later panel shows over an earlier one.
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
        root.AddComponent<UIManagerLink>();
        root.AddComponent<InterfaceShape>();

        var canvas = root.transform;
        foreach (var row in PanelTable.InDrawingOrder)
            mc.Keep(row.build(canvas, mc, palette));
        return mc;
    }
}
