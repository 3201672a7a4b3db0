/*
 * Lays out the home screen once, while the main canvas is being built, and returns the panel
 * component holding the references it uses later. Pieces are added back to front, because a later
 * one is drawn over an earlier one. Presses go to handlers on the main canvas, or to small row
 * components added to the panel itself. The settings hang from a drawer that rests under the gear
 * button, so the drawer and its rows are built before the gear. Positions run from the named
 * anchor to a piece's centre, with y growing downwards.
 */
using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.PanelColors;

namespace Stickline.Game;

/// <summary>The home panel: a sky over hills with the game at a glance, the level, play, the shop and the settings drawer.</summary>
public static class HomePanel
{
    private static readonly Color Sky = Color.FromHex(0x3A8DF0);
    /// <summary>
    /// Shared by the meadow, the near hill and the ground, so the three overlapping shapes read as
    /// one piece of land.
    /// </summary>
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
        // A meadow across the whole width, so a landscape window's hills stand on ground from edge to edge.
        var meadow = ui.Img("Meadow", At.Bottom, Vector2.Zero, new Vector2(0, 900), Hill).GetComponent<RectTransform>()!;
        // With y growing downwards, y = 1 is the bottom edge. The anchors span the full width, to
        // which the width of 0 adds nothing, and the pivot on the lower edge makes the 900 of
        // height stand up from the bottom.
        meadow.anchorMin = new Vector2(0, 1);
        meadow.anchorMax = new Vector2(1, 1);
        meadow.pivot = new Vector2(0.5f, 1);
        meadow.anchoredPosition = Vector2.Zero;
        ui.Img("HillNear", At.Bottom, new Vector2(260, -700), new Vector2(2100, 1700), Hill, Sprites.Circle);
        ui.Img("Ground", At.Bottom, new Vector2(0, -200), new Vector2(1125, 400), Hill);

        ui.Label("Title", "STICKLINE", At.Top, new Vector2(0, 540), new Vector2(1100, 240), 190, Color.White, outline: true);
        ui.Label("Tagline", "draw the lines, take the towers", At.Top, new Vector2(0, 690), new Vector2(1000, 90), 58, Color.FromHex(0xE6F0FF), outline: true);
        Illustration(ui, palette);

        var levelPill = ui.Img("LevelPill", At.Top, new Vector2(0, 1900), new Vector2(420, 110), Glass, radius: 55);
        var levelText = ui.In(levelPill).Label("txtLevel", "LEVEL 1", At.Centre, Vector2.Zero, new Vector2(420, 110), 66, Color.White);
        home.gameObject.AddComponent<HomeLevelLabel>().text = levelText;
        ui.Button("btnPlay", "PLAY", At.Top, new Vector2(0, 2100), new Vector2(660, 200), Green, mc.ClickBtnPlayGame, ButtonIcon.Chevron, fontSize: 104);
        ui.Button("btnLevelMap", "MAP", At.Top, new Vector2(335, 1900), new Vector2(210, 110), Violet, mc.ClickShowLevelMap, fontSize: 54, depth: 10);
        var custom = ui.Button("btnCustom", "CUSTOM", At.Top, new Vector2(-335, 1900), new Vector2(210, 110), Blue, mc.ClickShowCustom, fontSize: 44, depth: 10);
        var versus = ui.Button("btnVersus", "VERSUS", At.Top, new Vector2(0, 1765), new Vector2(360, 96), Violet, mc.ClickShowVersus, fontSize: 48, depth: 10);
        ui.Button("btnShop", "CHARACTERS", At.Top, new Vector2(0, 2305), new Vector2(580, 136), Orange, mc.ClickShowShopBuyCharacterPlayer, ButtonIcon.Person, fontSize: 60, depth: 12);

        home.txtCountCoin = ui.CoinPill("CoinBox");
        ui.FlatButton("btnStats", "STATS", At.Top, new Vector2(0, 130), new Vector2(240, 100), Glass, mc.ClickShowStats, 46).OnClickSound();
        // Today's daily map in one press, where the host gives a date.
        if (home.world.Host.Today is not null)
            ui.FlatButton("btnDailyHome", "DAILY", At.Top, new Vector2(-265, 130), new Vector2(200, 100), Glass, mc.ClickPlayDaily, 46).OnClickSound();

