using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.PanelColors;

namespace Stickline.Game;

/// <summary>
/// The win panel: three stars, each for its own goal with its icon and caption (the win, keeping every
/// tower, the par time), the level done, the reward, the rewarded-ad offer, RETRY and HOME, and a moment
/// later NEXT with the reward shown collected.
/// </summary>
public static class WinPanel
{
    public static pnWin Build(Transform canvas, MainCanvas mc)
    {
        var pn = PanelKit.Panel<pnWin>(canvas, "pnWin", out var ui);
        ui.Fill("Dim", Dim);
        // Below the in-game bar, which stays in sight under the panel.
        pn.txtCoin = ui.CoinPill("CoinBox", 300);

        var stars = new[]
        {
            Star(ui, MatchSummary.StarNames[0], StarRules.Goal.Win, new Vector2(-300, 560), 210, 0.15f),
            Star(ui, MatchSummary.StarNames[1], StarRules.Goal.KeepTowers, new Vector2(0, 520), 250, 0.3f),
            Star(ui, MatchSummary.StarNames[2], StarRules.Goal.InPar, new Vector2(300, 560), 210, 0.45f),
        };
        ui.Label("Title", "VICTORY!", At.Top, new Vector2(0, 800), new Vector2(1100, 200), 170, Color.FromHex(0xFFD84A), outline: true);
        var done = ui.Label("Level", "LEVEL 1 COMPLETE", At.Top, new Vector2(0, 925), new Vector2(1000, 90), 66, Color.White, outline: true);
        var played = pn.gameObject.AddComponent<PlayedLevelLabel>();
        played.text = done;
        played.suffix = " COMPLETE";

        var card = ui.In(ui.Card("Reward", new Vector2(0, -30), new Vector2(760, 400)));
        pn.txtRewardCaption = card.Label("Caption", pnWin.RewardCaption, At.Top, new Vector2(0, 80), new Vector2(700, 80), 58, Muted);
        card.Coin("Coin", At.Top, new Vector2(-150, 240), 150);
        pn.txtBonusCoin = card.Label("txtBonusCoin", "+0", At.Top, new Vector2(120, 240), new Vector2(340, 170), 140, GoldDeep, TextAnchor.MiddleLeft);

        var offer = ui.In(ui.Node("AdOffer", At.Top, new Vector2(0, 1680), new Vector2(1000, 240)));
        var ad = offer.Button("btnX2Coin", "x2 COINS", At.Top, new Vector2(0, 25), new Vector2(700, 170), Violet, mc.ClickX2CoinBuyWatchAds, ButtonIcon.Ad, fontSize: 70);
        var gate = ad.gameObject.AddComponent<AdReadyButton>();
        gate.canvas = mc;
        gate.noteText = offer.Label("AdNote", AdReadyButton.NoAdText, At.Top, new Vector2(0, 145), new Vector2(900, 60), 44, Color.FromHex(0xD6DAE3));
        gate.note = gate.noteText.gameObject;
        pn.adOffer = offer.t.gameObject;

        // The ways out beside NEXT: the level again for a missed star, or home.
        ui.Button("btnRetry", "RETRY", At.Top, new Vector2(-410, 1910), new Vector2(250, 170), Orange, mc.ClickRetryAfterWin, fontSize: 60, depth: 12);
        ui.Button("btnHome", "HOME", At.Top, new Vector2(410, 1910), new Vector2(250, 170), Blue, mc.ClickHomeAfterWin, fontSize: 60, depth: 12);
        var next = ui.Button("btnNextGamePlayEnvironment", "NEXT", At.Top, new Vector2(0, 1910), new Vector2(500, 200), Green, mc.ClickNextAfterWin, ButtonIcon.Chevron, fontSize: 96);
        // The button sits on the still holder, which shows and hides NEXT.
        var holder = next.gameObject;
        pn.btnNextGamePlayEnvironment = holder;
        PanelKit.PopIn(holder, holder.GetComponent<RectTransform>()!.anchoredPosition, new Vector2(0, 260));
        MatchSummaryPieces.Add(pn, ui, win: true, replayY: 1462).stars = stars;
        return pn;
    }

    private static WinStar Star(Ui ui, string name, StarRules.Goal goal, Vector2 at, float size, float delay)
    {
        var holder = ui.Node(name, At.Top, at, new Vector2(size, size));
        var star = ui.In(holder);
        var shade = star.Img("Shade", At.Centre, new Vector2(0, size * 0.05f), new Vector2(size, size), Color.FromHex(0xC27A00), Sprites.Star);
        var face = star.Img("Face", At.Centre, Vector2.Zero, new Vector2(size, size), Color.FromHex(0xFFD23F), Sprites.Star);
        var shine = star.Img("Shine", At.Centre, new Vector2(-size * 0.08f, -size * 0.1f), new Vector2(size * 0.32f, size * 0.32f), Color.FromHex(0xFFF3B0), Sprites.Star);
        // The goal's icon on the star, and what it asks under it.
        var icon = star.Img("Goal", At.Centre, new Vector2(0, size * 0.06f), new Vector2(size * 0.34f, size * 0.34f), Color.FromHex(0x7A4A00), StarRules.Icon(goal));
        var caption = star.Label("GoalCaption", StarRules.Caption(goal, 0), At.Centre, new Vector2(0, size * 0.5f + 36), new Vector2(340, 60), 42, Color.White, outline: true);
        PanelKit.PopIn(holder, at, new Vector2(0, -300), delay, duration: 0.35f);
        return new WinStar(face, shade, shine.gameObject, icon, caption);
    }
}
