/*
 * Builds the defeat screen over a dimming layer that lets the match show through. The summary
 * pieces are added before the move-on row, because that row takes its replay button from them. The
 * buttons call the main canvas, except MOVE ON, which calls its own row component. The slide is
 * set on the panel's root, so everything moves together.
 */
using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.PanelColors;

namespace Stickline.Game;

/// <summary>The lose panel: a flag, the level lost, try again or home; the whole panel slides up a little as it comes.</summary>
public static class LosePanel
{
    /// <summary>
    /// Height of the row that WATCH REPLAY and MOVE ON share. The note below it ends at 1455 and
    /// TRY AGAIN begins at 1465, so there is little room to lower it.
    /// </summary>
    private const float ReplayY = 1340;

    public static pnLose Build(Transform canvas, MainCanvas mc)
    {
        var pn = PanelKit.Panel<pnLose>(canvas, "pnLose", out var ui);
        ui.Fill("Dim", Color.FromHex(0x1A0B12, 0.68f));
        pn.txtCoin = ui.CoinPill("CoinBox", 300);

        var badge = ui.Img("Badge", At.Top, new Vector2(0, 650), new Vector2(300, 300), Color.FromHex(0x3A2230, 0.9f), Sprites.Circle);
        ui.In(badge).Img("Flag", At.Centre, new Vector2(10, 0), new Vector2(180, 180), Color.FromHex(0xB8BEC6), Sprites.Flag);
        ui.Label("Title", "DEFEAT", At.Top, new Vector2(0, 920), new Vector2(1100, 200), 170, Color.FromHex(0xFF6B6B), outline: true);
        ui.Label("Sub", "Your towers have fallen", At.Top, new Vector2(0, 1050), new Vector2(1000, 90), 62, Color.White, outline: true);
        var level = ui.Label("Level", "LEVEL 1", At.Top, new Vector2(0, 1150), new Vector2(800, 80), 58, Color.FromHex(0xD6DAE3));
        pn.gameObject.AddComponent<PlayedLevelLabel>().text = level;

        ui.Button("btnReload", "TRY AGAIN", At.Top, new Vector2(0, 1560), new Vector2(700, 190), Orange, mc.ClickReloadGameplay, fontSize: 90);
        ui.Button("btnHome", "HOME", At.Top, new Vector2(0, 1810), new Vector2(700, 170), Blue, mc.ClickBackHome);
        var summary = MatchSummaryPieces.Add(pn, ui, win: false, replayY: ReplayY);
        // Shown only after the furthest level has been lost three times in a row: it shares WATCH REPLAY's row.
        var row = pn.gameObject.AddComponent<MoveOnRow>();
        // The summary may come without a replay button; the reference is then null.
        row.watch = summary.watch?.GetComponent<RectTransform>();
        row.button = ui.FlatButton("btnMoveOn", "MOVE ON", At.Top, new Vector2(MoveOnRow.Beside, ReplayY), new Vector2(520, 100), Violet, row.MoveOn, 48).gameObject;
        row.note = ui.Label("MoveOnNote", "", At.Top, new Vector2(MoveOnRow.Beside, ReplayY + 85), new Vector2(520, 60), 34, Color.FromHex(0xD6DAE3)).gameObject;
        // Button and note start hidden, so the row component has to show them.
        row.button.SetActive(false);
        row.note.SetActive(false);
        PanelKit.PopIn(pn.gameObject, Vector2.Zero, new Vector2(0, 120), duration: 0.35f);
        return pn;
    }
}
