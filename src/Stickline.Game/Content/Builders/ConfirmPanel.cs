/*
 * Lays out the pnConfirm panel under the given canvas and returns it, leaving the answers to the
 * panel's own ClickYes and ClickNo handlers. Only the question label is handed to the panel; the
 * note under it is fixed text that speaks of losing a match.
 */
using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.PanelColors;

namespace Stickline.Game;

/// <summary>The yes/no question over every other panel: a card with the question, YES and NO.</summary>
public static class ConfirmPanel
{
    public static pnConfirm Build(Transform canvas)
    {
        var pn = PanelKit.Panel<pnConfirm>(canvas, "pnConfirm", out var ui);
        ui.Fill("Dim", Dim);
        var card = ui.In(ui.Card("Card", Vector2.Zero, new Vector2(900, 640)));
        pn.txtQuestion = card.Label("txtQuestion", MainCanvas.LeaveQuestion, At.Top, new Vector2(0, 190), new Vector2(820, 150), 96, Ink);
        card.Label("Note", "The match so far will be lost.", At.Top, new Vector2(0, 300), new Vector2(820, 80), 52, Muted);
        // The centres are 400 apart and each button is 340 wide, which leaves a gap of 60 between
        // YES and NO.
        card.Button("btnYes", "YES", At.Top, new Vector2(-200, 480), new Vector2(340, 170), Orange, pn.ClickYes);
        card.Button("btnNo", "NO", At.Top, new Vector2(200, 480), new Vector2(340, 170), Green, pn.ClickNo);
        return pn;
    }
}
