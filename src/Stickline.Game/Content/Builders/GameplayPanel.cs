using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.PanelColors;

namespace Stickline.Game;

/// <summary>The in-game panel: a bar at the top with pause, the speed, the level numbers and the score bars; the first level's hint; the powers.</summary>
public static class GameplayPanel
{
    public static pnGameplay Build(Transform canvas, Palette palette)
    {
        var pn = PanelKit.Panel<pnGameplay>(canvas, "pnGamePlay", out var ui);
        var topBar = ui.Img("TopBar", At.Top, new Vector2(0, 115), new Vector2(1080, 156), Glass, radius: 78);
        pn.topBar = topBar.GetComponent<RectTransform>();
        var bar = ui.In(topBar);

        var pause = bar.Round("btnPause", At.Left, new Vector2(80, 0), 124, Color.FromHex(0xFFFFFF, 0.22f), pn.ClickPause);
        pause.gameObject.AddComponent<PlayOnlyButton>();
        bar.In(pause).PauseGlyph(60);

        // Beside pause, the speed: the button writes the current one on itself.
        SpeedButton? speed = null;
        var speedButton = bar.Round(SpeedButton.Name, At.Left, new Vector2(212, 0), 112, Color.FromHex(0xFFFFFF, 0.22f), () => speed?.ClickSpeed());
        speed = speedButton.gameObject.AddComponent<SpeedButton>();
        speed.button = speedButton;
        speed.caption = bar.In(speedButton).Label("Caption", GameSpeed.Caption(1), At.Centre, new Vector2(0, -2), new Vector2(112, 112), 54, Color.White, outline: true);

        // The level in play and the next one, each said so under its number: the bar between them is not
        // the way from one to the other.
        var now = bar.Img("LevelNow", At.Left, new Vector2(340, 0), new Vector2(116, 116), palette.blue.color, Sprites.Circle);
        pn.txtLevelNow = bar.In(now).Label("txtLevelNow", "1", At.Centre, new Vector2(0, -10), new Vector2(116, 80), 54, Color.White, outline: true);
        bar.In(now).Label("LevelNowCaption", "LEVEL", At.Centre, new Vector2(0, 32), new Vector2(116, 40), 24, Color.White);
        var next = bar.Img("LevelNext", At.Right, new Vector2(-80, 0), new Vector2(116, 116), Color.FromHex(0x8A93A6), Sprites.Circle);
        pn.txtLevelNext = bar.In(next).Label("txtLevelNext", "2", At.Centre, new Vector2(0, -10), new Vector2(116, 80), 54, Color.White, outline: true);
        bar.In(next).Label("LevelNextCaption", "NEXT", At.Centre, new Vector2(0, 32), new Vector2(116, 40), 24, Color.White);
        pn.levelNow = now.gameObject;
        pn.levelNext = next.gameObject;
        // A custom or daily match is no campaign level: its own title, the share code or the day, in their place.
        var title = bar.Img("MatchTitle", At.Left, new Vector2(344, 0), new Vector2(148, 116), palette.blue.color, radius: 40);
        pn.txtMatchTitle = bar.In(title).Label("txtMatchTitle", "", At.Centre, new Vector2(0, -12), new Vector2(144, 60), 22, Color.White, outline: true);
        pn.txtMatchKind = bar.In(title).Label("MatchKindCaption", "CUSTOM", At.Centre, new Vector2(0, 32), new Vector2(144, 40), 24, Color.White);
        pn.matchTitle = title.gameObject;
        title.gameObject.SetActive(false);

        // Under the bars, what they are on the right, and the match clock against the par time on the left.
        var clock = bar.t.gameObject.AddComponent<MatchClock>();
        clock.icon = bar.Img("ClockIcon", At.Centre, new Vector2(-108, 50), new Vector2(34, 34), Color.White, Sprites.Clock);
        clock.text = bar.Label("txtMatchClock", "0:00 / PAR 0:00", At.Centre, new Vector2(24, 50), new Vector2(220, 44), 30, Color.White, TextAnchor.MiddleLeft);
        bar.Label("ScoreCaption", "share of life", At.Centre, new Vector2(300, 50), new Vector2(240, 44), 30, Color.FromHex(0xD6DAE3), TextAnchor.MiddleRight);

        // The bars lie on top of each other and fill from the left: pink at the back, the player's in
        // front, so that each faction shows as a band of its own colour.
        var frame = bar.In(bar.Img("TrackFrame", At.Centre, new Vector2(128, -16), new Vector2(516, 64), Color.FromHex(0xFFFFFF, 0.9f), radius: 32));
        var track = frame.In(frame.Img("Track", At.Centre, Vector2.Zero, new Vector2(500, 50), Color.FromHex(0x3A4152), radius: 25));
        Image Score(string name)
        {
            var img = track.Img(name, At.Centre, Vector2.Zero, new Vector2(500, 50), Color.White, radius: 25);
            img.filled = true;
            img.fillAmount = 0;
            return img;
        }
        pn.imgEnergyPink = Score("imgEnergyPink");
        pn.imgEnergyYellow = Score("imgEnergyYellow");
        pn.imgEnergyGreen = Score("imgEnergyGreen");
        pn.imgEnergyPurple = Score("imgEnergyPurple");
        pn.imgEnergyPlayer = Score("imgEnergyPlayer");
        // Each band carries its faction's marker, so the score reads without the colours.
        var bandMarks = track.t.gameObject.AddComponent<ScoreBarMarkers>();
        bandMarks.panel = pn;
        bandMarks.track = track.t.gameObject.GetComponent<RectTransform>();
        foreach (var f in Factions.ScoreStack)
            if (f.MarkerSprite is { } shape)
                bandMarks.markers.Add((f.type, track.Img("Marker" + f.displayName, At.Centre, Vector2.Zero, new Vector2(34, 34), Color.FromHex(0x1E2230, 0.7f), shape)));
        track.Img("Shine", At.Top, new Vector2(0, 14), new Vector2(470, 12), Color.FromHex(0xFFFFFF, 0.28f), radius: 6);

        // First-time hints, one at a time: a title and a line under it. On a canvas of their own beneath the
        // towers' labels, so a hint that cannot help standing over a label is drawn under it.
        var hintRoot = UiKit.Canvas(canvas.gameObject.world, "HintCanvas", MatchHints.CanvasOrder);
        hintRoot.AddComponent<InterfaceShape>();
        var hintCanvas = new Ui(hintRoot.transform);
        var hint = hintCanvas.Img("Hint", At.Top, new Vector2(0, 2290), new Vector2(1080, 190), Glass, radius: 60);
        var hints = pn.gameObject.AddComponent<MatchHints>();
        hints.title = hintCanvas.In(hint).Label("Title", "", At.Centre, new Vector2(0, -38), new Vector2(1040, 80), 50, Color.White);
        hints.body = hintCanvas.In(hint).Label("Text", "", At.Centre, new Vector2(0, 40), new Vector2(1040, 70), 38, Color.FromHex(0xDCE6F5));
        hint.gameObject.SetActive(false);
        hints.hint = hint.gameObject;
        // Zoomed in: where the towers out of view lie, by side and owner.
        var offView = pn.gameObject.AddComponent<OffViewMarkers>();
        for (var i = 0; i < 4 * Factions.All.Count; i++)
        {
            var pill = ui.Img("OffViewMarker", At.TopLeft, Vector2.Zero, OffViewMarkers.MarkerSize, Color.White, radius: OffViewMarkers.MarkerSize.Y / 2);
            var shape = ui.In(pill).Img("Shape", At.Centre, new Vector2(-30, 0), new Vector2(40, 40), Color.FromHex(0x1E2230, 0.75f), Sprites.Circle);
            var count = ui.In(pill).Label("Count", "1", At.Centre, new Vector2(24, -2), new Vector2(70, 60), 44, Color.White, outline: true);
            pill.gameObject.SetActive(false);
            offView.markers.Add((pill, shape, count));
        }
        PowerButtons.Build(pn);
        return pn;
    }
}