        // The drawer comes before its button, so the button covers it while it is tucked in.
        var dialog = ui.Img("SettingsDialog", At.TopLeft, MainCanvasBuilder.DialogTucked, new Vector2(136, 136), Glass, radius: 68);
        home.btnSound = ui.In(dialog).SoundSwitch(mc, 116);
        home.imgSoundOn = Sprites.SoundOn;
        home.imgSoundOff = Sprites.SoundOff;
        // Must run before the next two lines: it adds the SettingsCard component that they fetch,
        // and without it the lookup would give null.
        SettingsRows(ui.In(dialog), home, mc);
        // Both buttons lie where the open card comes down. With the drawer out at y 300 its top
        // edge is at 232, so the card reaches from 388 to 1958, over VERSUS at 1765 and CUSTOM at
        // 1900. A button moved into that span needs adding here too.
        home.GetComponent<SettingsCard>()!.coveredWhileOpen.Add(custom.gameObject);
        home.GetComponent<SettingsCard>()!.coveredWhileOpen.Add(versus.gameObject);
        // The drawer travels 170 down, from 130 to 300. Both it and the gear are 136 high, so 34
        // stays free between them when it is out.
        home.animBtnSetting = PanelKit.Drawer(home, dialog.GetComponent<RectTransform>()!, MainCanvasBuilder.DialogTucked, MainCanvasBuilder.DialogOut, MainCanvasBuilder.DialogSlideSeconds);

        // Same place and size as the tucked drawer, and fully opaque: with the plain Glass colour
        // the sound switch could show through.
        var gear = ui.Round("btnSetting", At.TopLeft, MainCanvasBuilder.DialogTucked, 136, Glass.WithAlpha(1), mc.ShowSetting);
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
        // Card coordinates count from its top-left corner. The card starts 156 below the drawer's
        // top, which leaves 20 under the drawer's own 136. The height is fixed by hand, so a new
        // row means raising it and shifting what follows.
        const float width = 740;
        const float height = 1570;
        var cardImg = drawer.Img("SettingsCard", At.TopLeft, new Vector2(width / 2, 156 + height / 2), new Vector2(width, height), Glass.WithAlpha(1), radius: 48, raycast: true);
        var card = drawer.In(cardImg);
        home.gameObject.AddComponent<SettingsCard>().card = cardImg.gameObject;
        // Hidden from the start, and the rows below are still added to it while it is inactive.
        // Lookups among its children have to allow for that.
        cardImg.gameObject.SetActive(false);

        var stateColour = Color.FromHex(0xB8C0D0);
        Caption(card, "Pause", "Pause when away", "when the window loses focus", 110);
        // The switch gets two separate functions, one to change the setting and one to read it
        // from the world, so its look does not depend on counting presses.
        var pause = Switch(card, "btnPauseOnFocusLoss", "txtPauseOnFocusLoss", 110, mc.TurnOnOffPauseOnFocusLoss, FocusLossSetting.PausesOnFocusLoss);
        // Hung from the knob rather than the track, so the ring moves along when the knob slides.
        pause.inside.In(pause.knob).Img("Mark", At.Centre, Vector2.Zero, new Vector2(52, 52), Ink, Sprites.Ring);

        // Two more rows: the colour-blind palette (a switch) and bringing the first-time hints back.
        var rows = home.gameObject.AddComponent<PaletteAndHintRows>();
        Caption(card, "ColourBlind", "Colour-blind", "for red-green blindness", 290);
        var palette = Switch(card, "btnColourBlind", "txtColourBlind", 290, rows.ToggleColourBlind, ColourPalette.ColourBlind);
        palette.inside.In(palette.knob).Img("Mark", At.Centre, Vector2.Zero, new Vector2(44, 44), Ink, Sprites.Diamond);
        card.Label("HintsCaption", PaletteAndHintRows.ShowHints, At.TopLeft, new Vector2(40 + 250, 445), new Vector2(500, 90), 52, Color.White, TextAnchor.MiddleLeft);
        // This caption and note repeat the offsets of Caption, 25 above and 40 below the row's
        // 470, but are written out because the note's label has to be kept for the row component.
        rows.hintsNote = card.Label("HintsNote", PaletteAndHintRows.HintsOnce, At.TopLeft, new Vector2(40 + 250, 510), new Vector2(500, 60), 34, stateColour, TextAnchor.MiddleLeft);
        // An action, not a switch: a button that says what it does.
        var hintsImg = card.Img("btnShowHints", At.TopRight, new Vector2(-130, 470), new Vector2(210, 100), Blue, radius: 50, raycast: true);
        var hints = hintsImg.gameObject.AddComponent<Button>();
        hints.OnClickSound().OnClick(rows.ShowHintsAgain);
        card.In(hintsImg).Img("Mark", At.Left, new Vector2(42, 0), new Vector2(40, 40), Color.White, Sprites.Flag);
        rows.hintsButton = card.In(hintsImg).Label("Caption", "SHOW", At.Centre, new Vector2(26, 0), new Vector2(130, 90), 36, Color.White, outline: true);

