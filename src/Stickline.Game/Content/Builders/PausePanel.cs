using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.PanelColors;

namespace Stickline.Game;

/// <summary>The pause panel: a card over the dimmed match with the level, the sound switch and three ways on.</summary>
public static class PausePanel
{
    public static pnPause Build(Transform canvas, MainCanvas mc)
    {
        var pn = PanelKit.Panel<pnPause>(canvas, "pnPause", out var ui);
        ui.Fill("Dim", Dim);
        var card = ui.In(ui.Card("Card", Vector2.Zero, new Vector2(900, 1180)));
        card.Label("Title", "PAUSED", At.Top, new Vector2(0, 150), new Vector2(800, 150), 124, Ink);
        var level = card.Label("Level", "LEVEL 1", At.Top, new Vector2(0, 265), new Vector2(800, 80), 58, Muted);
        pn.gameObject.AddComponent<PlayedLevelLabel>().text = level;

        // A badge on the card's corner, clear of the title.
        var corner = new Vector2(-40, 40);
        card.Img("SoundBack", At.TopRight, corner, new Vector2(150, 150), Ink, Sprites.Circle);
        pn.btnSound = card.SoundSwitch(mc, 120, At.TopRight, corner);
        pn.imgSoundOn = Sprites.SoundOn;
        pn.imgSoundOff = Sprites.SoundOff;

        card.Rows(new Vector2(0, 480), 240, new Vector2(700, 180),
            new Row("btnContinue", "CONTINUE", Green, mc.ClickContinueGameplay, ButtonIcon.Chevron),
            new Row("btnReload", "RESTART", Orange, mc.AskReloadGameplay),
            new Row("btnHome", "HOME", Blue, mc.AskBackHome));
        return pn;
    }
}
