using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The buttons the keys press on a panel while it is in front, by their object names: Esc (<paramref name="back"/>),
/// Enter (<paramref name="enter"/>, or what <paramref name="onEnter"/> does), R (<paramref name="restart"/>), Space and P
/// (<paramref name="pause"/>). None leaves the key to <see cref="KeyboardControls"/>'s own rules for the panel, or to nothing.
/// </summary>
public sealed record PanelKeys(string? back = null, string? enter = null, string? restart = null, string? pause = null, Action<MainCanvas>? onEnter = null);

/// <summary>
/// One of the panels shown one at a time: how it is built and where it lies in the drawing order (a higher
/// place draws over a lower one), where the main canvas keeps it, and what the keys speak to while it is in front.
/// </summary>
public sealed record PanelRow(
    Func<MainCanvas, Component?> of,
    KeyboardControls.Front front,
    PanelKeys keys,
    int drawn,
    Func<Transform, MainCanvas, Palette, Component> build)
{
    /// <summary>A row for the panel component <typeparamref name="T"/>, kept by the main canvas under its type.</summary>
    public static PanelRow Of<T>(KeyboardControls.Front front, PanelKeys keys, int drawn, Func<Transform, MainCanvas, Palette, T> build)
        where T : Component =>
        new(static mc => mc.Panel<T>(), front, keys, drawn, build);
}

/// <summary>
/// The panels shown one at a time, front to back: the first one shown is the panel in front, the one the
/// headless report names and the keys act on. A new panel of this kind gets its row here, and nothing else
/// outside its own builder and component: the main canvas builds and keeps it from the row.
/// </summary>
public static class PanelTable
{
    private static readonly PanelRow[] Rows =
    {
        PanelRow.Of(KeyboardControls.Front.Confirm, new(back: "btnNo", enter: "btnYes"), drawn: 10,
            static (c, _, _) => ConfirmPanel.Build(c)),
        PanelRow.Of(KeyboardControls.Front.Win, new(back: "btnHome", enter: "btnNextGamePlayEnvironment"), drawn: 4,
            static (c, mc, _) => WinPanel.Build(c, mc)),
        PanelRow.Of(KeyboardControls.Front.Lose, new(back: "btnHome", enter: "btnReload", restart: "btnReload"), drawn: 5,
            static (c, mc, _) => LosePanel.Build(c, mc)),
        PanelRow.Of(KeyboardControls.Front.Pause, new(back: "btnContinue", enter: "btnContinue", restart: "btnReload", pause: "btnContinue"), drawn: 3,
            static (c, mc, _) => PausePanel.Build(c, mc)),
        PanelRow.Of(KeyboardControls.Front.Shop, new(back: "btnHome"), drawn: 2,
            static (c, mc, p) => ShopBuilder.Build(c, mc, p)),
        PanelRow.Of(KeyboardControls.Front.LevelMap, new(back: "btnHome", onEnter: static mc => mc.pnLevelMap!.PlaySelected()), drawn: 6,
            static (c, mc, _) => LevelMapPanel.Build(c, mc)),
        PanelRow.Of(KeyboardControls.Front.Custom, new(back: "btnHome", onEnter: static mc => mc.pnCustom!.Enter()), drawn: 7,
            static (c, mc, _) => CustomPanel.Build(c, mc)),
        PanelRow.Of(KeyboardControls.Front.Versus, new(back: "btnHome", onEnter: static mc => mc.pnVersus!.Enter()), drawn: 8,
            static (c, mc, _) => VersusPanel.Build(c, mc)),
        PanelRow.Of(KeyboardControls.Front.Stats, new(back: "btnHome"), drawn: 9,
            static (c, mc, _) => StatsPanel.Build(c, mc)),
        PanelRow.Of(KeyboardControls.Front.Match, new(back: "btnPause", pause: "btnPause"), drawn: 1,
            static (c, _, p) => GameplayPanel.Build(c, p)),
        PanelRow.Of(KeyboardControls.Front.Home, new(enter: "btnPlay"), drawn: 0,
            static (c, mc, p) => HomePanel.Build(c, mc, p)),
    };

    public static ReadOnlySpan<PanelRow> FrontToBack => Rows;

    /// <summary>The rows in drawing order, back first.</summary>
    public static IEnumerable<PanelRow> InDrawingOrder => Rows.OrderBy(static r => r.drawn);

    /// <summary>The row of the panel in front, or null when none is shown.</summary>
    public static PanelRow? InFront(MainCanvas mc)
    {
        foreach (var row in Rows)
            if (row.of(mc) is { } pn && pn.gameObject.activeInHierarchy)
                return row;
        return null;
    }
}
