using Stickline.Engine;

namespace Stickline.Game;

/// <summary>One of the panels shown one at a time: where the main canvas keeps it, and what the keys speak to while it is in front.</summary>
public sealed record PanelRow(Func<MainCanvas, Component?> of, KeyboardControls.Front front);

/// <summary>
/// The panels shown one at a time, front to back: the first one shown is the panel in front, the one the
/// headless report names and the keys act on. A new panel of this kind gets its row here.
/// </summary>
public static class PanelTable
{
    private static readonly PanelRow[] Rows =
    {
        new(static mc => mc.pnConfirm, KeyboardControls.Front.Confirm),
        new(static mc => mc.pnWin, KeyboardControls.Front.Win),
        new(static mc => mc.pnLose, KeyboardControls.Front.Lose),
        new(static mc => mc.pnPause, KeyboardControls.Front.Pause),
        new(static mc => mc.pnBuyStickMan, KeyboardControls.Front.Shop),
        new(static mc => mc.pnLevelMap, KeyboardControls.Front.LevelMap),
        new(static mc => mc.pnCustom, KeyboardControls.Front.Custom),
        new(static mc => mc.pnVersus, KeyboardControls.Front.Versus),
        new(static mc => mc.pnStats, KeyboardControls.Front.Stats),
        new(static mc => mc.pnGamePlay, KeyboardControls.Front.Match),
        new(static mc => mc.pnHome, KeyboardControls.Front.Home),
    };

    public static ReadOnlySpan<PanelRow> FrontToBack => Rows;

    /// <summary>The row of the panel in front, or null when none is shown.</summary>
    public static PanelRow? InFront(MainCanvas mc)
    {
        foreach (var row in Rows)
            if (row.of(mc) is { } pn && pn.gameObject.activeInHierarchy)
                return row;
        return null;
    }
}
