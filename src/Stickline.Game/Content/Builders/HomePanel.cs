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
        ui.Button("btnLevelMap", "MAP", At.Top, new Vector2(335, 1900), new Vector2(210, 110), Violet, mc._ClickShowLevelMap, fontSize: 54, depth: 10);
        ui.Button("btnCustom", "CUSTOM", At.Top, new Vector2(-335, 1900), new Vector2(210, 110), Blue, mc._ClickShowCustom, fontSize: 44, depth: 10);
        ui.Button("btnShop", "CHARACTERS", At.Top, new Vector2(0, 2305), new Vector2(580, 136), Orange, mc._ClickShowShopBuyCharectorPlayer, ButtonIcon.Person, fontSize: 60, depth: 12);

        home.txtCountCoin = ui.CoinPill("CoinBox");
        ui.FlatButton("btnStats", "STATS", At.Top, new Vector2(0, 130), new Vector2(240, 100), Glass, mc._ClickShowStats, 46).OnClick(PanelKit.ClickSound);

        // The drawer comes before its button, so the button covers it while it is tucked in.
        var dialog = ui.Img("SettingsDialog", At.TopLeft, MainCanvasBuilder.DialogTucked, new Vector2(136, 136), Glass, radius: 68);
        home.btnSound = ui.In(dialog).SoundSwitch(mc, 116);
        home.imgSoundOn = Sprites.SoundOn;
        home.imgSoundOff = Sprites.SoundOff;
        SettingsRows(ui.In(dialog), home, mc);
        home.animBtnSetting = PanelKit.Drawer(home, dialog.GetComponent<RectTransform>()!, MainCanvasBuilder.DialogTucked, MainCanvasBuilder.DialogOut, MainCanvasBuilder.DialogSlideSeconds);

        var gear = ui.Round("btnSetting", At.TopLeft, MainCanvasBuilder.DialogTucked, 136, Glass.WithAlpha(1), mc._ShowSetting);
        ui.In(gear).GearGlyph(84, Glass.WithAlpha(1));
        home.btnSetting = gear.transform;
        return home;
    }

    /// <summary>What the keys do, as the settings list them: key, then action.</summary>
    public static readonly (string keys, string action)[] KeyList =
    {
        ("Esc", "pause, resume, back"),
        ("Space  P", "pause, resume"),
        ("R", "restart the level"),
        ("1  2", "the two powers"),
        ("F", "speed 1× 2× 3×"),
        ("Enter", "play, next, continue"),
        ("F11", "fullscreen"),
    };

    /// <summary>
    /// Below the sound switch, shown while the drawer is out: the switch for pausing when the window loses
    /// focus, and the keys. Hung from the drawer, so it slides with it.
    /// </summary>
    private static void SettingsRows(Ui drawer, pnHome home, MainCanvas mc)
    {
        const float width = 780;
        const float height = 1340;
        var cardImg = drawer.Img("SettingsCard", At.TopLeft, new Vector2(width / 2, 156 + height / 2), new Vector2(width, height), Glass.WithAlpha(1), radius: 48, raycast: true);
        var card = drawer.In(cardImg);
        home.gameObject.AddComponent<SettingsCard>().card = cardImg.gameObject;
        cardImg.gameObject.SetActive(false);

        card.Label("PauseCaption", "Pause when away", At.TopLeft, new Vector2(40 + 250, 85), new Vector2(500, 90), 52, Color.White, TextAnchor.MiddleLeft);
        card.Label("PauseNote", "when the window loses focus", At.TopLeft, new Vector2(40 + 250, 150), new Vector2(500, 60), 38, Color.FromHex(0xB8C0D0), TextAnchor.MiddleLeft);
        var state = card.Label("txtPauseOnFocusLoss", "ON", At.TopRight, new Vector2(-205, 110), new Vector2(110, 80), 46, Gold);
        var toggle = card.Round("btnPauseOnFocusLoss", At.TopRight, new Vector2(-90, 110), 116, Color.FromHex(0xFFFFFF, 0.14f), mc._TurnOnOffPauseOnFocusLoss);
        var mark = card.In(toggle).Img("Mark", At.Centre, Vector2.Zero, new Vector2(96, 96), Color.White, Sprites.Ring);
        var look = toggle.gameObject.AddComponent<FocusLossMark>();
        look.image = mark;
        look.state = state;
        look.offSprite = Sprites.Cross;

        // Two more rows: the colour-blind palette (a switch) and bringing the first-time hints back.
        var rows = home.gameObject.AddComponent<PaletteAndHintRows>();
        card.Label("ColourBlindCaption", "Colour-blind", At.TopLeft, new Vector2(40 + 250, 265), new Vector2(500, 90), 52, Color.White, TextAnchor.MiddleLeft);
        card.Label("ColourBlindNote", "for red-green blindness", At.TopLeft, new Vector2(40 + 250, 330), new Vector2(500, 60), 38, Color.FromHex(0xB8C0D0), TextAnchor.MiddleLeft);
        rows.colourBlindState = card.Label("txtColourBlind", "OFF", At.TopRight, new Vector2(-205, 290), new Vector2(110, 80), 46, Gold);
        var palette = card.Round("btnColourBlind", At.TopRight, new Vector2(-90, 290), 116, Color.FromHex(0xFFFFFF, 0.14f), rows.ToggleColourBlind);
        card.In(palette).Img("Mark", At.Centre, Vector2.Zero, new Vector2(64, 64), Color.White, Sprites.Diamond);
        card.Label("HintsCaption", PaletteAndHintRows.ShowHints, At.TopLeft, new Vector2(40 + 250, 445), new Vector2(500, 90), 52, Color.White, TextAnchor.MiddleLeft);
        rows.hintsNote = card.Label("HintsNote", PaletteAndHintRows.HintsOnce, At.TopLeft, new Vector2(40 + 250, 510), new Vector2(500, 60), 38, Color.FromHex(0xB8C0D0), TextAnchor.MiddleLeft);
        var hints = card.Round("btnShowHints", At.TopRight, new Vector2(-90, 470), 116, Color.FromHex(0xFFFFFF, 0.14f), rows.ShowHintsAgain);
        card.In(hints).Img("Mark", At.Centre, Vector2.Zero, new Vector2(64, 64), Color.White, Sprites.Flag);

        // The opponents' difficulty: one button that steps Relaxed, Normal, Hard and shows the choice.
        var difficulty = home.gameObject.AddComponent<DifficultyRow>();
        card.Label("DifficultyCaption", "Difficulty", At.TopLeft, new Vector2(40 + 250, 625), new Vector2(500, 90), 52, Color.White, TextAnchor.MiddleLeft);
        card.Label("DifficultyNote", "how the computer plays", At.TopLeft, new Vector2(40 + 250, 690), new Vector2(500, 60), 38, Color.FromHex(0xB8C0D0), TextAnchor.MiddleLeft);
        var pick = card.FlatButton("btnDifficulty", "NORMAL", At.TopRight, new Vector2(-150, 650), new Vector2(230, 96), Color.FromHex(0xFFFFFF, 0.14f), difficulty.Cycle, 42);
        pick.OnClick(PanelKit.ClickSound);
        difficulty.caption = pick.GetComponentInChildren<Text>(includeInactive: true);

        const float keysAt = 540;
        card.Img("Rule", At.Top, new Vector2(0, 215 + keysAt), new Vector2(width - 80, 4), Color.FromHex(0xFFFFFF, 0.25f));
        card.Label("KeysTitle", "KEYS", At.TopLeft, new Vector2(40 + 250, 275 + keysAt), new Vector2(500, 80), 50, Gold, TextAnchor.MiddleLeft);
        for (var i = 0; i < KeyList.Length; i++)
        {
            var y = 345 + keysAt + i * 62;
            card.Label("Key", KeyList[i].keys, At.TopLeft, new Vector2(40 + 110, y), new Vector2(220, 60), 44, Color.White, TextAnchor.MiddleLeft);
            card.Label("Does", KeyList[i].action, At.TopLeft, new Vector2(270 + 235, y), new Vector2(470, 60), 44, Color.FromHex(0xD6DAE3), TextAnchor.MiddleLeft);
        }
    }

    /// <summary>Three towers joined by dotted lines on the hill: the game at a glance, in the faction colours of the palette in use.</summary>
    private static void Illustration(Ui ui, Palette palette)
    {
        var blue = new Vector2(-300, 1560);
        var grey = new Vector2(40, 1330);
        var red = new Vector2(330, 1600);
        Dots(ui, blue, grey, palette.blue.color, FactionType.Player);
        Dots(ui, red, grey, palette.pink.color, FactionType.OpponentRed);
        Tower(ui, "Blue", blue, palette.blue.color, FactionType.Player, "12");
        Tower(ui, "Grey", grey, palette.neutral.color, FactionType.Neutral, "5");
        Tower(ui, "Red", red, palette.pink.color, FactionType.OpponentRed, "9");
    }

    private static void Dots(Ui ui, Vector2 from, Vector2 to, Color color, FactionType faction)
    {
        const int n = 6;
        for (var i = 1; i < n; i++)
            Tint(ui.Img("Dot", At.Top, Vector2.Lerp(from, to, i / (float)n), new Vector2(30, 30), color, Sprites.Circle), faction, 1f);
    }

    private static void Tower(Ui ui, string name, Vector2 at, Color color, FactionType faction, string life)
    {
        const float shadowShade = 0.65f;
        Tint(ui.Img(name + "Shadow", At.Top, at + new Vector2(0, 16), new Vector2(230, 230), color.Scaled(shadowShade), Sprites.Circle), faction, shadowShade);
        var tower = ui.Img(name + "Tower", At.Top, at, new Vector2(230, 230), color, Sprites.Circle);
        Tint(tower, faction, 1f);
        var body = ui.In(tower);
        body.Img("Ring", At.Centre, Vector2.Zero, new Vector2(170, 170), Color.FromHex(0xFFFFFF, 0.35f), Sprites.Ring);
        body.Label("Life", life, At.Centre, Vector2.Zero, new Vector2(200, 120), 80, Color.White, outline: true);
    }

    private static void Tint(Image img, FactionType faction, float shade)
    {
        var tint = img.gameObject.AddComponent<FactionTint>();
        tint.faction = faction;
        tint.shade = shade;
    }
}
