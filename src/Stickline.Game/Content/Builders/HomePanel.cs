using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.PanelColors;

namespace Stickline.Game;

/// <summary>The home panel: a sky over hills with the game at a glance, the level, play, the shop and the settings drawer.</summary>
public static class HomePanel
{
    private static readonly Color Sky = Color.FromHex(0x3A8DF0);
    private static readonly Color Hill = Color.FromHex(0x5CC46A);
    private static readonly Color HillFar = Color.FromHex(0x7ED08A);

    public static pnHome Build(Transform canvas, MainCanvas mc, Palette palette)
    {
        var home = PanelKit.Panel<pnHome>(canvas, "pnHome", out var ui);
        ui.Fill("Sky", Sky);
        ui.Img("Glow", At.Top, new Vector2(0, 520), new Vector2(1500, 1500), Color.FromHex(0xFFFFFF, 0.07f), Sprites.Circle);
        ui.Img("Cloud1", At.Top, new Vector2(-330, 930), new Vector2(360, 130), Color.FromHex(0xFFFFFF, 0.22f), radius: 65);
        ui.Img("Cloud2", At.Top, new Vector2(360, 1040), new Vector2(300, 110), Color.FromHex(0xFFFFFF, 0.18f), radius: 55);
        ui.Img("HillFar", At.Bottom, new Vector2(-420, -1020), new Vector2(1300, 1300), HillFar, Sprites.Circle);
        ui.Img("HillNear", At.Bottom, new Vector2(260, -700), new Vector2(2100, 1700), Hill, Sprites.Circle);
        ui.Img("Ground", At.Bottom, new Vector2(0, -200), new Vector2(1125, 400), Hill);

        ui.Label("Title", "STICKLINE", At.Top, new Vector2(0, 540), new Vector2(1100, 240), 190, Color.White, outline: true);
        ui.Label("Tagline", "draw the lines, take the towers", At.Top, new Vector2(0, 690), new Vector2(1000, 90), 58, Color.FromHex(0xE6F0FF), outline: true);
        Illustration(ui, palette);

        var levelPill = ui.Img("LevelPill", At.Top, new Vector2(0, 1900), new Vector2(420, 110), Glass, radius: 55);
        var levelText = ui.In(levelPill).Label("txtLevel", "LEVEL 1", At.Centre, Vector2.Zero, new Vector2(420, 110), 66, Color.White);
        home.gameObject.AddComponent<HomeLevelLabel>().text = levelText;
        ui.Button("btnPlay", "PLAY", At.Top, new Vector2(0, 2100), new Vector2(660, 200), Green, mc._ClickBtnPlayGame, ButtonIcon.Chevron, fontSize: 104);
        ui.Button("btnShop", "CHARACTERS", At.Top, new Vector2(0, 2305), new Vector2(580, 136), Orange, mc._ClickShowShopBuyCharectorPlayer, ButtonIcon.Person, fontSize: 60, depth: 12);

        home.txtCountCoin = ui.CoinPill("CoinBox");

        // The drawer comes before its button, so the button covers it while it is tucked in.
        var dialog = ui.Img("SettingsDialog", At.TopLeft, MainCanvasBuilder.DialogTucked, new Vector2(136, 136), Glass, radius: 68);
        home.btnSound = ui.In(dialog).SoundSwitch(mc, 116);
        home.imgSoundOn = Sprites.SoundOn;
        home.imgSoundOff = Sprites.SoundOff;
        home.animBtnSetting = PanelKit.Drawer(home, dialog.GetComponent<RectTransform>()!, MainCanvasBuilder.DialogTucked, MainCanvasBuilder.DialogOut, MainCanvasBuilder.DialogSlideSeconds);
        SettingsRows(ui.In(dialog), dialog);

        var gear = ui.Round("btnSetting", At.TopLeft, MainCanvasBuilder.DialogTucked, 136, Glass.WithAlpha(1), mc._ShowSetting);
        ui.In(gear).GearGlyph(84, Glass.WithAlpha(1));
        home.btnSetting = gear.transform;
        return home;
    }

    /// <summary>The rows that slide out under the sound switch: the colour-blind palette and bringing the hints back.</summary>
    private static void SettingsRows(Ui drawer, Image dialog)
    {
        var rows = dialog.gameObject.AddComponent<SettingsRows>();
        rows.drawer = dialog.GetComponent<RectTransform>();
        rows.shut = MainCanvasBuilder.DialogTucked;
        rows.open = MainCanvasBuilder.DialogOut;
        Text Row(string name, Sprite icon, Action onClick)
        {
            // A pill from the drawer's left edge, its icon over the drawer's column, its caption to the right.
            var pill = drawer.Img(name, At.Centre, Vector2.Zero, new Vector2(640, 120), Glass.WithAlpha(0.92f), radius: 60, raycast: true);
            var rt = pill.GetComponent<RectTransform>()!;
            rt.pivot = new Vector2(0, 0.5f);
            rt.anchoredPosition = new Vector2(-68, 0);
            var inside = drawer.In(pill);
            inside.Img("Icon", At.Left, new Vector2(68, 0), new Vector2(64, 64), Color.White, icon);
            var caption = inside.Label("Caption", "", At.Left, new Vector2(380, 0), new Vector2(500, 110), 44, Color.White, TextAnchor.MiddleLeft);
            pill.gameObject.AddComponent<Button>().OnClick(PanelKit.ClickSound).OnClick(onClick);
            rows.rows.Add(rt);
            return caption;
        }
        rows.colourBlindCaption = Row("btnColourBlind", Sprites.Diamond, rows.ToggleColourBlind);
        rows.hintsCaption = Row("btnShowHints", Sprites.Flag, rows.ShowHintsAgain);
    }

    /// <summary>Three towers joined by dotted lines on the hill: the game at a glance.</summary>
    private static void Illustration(Ui ui, Palette palette)
    {
        var blue = new Vector2(-300, 1560);
        var grey = new Vector2(40, 1330);
        var red = new Vector2(330, 1600);
        Dots(ui, blue, grey, palette.blue.color);
        Dots(ui, red, grey, palette.pink.color);
        Tower(ui, "Blue", blue, palette.blue.color, "12");
        Tower(ui, "Grey", grey, palette.neutral.color, "5");
        Tower(ui, "Red", red, palette.pink.color, "9");
    }

    private static void Dots(Ui ui, Vector2 from, Vector2 to, Color color)
    {
        const int n = 6;
        for (var i = 1; i < n; i++)
            ui.Img("Dot", At.Top, Vector2.Lerp(from, to, i / (float)n), new Vector2(30, 30), color, Sprites.Circle);
    }

    private static void Tower(Ui ui, string name, Vector2 at, Color color, string life)
    {
        ui.Img(name + "Shadow", At.Top, at + new Vector2(0, 16), new Vector2(230, 230), color.Scaled(0.65f), Sprites.Circle);
        var body = ui.In(ui.Img(name + "Tower", At.Top, at, new Vector2(230, 230), color, Sprites.Circle));
        body.Img("Ring", At.Centre, Vector2.Zero, new Vector2(170, 170), Color.FromHex(0xFFFFFF, 0.35f), Sprites.Ring);
        body.Label("Life", life, At.Centre, Vector2.Zero, new Vector2(200, 120), 80, Color.White, outline: true);
    }
}
