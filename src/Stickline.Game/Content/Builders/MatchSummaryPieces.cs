using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.PanelColors;

namespace Stickline.Game;

/// <summary>What the win and lose panels add at their foot: the stars' reason, the match figures, the life chart, and WATCH REPLAY.</summary>
public static class MatchSummaryPieces
{
    private static readonly Color Back = Color.FromHex(0x1E2230, 0.92f);

    /// <param name="replayY">Where WATCH REPLAY sits, from the top.</param>
    public static MatchSummary Add(Component panel, Ui ui, bool win, float replayY)
    {
        var summary = panel.gameObject.AddComponent<MatchSummary>();
        summary.win = win;
        summary.watch = ui.FlatButton("btnWatchReplay", "WATCH REPLAY", At.Top, new Vector2(0, replayY), new Vector2(520, 100), Color.FromHex(0x3A4152), () => MatchSummary.WatchLast(panel.world), 48).gameObject;
        var card = ui.In(ui.Img("Summary", At.Top, new Vector2(0, 2215), new Vector2(1060, 400), Back, radius: 40));
        summary.txtReason = card.Label("txtReason", "", At.Centre, new Vector2(0, -150), new Vector2(1000, 70), 50, Color.FromHex(0xFFD84A));
        summary.txtFigures = card.Label("txtFigures", "", At.Centre, new Vector2(0, -80), new Vector2(1020, 70), 46, Color.White);
        summary.txtTowers = card.Label("txtTowers", "", At.Centre, new Vector2(0, -20), new Vector2(1020, 70), 46, Color.White);
        // A column a sample, each faction's share of life stacked from the bottom.
        var frame = card.Img("Chart", At.Centre, new Vector2(0, 105), new Vector2(MatchSummary.ChartWidth + 20, MatchSummary.ChartHeight + 20), Color.FromHex(0x0B1020, 0.8f), radius: 14);
        summary.chart = card.In(frame).Node("Columns", At.Centre, Vector2.Zero, new Vector2(MatchSummary.ChartWidth, MatchSummary.ChartHeight)).transform;
        return summary;
    }
}