        // The opponents' difficulty: one button that steps Relaxed, Normal, Hard and shows the choice.
        var difficulty = home.gameObject.AddComponent<DifficultyRow>();
        card.Label("DifficultyCaption", "Difficulty", At.TopLeft, new Vector2(40 + 250, 615), new Vector2(500, 90), 52, Color.White, TextAnchor.MiddleLeft);
        card.Label("DifficultyNote", "how the computer plays", At.TopLeft, new Vector2(40 + 250, 680), new Vector2(500, 60), 34, Color.FromHex(0xB8C0D0), TextAnchor.MiddleLeft);
        var pick = card.FlatButton("btnDifficulty", "NORMAL", At.TopRight, new Vector2(-145, 640), new Vector2(230, 100), Blue, difficulty.Cycle, 42);
        pick.OnClickSound();
        // FlatButton makes its own label, so it is looked up afterwards. The card is already
        // inactive here, and a search that skipped inactive objects would find no label.
        difficulty.caption = pick.GetComponentInChildren<Text>(includeInactive: true);

        // The two volumes, a step of ten at a time.
        Volume(card, "Music", "Music", 810, mc.StepMusicVolume, SoundSettings.Music);
        // A volume row reaches 98 below its y, so this one ends at 1078, just above the rule at
        // 1085.
        Volume(card, "Effects", "Effects", 980, mc.StepEffectsVolume, SoundSettings.Effects);

        // Shifts the whole key section at once: rule, title and list all add it to their own
        // offsets.
        const float keysAt = 880;
        card.Img("Rule", At.Top, new Vector2(0, 205 + keysAt), new Vector2(width - 80, 4), Color.FromHex(0xFFFFFF, 0.25f));
        card.Label("KeysTitle", "KEYS", At.TopLeft, new Vector2(40 + 250, 250 + keysAt), new Vector2(500, 70), 46, Gold, TextAnchor.MiddleLeft);
        for (var i = 0; i < KeyList.Length; i++)
        {
            // Seven keys put the last row at 310 + 880 + 6 * 50 = 1490, ending at 1515, right
            // above the version line that begins at 1516. An eighth key needs a taller card.
            var y = 310 + keysAt + i * 50;
            card.Label("Key", KeyList[i].keys, At.TopLeft, new Vector2(40 + 110, y), new Vector2(220, 50), 38, Color.White, TextAnchor.MiddleLeft);
            card.Label("Does", KeyList[i].action, At.TopLeft, new Vector2(270 + 235, y), new Vector2(470, 50), 38, Color.FromHex(0xD6DAE3), TextAnchor.MiddleLeft);
        }

        // Small, at the foot of the card: the build a bug report comes from, as the host gives it.
        var version = home.world.Host.Version;
        // An empty version adds no label at all, rather than the bare game name.
        if (version.Length > 0)
            card.Label("txtVersion", "Stickline " + version, At.TopLeft, new Vector2(width / 2, height - 32), new Vector2(width - 80, 44), 30, Color.FromHex(0x9AA3B5));
    }

    private static void Caption(Ui card, string name, string caption, string note, float y)
    {
        // The y given is the centre of the control on the right, and the two lines stand around
        // it. A label 500 wide centred at 40 + 250 starts at the left margin of 40.
        card.Label(name + "Caption", caption, At.TopLeft, new Vector2(40 + 250, y - 25), new Vector2(500, 90), 52, Color.White, TextAnchor.MiddleLeft);
        card.Label(name + "Note", note, At.TopLeft, new Vector2(40 + 250, y + 40), new Vector2(500, 60), 34, Color.FromHex(0xB8C0D0), TextAnchor.MiddleLeft);
    }

    /// <summary>A track with a knob that slides to the right and turns green while on; its icon stands beside it.</summary>
    private static (Ui inside, GameObject knob) Switch(Ui card, string name, string stateName, float y, Action onClick, Func<World, bool> read)
    {
        // Builds the off position: grey track, knob 50 left of centre, the word in the space on
        // the right. SwitchLook receives the parts and the reader for showing the real state.
        var track = card.Img(name, At.TopRight, new Vector2(-130, y), new Vector2(200, 100), Color.FromHex(0x5A6275), radius: 50, raycast: true);
        var b = track.gameObject.AddComponent<Button>();
        b.OnClickSound().OnClick(onClick);
        var inside = card.In(track);
        var state = inside.Label(stateName, "OFF", At.Centre, new Vector2(42, 0), new Vector2(110, 80), 38, Color.White, outline: true);
        var knob = inside.Img("Knob", At.Centre, new Vector2(-50, 0), new Vector2(84, 84), Color.White, Sprites.Circle);
        var look = track.gameObject.AddComponent<SwitchLook>();
        look.read = read;
        look.track = track;
        look.knob = knob.GetComponent<RectTransform>();
        look.state = state;
        // The knob goes back to the caller with the track's drawing context, so that each switch
        // can hang a mark of its own on it.
        return (inside, knob.gameObject);
    }

    /// <summary>A volume row: its name, a minus, ten steps and a plus.</summary>
    private static void Volume(Ui card, string name, string caption, float y, Action<int> step, Func<World, int> read)
    {
        card.Label(name + "Caption", caption, At.TopLeft, new Vector2(40 + 120, y - 40), new Vector2(240, 80), 52, Color.White, TextAnchor.MiddleLeft);
        var value = card.Label("txt" + name + "Volume", "100%", At.TopRight, new Vector2(-130, y - 40), new Vector2(200, 70), 42, Gold);
        // Added to the card itself, so the card carries one of these for each volume row and a
        // lookup by type would not tell them apart.
        var look = card.t.gameObject.AddComponent<VolumeLook>();
        look.read = read;
        look.value = value;
        // The buttons pass only a direction, -1 or 1; how much that changes the volume is up to
        // the handler.
        var down = card.Round("btn" + name + "Down", At.TopLeft, new Vector2(95, y + 50), 96, Color.FromHex(0xFFFFFF, 0.14f), () => step(-1));
        card.In(down).Label("Sign", "-", At.Centre, new Vector2(0, -4), new Vector2(96, 96), 70, Color.White);
        var up = card.Round("btn" + name + "Up", At.TopRight, new Vector2(-95, y + 50), 96, Color.FromHex(0xFFFFFF, 0.14f), () => step(1));
        card.In(up).Label("Sign", "+", At.Centre, new Vector2(0, -4), new Vector2(96, 96), 70, Color.White);
        // Bars are 34 wide and 40 apart, each 4 taller than the last and centred on one line, so
        // they grow both up and down. Ten of them run from x 193 to 587, and the plus button
        // begins at 597, so more steps would run under it.
        for (var i = 0; i < SoundSettings.Steps; i++)
            look.steps.Add(card.Img(name + "Step", At.TopLeft, new Vector2(190 + i * 40 + 20, y + 50), new Vector2(34, 30 + i * 4), Color.White, radius: 8));
    }

    /// <summary>Three towers joined by dotted lines on the hill: the game at a glance, in the faction colours of the palette in use.</summary>
    private static void Illustration(Ui ui, Palette palette)
    {
        var blue = new Vector2(-300, 1560);
        var grey = new Vector2(40, 1330);
        var red = new Vector2(330, 1600);
        // Dots come before the towers, so the towers cover the ends of the lines. Both lines run
        // from a coloured tower to the grey one, in the colour of the side they start from.
        Dots(ui, blue, grey, palette.blue.color, FactionType.Player);
        Dots(ui, red, grey, palette.pink.color, FactionType.OpponentRed);
        Tower(ui, "Blue", blue, palette.blue.color, FactionType.Player, "12");
        Tower(ui, "Grey", grey, palette.neutral.color, FactionType.Neutral, "5");
        Tower(ui, "Red", red, palette.pink.color, FactionType.OpponentRed, "9");
    }

    private static void Dots(Ui ui, Vector2 from, Vector2 to, Color color, FactionType faction)
    {
        // Six gaps give five dots, leaving out the two centres. On the blue line, about 410 long,
        // they are some 68 apart, so the first and last lie under the towers of radius 115 and
        // three are seen. The float cast matters: whole-number division would put each dot on the
        // starting tower.
        const int n = 6;
        for (var i = 1; i < n; i++)
            Tint(ui.Img("Dot", At.Top, Vector2.Lerp(from, to, i / (float)n), new Vector2(30, 30), color, Sprites.Circle), faction, 1f);
    }

    private static void Tower(Ui ui, string name, Vector2 at, Color color, FactionType faction, string life)
    {
        // Used twice on purpose: for the colour drawn now, and for the tint component, which needs
        // the same factor to keep the shadow darker than its tower.
        const float shadowShade = 0.65f;
        // Drawn before the tower and 16 lower, so only a crescent shows beneath it.
        Tint(ui.Img(name + "Shadow", At.Top, at + new Vector2(0, 16), new Vector2(230, 230), color.Scaled(shadowShade), Sprites.Circle), faction, shadowShade);
        var tower = ui.Img(name + "Tower", At.Top, at, new Vector2(230, 230), color, Sprites.Circle);
        Tint(tower, faction, 1f);
        var body = ui.In(tower);
        body.Img("Ring", At.Centre, Vector2.Zero, new Vector2(170, 170), Color.FromHex(0xFFFFFF, 0.35f), Sprites.Ring);
        body.Label("Life", life, At.Centre, Vector2.Zero, new Vector2(200, 120), 80, Color.White, outline: true);
    }

    private static void Tint(Image img, FactionType faction, float shade)
    {
        // The image already has its colour; this records which faction the colour belongs to and
        // how far it is darkened, where 1 means the plain colour.
        var tint = img.gameObject.AddComponent<FactionTint>();
        tint.faction = faction;
        tint.shade = shade;
    }
}
