/*
 * Builds the game's main canvas in one pass: the home, in-game, shop, pause, win and lose panels,
 * with the sound object beside them. The panel builders are made of small helpers for images,
 * labels, buttons and icons, and store in the panel components the texts and images that change
 * later. Buttons are wired to handlers on the MainCanvas component, so it is created before any
 * panel. Siblings made later are drawn over earlier ones, so the order of calls decides what
 * covers what. Two small components at the end pass the canvas to the UI manager and keep the home
 * level caption current.
 */
using System.Globalization;
using System.Numerics;
using Stickline.Engine;

using static Stickline.Game.UiCentred;

namespace Stickline.Game;

/// <summary>
/// The main canvas and its panels, in reference units of a 1125 × 2436 canvas. Every element here is
/// placed by its centre; buttons are a face over a darker shadow that the face sinks onto when pressed.
/// </summary>
public static class MainCanvasBuilder
{
    private static readonly Color Ink = Color.FromHex(0x1E2230);
    private static readonly Color Muted = Color.FromHex(0x6B7385);
    private static readonly Color Sky = Color.FromHex(0x3A8DF0);
    private static readonly Color Hill = Color.FromHex(0x5CC46A);
    private static readonly Color HillFar = Color.FromHex(0x7ED08A);
    private static readonly Color Gold = Color.FromHex(0xFFC83D);
    private static readonly Color GoldDeep = Color.FromHex(0xE8961C);
    private static readonly Color Green = Color.FromHex(0x34C759);
    private static readonly Color Orange = Color.FromHex(0xFF9F1C);
    private static readonly Color Blue = Color.FromHex(0x2F80ED);
    private static readonly Color Violet = Color.FromHex(0x9B51E0);
    /// <summary>
    /// Partly see-through. Where it must hide what lies behind, as on the settings gear, it is used
    /// with its alpha raised to 1.
    /// </summary>
    private static readonly Color Glass = Color.FromHex(0x1E2230, 0.62f);
    private static readonly Color Card = Color.FromHex(0xFFFFFF, 0.97f);
    private static readonly Color Dim = Color.FromHex(0x0B1020, 0.62f);
    // Pictures the host draws that only the panels use.
    private static readonly Sprite ChevronSprite = Sprites.Chevron;
    /// <summary>
    /// An anchor is a fraction of the parent's size, with (0, 0) at its top-left corner. Offsets
    /// from it grow rightwards and downwards, so a positive Y here goes down from the top edge,
    /// while elements anchored at the bottom need a negative Y to be seen.
    /// </summary>
    private static readonly Vector2 TopCentre = new(0.5f, 0);

    /// <summary>Where the settings dialog rests and where it slides to, relative to the top-left corner.</summary>
    public static readonly Vector2 DialogTucked = new(105, 130);
    /// <summary>
    /// Same X as the tucked place, so the slide is straight down by 170 units. The 136-unit dialog
    /// then spans 232 to 368, which leaves 34 units below the gear button, whose lower edge is at
    /// 198.
    /// </summary>
    public static readonly Vector2 DialogOut = new(105, 300);
    public const float DialogSlideSeconds = 0.25f;

    /// <summary>
    /// Creates the objects in the given world and returns the canvas with its six panel fields
    /// filled. The panels made here through Panel start switched off, so the caller still has to
    /// get one shown.
    /// </summary>
    public static MainCanvas Build(World w, Palette palette)
    {
        // ClickSound reads AudioManager.Instance at each press, so this object has to exist before
        // a button can be used.
        new GameObject(w, "AudioManager").AddComponent<AudioManager>();

        var root = UiKit.Canvas(w, "MainCanvas", order: 10);
        var mc = root.AddComponent<MainCanvas>();
        mc.attackIcon = Sprites.Sword;
        mc.defenseIcon = Sprites.Shield;
        // Added after MainCanvas, because its Awake looks that component up on the same object.
        root.AddComponent<UIManagerLink>();

        // The order of these calls is the drawing order. Pause, win and lose come last so that
        // their dim sheets lie over the in-game panel; moved ahead of it, they would be drawn
        // underneath.
        mc.pnHome = BuildHome(root.transform, mc, palette);
        mc.pnGamePlay = BuildGamePlay(root.transform, mc, palette);
        mc.pnBuyStickMan = ShopBuilder.Build(root.transform, mc, palette);
        mc.pnPause = BuildPause(root.transform, mc);
        mc.pnWin = BuildWin(root.transform, mc);
        mc.pnLose = BuildLose(root.transform, mc);
        return mc;
    }

    /// <summary>
    /// Makes a panel stretched over its parent, puts its component on it and leaves it switched
    /// off. The builders go on adding children to the inactive panel, so a half-built one is not
    /// shown.
    /// </summary>
    private static T Panel<T>(Transform parent, string name) where T : Component, new()
    {
        var go = new GameObject(parent.gameObject.world, name, parent);
        go.AddComponent<RectTransform>().Stretch();
        var pn = go.AddComponent<T>();
        go.SetActive(false);
        return pn;
    }

    // ---- home ------------------------------------------------------------------------------------

    private static pnHome BuildHome(Transform parent, MainCanvas mc, Palette palette)
    {
        var home = Panel<pnHome>(parent, "pnHome");
        var t = home.transform;
        UiKit.Fill(t, "Sky", Sky);
        Img(t, "Glow", TopCentre, new Vector2(0, 520), new Vector2(1500, 1500), Color.FromHex(0xFFFFFF, 0.07f), Sprites.Circle);
        Img(t, "Cloud1", TopCentre, new Vector2(-330, 930), new Vector2(360, 130), Color.FromHex(0xFFFFFF, 0.22f), radius: 65);
        Img(t, "Cloud2", TopCentre, new Vector2(360, 1040), new Vector2(300, 110), Color.FromHex(0xFFFFFF, 0.18f), radius: 55);
        // These three hang from the bottom edge, so a more negative Y is higher up. The far hill's
        // top is 1020 + 650 = 1670 units above the edge, the near hill's 700 + 850 = 1550. The
        // ground strip fills the lowest 400 units across the full width of 1125, where the round
        // near hill curves away at the left corner.
        Img(t, "HillFar", new Vector2(0.5f, 1), new Vector2(-420, -1020), new Vector2(1300, 1300), HillFar, Sprites.Circle);
        Img(t, "HillNear", new Vector2(0.5f, 1), new Vector2(260, -700), new Vector2(2100, 1700), Hill, Sprites.Circle);
        Img(t, "Ground", new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(1125, 400), Hill);

        Label(t, "Title", "STICKLINE", TopCentre, new Vector2(0, 540), new Vector2(1100, 240), 190, Color.White, outline: true);
        Label(t, "Tagline", "draw the lines, take the towers", TopCentre, new Vector2(0, 690), new Vector2(1000, 90), 58, Color.FromHex(0xE6F0FF), outline: true);
        Illustration(t, palette);

        var levelPill = Img(t, "LevelPill", TopCentre, new Vector2(0, 1900), new Vector2(420, 110), Glass, radius: 55);
        var levelText = Label(levelPill.transform, "txtLevel", "LEVEL 1", Centre, Vector2.Zero, new Vector2(420, 110), 66, Color.White);
        // The caption above is only a starting text; this component overwrites it with the number
        // held by the level manager.
        home.gameObject.AddComponent<HomeLevelLabel>().text = levelText;
        Btn(t, "btnPlay", "PLAY", TopCentre, new Vector2(0, 2100), new Vector2(660, 200), Green, mc._ClickBtnPlayGame, Icon.Chevron, fontSize: 104);
        ShopBuilder.AddHomeButton(t, mc);

        home.txtCountCoin = CoinPill(t, "CoinBox");

        // The dialog comes before its button, so the button covers it while it is tucked in.
        var dialog = Img(t, "SettingsDialog", Vector2.Zero, DialogTucked, new Vector2(136, 136), Glass, radius: 68);
        var dialogRect = dialog.GetComponent<RectTransform>()!;
        home.btnSound = SoundButton(dialog.transform, mc, 116);
        home.imgSoundOn = Sprites.SoundOn;
        home.imgSoundOff = Sprites.SoundOff;
        // SoundButton puts a SoundMark on the image it returns, which is why the lookup cannot
        // come back null here.
        home.btnSound.gameObject.GetComponent<SoundMark>()!.offSprite = Sprites.SoundOff;
        var anim = dialog.gameObject.AddComponent<Animator>();
        // The second argument of a state is the time spent in it, which Slide turns into a
        // position. Slide clamps that time, so after 0.25 seconds Out and In simply hold their end
        // point and need no further state to rest in. Both start from a fixed end, not from where
        // the dialog happens to be.
        anim.AddState("Tucked", (_, _) => dialogRect.anchoredPosition = DialogTucked, isDefault: true);
        anim.AddState("Out", (_, s) => dialogRect.anchoredPosition = Slide(DialogTucked, DialogOut, s), Triggers.MoveOut);
        anim.AddState("In", (_, s) => dialogRect.anchoredPosition = Slide(DialogOut, DialogTucked, s), Triggers.MoveIn);
        home.animBtnSetting = anim;
        dialog.gameObject.SetActive(false);
        home.gameObject.AddComponent<SettingsDialogRest>().animator = anim;

        // Same centre and the same 136-unit size as the tucked dialog, and fully opaque, so the
        // dialog vanishes behind it. A change to the place or size of one has to be made to the
        // other.
        var gear = RoundButton(t, "btnSetting", Vector2.Zero, DialogTucked, 136, Glass.WithAlpha(1), mc._ShowSetting);
        GearIcon(gear.transform, 84);
        home.btnSetting = gear.transform;
        return home;
    }

    /// <summary>
    /// Position after the given time, fast at first and slowing to a stop (a cubic ease-out).
    /// Half-way, at 0.125 seconds, t is 0.5 and eased is 1 - 0.125 = 0.875, so the dialog going out
    /// is already at Y 130 + 170 × 0.875 = 278.75. Clamping keeps it on the end point for later
    /// times.
    /// </summary>
    private static Vector2 Slide(Vector2 from, Vector2 to, float seconds)
    {
        var t = MathX.Clamp01(seconds / DialogSlideSeconds);
        var eased = 1 - (1 - t) * (1 - t) * (1 - t);
        return Vector2.Lerp(from, to, eased);
    }

    /// <summary>Three towers joined by dotted lines on the hill: the game at a glance.</summary>
    private static void Illustration(Transform t, Palette palette)
    {
        var blue = new Vector2(-300, 1560);
        var grey = new Vector2(40, 1330);
        var red = new Vector2(330, 1600);
        // The dots go in before the towers so that the discs cover the ends of both lines. From
        // blue to grey is about 410 units, so dots stand some 68 apart: the first and last fall
        // within a tower's radius of 115 and the middle three show.
        Dots(t, blue, grey, palette.blue.color);
        Dots(t, red, grey, palette.pink.color);
        Tower(t, "Blue", blue, palette.blue.color, "12");
        Tower(t, "Grey", grey, palette.neutral.color, "5");
        Tower(t, "Red", red, palette.pink.color, "9");
    }

    private static void Dots(Transform t, Vector2 from, Vector2 to, Color color)
    {
        // Number of equal parts of the way, not of dots: the loop runs from 1 to 5, leaving out
        // both ends, where the towers' centres are.
        const int n = 6;
        for (var i = 1; i < n; i++)
            Img(t, "Dot", TopCentre, Vector2.Lerp(from, to, i / (float)n), new Vector2(30, 30), color, Sprites.Circle);
    }

    /// <summary>
    /// The shadow is a darker disc of the same size, made first and set 16 units lower, so only its
    /// bottom rim shows. Ring and number are children of the body and so are placed from its
    /// centre.
    /// </summary>
    private static void Tower(Transform t, string name, Vector2 at, Color color, string life)
    {
        Img(t, name + "Shadow", TopCentre, at + new Vector2(0, 16), new Vector2(230, 230), color.Scaled(0.65f), Sprites.Circle);
        var body = Img(t, name + "Tower", TopCentre, at, new Vector2(230, 230), color, Sprites.Circle);
        Img(body.transform, "Ring", Centre, Vector2.Zero, new Vector2(170, 170), Color.FromHex(0xFFFFFF, 0.35f), Sprites.Ring);
        Label(body.transform, "Life", life, Centre, Vector2.Zero, new Vector2(200, 120), 80, Color.White, outline: true);
    }

    // ---- in-game ---------------------------------------------------------------------------------

    private static pnGamePlay BuildGamePlay(Transform parent, MainCanvas mc, Palette palette)
    {
        var pn = Panel<pnGamePlay>(parent, "pnGamePlay");
        var t = pn.transform;
        var top = Img(t, "TopBar", TopCentre, new Vector2(0, 115), new Vector2(1080, 156), Glass, radius: 78);
        var tb = top.transform;

        // Children of the bar are measured from the bar, here from the middle of its left edge,
        // not from the screen.
        var pause = RoundButton(tb, "btnPause", new Vector2(0, 0.5f), new Vector2(80, 0), 124, Color.FromHex(0xFFFFFF, 0.22f), pn._ClickPause);
        pause.gameObject.AddComponent<PlayOnlyButton>();
        PauseIcon(pause.transform, 60);

        // The row is fitted by hand on the 1080-unit bar: pause covers 18 to 142, this disc 158 to
        // 274, the track frame 290 to 926 and the next-level disc 942 to 1058, with 16 units
        // between neighbours. The frame's offset of 68 from the centre comes from this, so
        // resizing one piece means moving the others.
        var now = Img(tb, "LevelNow", new Vector2(0, 0.5f), new Vector2(216, 0), new Vector2(116, 116), palette.blue.color, Sprites.Circle);
        pn.txtLevelNow = Label(now.transform, "txtLevelNow", "1", Centre, Vector2.Zero, new Vector2(116, 116), 60, Color.White, outline: true);
        var next = Img(tb, "LevelNext", new Vector2(1, 0.5f), new Vector2(-80, 0), new Vector2(116, 116), Color.FromHex(0x8A93A6), Sprites.Circle);
        pn.txtLevelNext = Label(next.transform, "txtLevelNext", "2", Centre, Vector2.Zero, new Vector2(116, 116), 60, Color.White, outline: true);

        // The bars lie on top of each other and fill from the left: pink at the back, the player's in
        // front, so that each faction shows as a band of its own colour.
        var frame = Img(tb, "TrackFrame", Centre, new Vector2(68, 0), new Vector2(636, 72), Color.FromHex(0xFFFFFF, 0.9f), radius: 36);
        // Eight units smaller than the frame on each side, with a corner radius smaller by the
        // same eight (36 and 28), so the light border keeps an even width round the ends.
        var track = Img(frame.transform, "Track", Centre, Vector2.Zero, new Vector2(620, 56), Color.FromHex(0x3A4152), radius: 28);
        // One layer of the track, made empty and white. Nothing of it shows until its fill amount
        // is raised.
        Image Bar(string name)
        {
            var img = Img(track.transform, name, Centre, Vector2.Zero, new Vector2(620, 56), Color.White, radius: 28);
            img.filled = true;
            img.fillAmount = 0;
            return img;
        }
        // Later bars cover earlier ones from the left, so a bar is seen only where it reaches
        // beyond those in front, and its fill has to include theirs. With the player at 0.4 and
        // purple at 0.6, purple shows from 0.4 to 0.6, which is 124 of the 620 units. Another
        // order here would hide the wrong bands.
        pn.imgEnergyPink = Bar("imgEnergyPink");
        pn.imgEnergyYellow = Bar("imgEnergyYellow");
        pn.imgEnergyGreen = Bar("imgEnergyGreen");
        pn.imgEnergyPurple = Bar("imgEnergyPurple");
        pn.imgEnergyPlayer = Bar("imgEnergyPlayer");
        var bandMarks = track.gameObject.AddComponent<ScoreBarMarkers>();
        bandMarks.panel = pn;
        bandMarks.track = track.GetComponent<RectTransform>();
        // Only factions that have a marker shape get one. The markers are made after the bars so
        // that they lie on top, and start in the middle of the track.
        foreach (var f in Factions.ScoreStack)
            if (f.MarkerSprite is { } shape)
                bandMarks.markers.Add((f.type, Img(track.transform, "Marker" + f.displayName, Centre, Vector2.Zero, new Vector2(34, 34), Color.FromHex(0x1E2230, 0.7f), shape)));
        Img(track.transform, "Shine", new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(590, 12), Color.FromHex(0xFFFFFF, 0.28f), radius: 6);

        var hint = Img(t, "Hint", TopCentre, new Vector2(0, 2290), new Vector2(1080, 190), Glass, radius: 60);
        // The component sits on the panel and not on the hint box, so that switching the box off,
        // as is done below, leaves the component itself active.
        var hints = pn.gameObject.AddComponent<MatchHints>();
        hints.title = Label(hint.transform, "Title", "", Centre, new Vector2(0, -38), new Vector2(1040, 80), 50, Color.White);
        hints.body = Label(hint.transform, "Text", "", Centre, new Vector2(0, 40), new Vector2(1040, 70), 38, Color.FromHex(0xDCE6F5));
        hint.gameObject.SetActive(false);
        hints.hint = hint.gameObject;
        PowerButtons.Build(pn);
        return pn;
    }

    // ---- pause -----------------------------------------------------------------------------------

    private static pnPause BuildPause(Transform parent, MainCanvas mc)
    {
        // The dim sheet is the first child, so the card and all on it are drawn over it. Positions
        // of the card's children count from the card's own edges: the three buttons stand 240
        // apart, and the last one ends near 1057 of the card's 1180 units.
        var pn = Panel<pnPause>(parent, "pnPause");
        var t = pn.transform;
        UiKit.Fill(t, "Dim", Dim);
        var card = CardAt(t, "Card", new Vector2(0, 0), new Vector2(900, 1180));
        var c = card.transform;
        Label(c, "Title", "PAUSED", TopCentre, new Vector2(0, 150), new Vector2(800, 150), 124, Ink);
        var level = Label(c, "Level", "LEVEL 1", TopCentre, new Vector2(0, 265), new Vector2(800, 80), 58, Muted);
        pn.gameObject.AddComponent<PlayedLevelLabel>().text = level;

        // A badge on the card's corner, clear of the title.
        Img(c, "SoundBack", new Vector2(1, 0), new Vector2(-40, 40), new Vector2(150, 150), Ink, Sprites.Circle);
        // Same anchor and offset as the dark disc made just before, so the two stay concentric.
        // The speaker is white and needs that disc behind it to be seen against the white card.
        pn.btnSound = SoundButton(c, mc, 120, new Vector2(1, 0), new Vector2(-40, 40));
        pn.imgSoundOn = Sprites.SoundOn;
        pn.imgSoundOff = Sprites.SoundOff;
        pn.btnSound.gameObject.GetComponent<SoundMark>()!.offSprite = Sprites.SoundOff;

        Btn(c, "btnContinue", "CONTINUE", TopCentre, new Vector2(0, 480), new Vector2(700, 180), Green, mc._ClickContinueGamePlay, Icon.Chevron);
        Btn(c, "btnReload", "RESTART", TopCentre, new Vector2(0, 720), new Vector2(700, 180), Orange, mc._ClickReloadGamePlay);
        Btn(c, "btnHome", "HOME", TopCentre, new Vector2(0, 960), new Vector2(700, 180), Blue, mc._ClickBackHome);
        return pn;
    }

    // ---- win -------------------------------------------------------------------------------------

    private static pnWin BuildWin(Transform parent, MainCanvas mc)
    {
        var pn = Panel<pnWin>(parent, "pnWin");
        var t = pn.transform;
        UiKit.Fill(t, "Dim", Dim);
        // Below the in-game bar, which stays in sight under the panel.
        pn.txtCoin = CoinPill(t, "CoinBox", 300);

        // The stars come in from left to right, each delay 0.15 longer than the one before; the
        // last is at rest 0.45 + 0.35 = 0.8 after the start. At X ±250 the side stars just touch
        // the middle one, since half their sizes add up to 105 + 145 = 250.
        Star(t, "StarLeft", new Vector2(-250, 600), 210, 0.15f);
        Star(t, "StarMiddle", new Vector2(0, 540), 290, 0.3f);
        Star(t, "StarRight", new Vector2(250, 600), 210, 0.45f);
        Label(t, "Title", "VICTORY!", TopCentre, new Vector2(0, 800), new Vector2(1100, 200), 170, Color.FromHex(0xFFD84A), outline: true);
        var done = Label(t, "Level", "LEVEL 1 COMPLETE", TopCentre, new Vector2(0, 925), new Vector2(1000, 90), 66, Color.White, outline: true);
        var played = pn.gameObject.AddComponent<PlayedLevelLabel>();
        played.text = done;
        // The leading space keeps the word apart from the level number it follows.
        played.suffix = " COMPLETE";

        var card = CardAt(t, "Reward", new Vector2(0, -30), new Vector2(760, 400));
        var c = card.transform;
        Label(c, "Caption", "REWARD", TopCentre, new Vector2(0, 80), new Vector2(700, 80), 58, Muted);
        CoinIcon(c, "Coin", TopCentre, new Vector2(-150, 240), 150);
        // Aligned left so that the sum starts at the same place beside the coin however many
        // digits it has. The label's left edge is at 120 - 170 = -50, and the coin ends at -150 +
        // 75 = -75.
        pn.txtBonusCoin = Label(c, "txtBonusCoin", "+0", TopCentre, new Vector2(120, 240), new Vector2(340, 170), 140, GoldDeep, TextAnchor.MiddleLeft);

        var ad = Btn(t, "btnX2Coin", "x2 COINS", TopCentre, new Vector2(0, 1620), new Vector2(700, 170), Violet, mc._ClickX2CoinBuyWatchAds, Icon.Ad, fontSize: 70);
        // Btn returns the button on the face, so the gate lands on the face object and not on the
        // holder. The note is a separate label below the button, and the gate gets both its text
        // and its object.
        var gate = ad.gameObject.AddComponent<AdReadyButton>();
        gate.canvas = mc;
        gate.noteText = Label(t, "AdNote", AdReadyButton.NoAdText, TopCentre, new Vector2(0, 1740), new Vector2(900, 60), 44, Color.FromHex(0xD6DAE3));
        gate.note = gate.noteText.gameObject;

        var next = Btn(t, "btnNextGamePlayEnvironment", "NEXT", TopCentre, new Vector2(0, 1910), new Vector2(660, 200), Green, () => mc._ClickNextGamePlayEnvironment(false), Icon.Chevron, fontSize: 100);
        // The button sits on the face, whose parent is the holder with face and shadow. Keeping
        // the holder means that hiding or sliding it takes the shadow along; with the face alone
        // the shadow would stay behind. Btn always puts the face under a holder, so the parent is
        // there.
        pn.btnNextGamePlayEnvironment = next.transform.parent!.gameObject;
        var pop = pn.btnNextGamePlayEnvironment.AddComponent<SlideIn>();
        // Read from the holder instead of written again, so a new position in the call above is
        // followed here. The offset of 260 starts the slide below that place.
        pop.rest = pn.btnNextGamePlayEnvironment.GetComponent<RectTransform>()!.anchoredPosition;
        pop.offset = new Vector2(0, 260);
        return pn;
    }

    /// <summary>
    /// Three star pictures under one holder, so a single SlideIn moves them together. The shade
    /// lies 5% of the size lower and the shine up and to the left: for a size of 290, 14.5 units
    /// down and about 23 left and 29 up. The negative offset makes the star drop in from 300 units
    /// above its rest.
    /// </summary>
    private static void Star(Transform t, string name, Vector2 at, float size, float delay)
    {
        var holder = Node(t, name, TopCentre, at, new Vector2(size, size));
        Img(holder.transform, "Shade", Centre, new Vector2(0, size * 0.05f), new Vector2(size, size), Color.FromHex(0xC27A00), Sprites.Star);
        Img(holder.transform, "Face", Centre, Vector2.Zero, new Vector2(size, size), Color.FromHex(0xFFD23F), Sprites.Star);
        Img(holder.transform, "Shine", Centre, new Vector2(-size * 0.08f, -size * 0.1f), new Vector2(size * 0.32f, size * 0.32f), Color.FromHex(0xFFF3B0), Sprites.Star);
        var pop = holder.AddComponent<SlideIn>();
        pop.rest = at;
        pop.offset = new Vector2(0, -300);
        pop.delay = delay;
        pop.duration = 0.35f;
    }

    // ---- lose ------------------------------------------------------------------------------------

    private static pnLose BuildLose(Transform parent, MainCanvas mc)
    {
        var pn = Panel<pnLose>(parent, "pnLose");
        var t = pn.transform;
        UiKit.Fill(t, "Dim", Color.FromHex(0x1A0B12, 0.68f));
        pn.txtCoin = CoinPill(t, "CoinBox", 300);

        var badge = Img(t, "Badge", TopCentre, new Vector2(0, 650), new Vector2(300, 300), Color.FromHex(0x3A2230, 0.9f), Sprites.Circle);
        Img(badge.transform, "Flag", Centre, new Vector2(10, 0), new Vector2(180, 180), Color.FromHex(0xB8BEC6), Sprites.Flag);
        Label(t, "Title", "DEFEAT", TopCentre, new Vector2(0, 920), new Vector2(1100, 200), 170, Color.FromHex(0xFF6B6B), outline: true);
        Label(t, "Sub", "Your towers have fallen", TopCentre, new Vector2(0, 1050), new Vector2(1000, 90), 62, Color.White, outline: true);
        var level = Label(t, "Level", "LEVEL 1", TopCentre, new Vector2(0, 1150), new Vector2(800, 80), 58, Color.FromHex(0xD6DAE3));
        pn.gameObject.AddComponent<PlayedLevelLabel>().text = level;

        Btn(t, "btnReload", "TRY AGAIN", TopCentre, new Vector2(0, 1560), new Vector2(700, 190), Orange, mc._ClickReloadGamePlay, fontSize: 90);
        Btn(t, "btnHome", "HOME", TopCentre, new Vector2(0, 1810), new Vector2(700, 170), Blue, mc._ClickBackHome);
        // One SlideIn on the panel itself carries all its children at once, unlike the win panel,
        // where the stars, the card and the next button each have their own.
        var slide = pn.gameObject.AddComponent<SlideIn>();
        slide.offset = new Vector2(0, 120);
        slide.duration = 0.35f;
        return pn;
    }

    // ---- pieces ----------------------------------------------------------------------------------

    private enum Icon
    {
        /// <summary>
        /// The default for Btn: no picture, and the caption stays centred.
        /// </summary>
        None,
        Chevron,
        Ad,
    }




    /// <summary>A white card that pops in each time its panel is shown.</summary>
    private static Image CardAt(Transform parent, string name, Vector2 position, Vector2 size)
    {
        // The shadow is a sibling made before the card, so it lies behind it. SlideIn is on the
        // card only, which means the card moves while the shadow keeps its place.
        Img(parent, name + "Shadow", Centre, position + new Vector2(0, 18), size, Color.FromHex(0x000000, 0.25f), radius: 70);
        var card = Img(parent, name, Centre, position, size, Card, radius: 70, raycast: true);
        var pop = card.gameObject.AddComponent<SlideIn>();
        pop.rest = position;
        pop.offset = new Vector2(0, 500);
        return card;
    }

    /// <summary>A face with a caption over a darker shadow; returns the face's button. The clicks play the click sound first.</summary>
    private static Button Btn(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action onClick, Icon icon = Icon.None, float fontSize = 84)
    {
        // How far the face stands above its shadow. The holder is taller by this much, and the two
        // are shifted by half of it each way so that both fit exactly: for a height of 200 the
        // holder is 214, the face lies 7 above the middle and the shadow 7 below, leaving a
        // 14-unit strip of shadow in sight.
        const float depth = 14;
        var holder = Node(parent, name, anchor, position, size + new Vector2(0, depth));
        // Half the shorter side gives fully round ends: 100 for a button of 660 × 200.
        var radius = Math.Min(size.X, size.Y) * 0.5f;
        Img(holder.transform, "Shadow", Centre, new Vector2(0, depth / 2), size, color.Scaled(0.68f), radius: radius);
        var face = Img(holder.transform, "Face", Centre, new Vector2(0, -depth / 2), size, color, radius: radius, raycast: true);
        Img(face.transform, "Gloss", TopCentre, new Vector2(0, size.Y * 0.24f), new Vector2(size.X - radius, size.Y * 0.34f), Color.FromHex(0xFFFFFF, 0.2f), radius: size.Y * 0.17f);
        var button = face.gameObject.AddComponent<Button>();
        button.OnClick(ClickSound).OnClick(onClick);
        var captionAt = Vector2.Zero;
        // Icon sizes and places are fractions of the button's height, so they scale with it. At
        // height 200 the chevron is 84 units wide with its centre 110 from the right edge, and the
        // caption moves 36 to the left to make room. The ad tag stands at the left end, so there
        // the caption moves right.
        if (icon == Icon.Chevron)
        {
            Img(face.transform, "Icon", new Vector2(1, 0.5f), new Vector2(-size.Y * 0.55f, 0), new Vector2(size.Y * 0.42f, size.Y * 0.42f), Color.White, ChevronSprite);
            captionAt = new Vector2(-size.Y * 0.18f, 0);
        }
        else if (icon == Icon.Ad)
        {
            var tag = Img(face.transform, "AdTag", new Vector2(0, 0.5f), new Vector2(size.Y * 0.72f, 0), new Vector2(size.Y * 0.78f, size.Y * 0.52f), Color.White, radius: 16);
            Label(tag.transform, "Ad", "AD", Centre, Vector2.Zero, new Vector2(size.Y * 0.78f, size.Y * 0.52f), fontSize * 0.62f, color.Scaled(0.8f));
            captionAt = new Vector2(size.Y * 0.3f, 0);
        }
        // Named "Caption": the buttons that rewrite their caption find it by that name.
        Label(face.transform, "Caption", caption, Centre, captionAt, size, fontSize, Color.White, outline: true);
        var dip = holder.AddComponent<PressDip>();
        dip.button = button;
        dip.face = face.GetComponent<RectTransform>();
        // Must equal the position the face was given above, as this is the place it returns to
        // after a press.
        dip.rest = new Vector2(0, -depth / 2);
        return button;
    }

    /// <summary>
    /// A flat disc without the shadow and press movement of Btn. The button is on the disc itself,
    /// so the transform of the result can take an icon as a child directly.
    /// </summary>
    private static Button RoundButton(Transform parent, string name, Vector2 anchor, Vector2 position, float size, Color color, Action onClick)
    {
        var img = Img(parent, name, anchor, position, new Vector2(size, size), color, Sprites.Circle, raycast: true);
        var b = img.gameObject.AddComponent<Button>();
        b.OnClick(ClickSound).OnClick(onClick);
        return b;
    }

    /// <summary>
    /// Looks up the canvas and the audio manager at the moment of the press and captures nothing,
    /// so all buttons can share this one method. Both instances must exist by then.
    /// </summary>
    private static void ClickSound()
    {
        var mc = MainCanvas.Instance;
        mc._SoundsClickBtn(AudioManager.Instance.clickBtn);
    }

    /// <summary>The sound button: its own image shows the switch, a speaker while on and a struck-out speaker while off.</summary>
    private static Image SoundButton(Transform parent, MainCanvas mc, float size, Vector2? anchor = null, Vector2? position = null)
    {
        // The picture is drawn at 80% of the asked size: 120 gives 96 units. Without an anchor and
        // position it sits in the middle of its parent, as in the settings dialog.
        var img = Img(parent, "btnSound", anchor ?? Centre, position ?? Vector2.Zero, new Vector2(size * 0.8f, size * 0.8f), Color.White, Sprites.SoundOn, raycast: true);
        img.gameObject.AddComponent<SoundMark>();
        var b = img.gameObject.AddComponent<Button>();
        // The handler gets this very image. The click sound is asked for before the switch
        // changes, so it goes by the old setting.
        b.OnClick(ClickSound).OnClick(() => mc._TurnOnOffSounds(img));
        return img;
    }

    /// <summary>
    /// Returns the number's label for the caller to keep and update. The pill hangs from the
    /// top-right corner with its right edge 205 - 170 = 35 units in. The win and lose panels pass
    /// 300 for y: the in-game bar ends at 115 + 78 = 193, and the pill then starts at 240.
    /// </summary>
    private static Text CoinPill(Transform parent, string name, float y = 130)
    {
        var pill = Img(parent, name, new Vector2(1, 0), new Vector2(-205, y), new Vector2(340, 120), Glass, radius: 60);
        CoinIcon(pill.transform, "Coin", new Vector2(0, 0.5f), new Vector2(62, 0), 96);
        return Label(pill.transform, "txtCoin", "0", Centre, new Vector2(40, 0), new Vector2(230, 110), 68, Color.White);
    }

    private static void CoinIcon(Transform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        // The dark disc is the rim; the face covers 86% of it and sits 4% higher, which makes the
        // rim thicker at the bottom. For a size of 150 the rim is 16.5 units below the face and
        // 4.5 above.
        var coin = Img(parent, name, anchor, position, new Vector2(size, size), GoldDeep, Sprites.Circle);
        Img(coin.transform, "Face", Centre, new Vector2(0, -size * 0.04f), new Vector2(size * 0.86f, size * 0.86f), Gold, Sprites.Circle);
        Img(coin.transform, "Star", Centre, new Vector2(0, -size * 0.04f), new Vector2(size * 0.5f, size * 0.5f), Color.FromHex(0xFFF1B8), Sprites.Star);
    }

    private static void PauseIcon(Transform parent, float size)
    {
        Img(parent, "BarLeft", Centre, new Vector2(-size * 0.2f, 0), new Vector2(size * 0.24f, size * 0.8f), Color.White, radius: size * 0.08f);
        Img(parent, "BarRight", Centre, new Vector2(size * 0.2f, 0), new Vector2(size * 0.24f, size * 0.8f), Color.White, radius: size * 0.08f);
    }

    private static void GearIcon(Transform parent, float size)
    {
        var tooth = new Vector2(size * 0.26f, size * 0.26f);
        var reach = size * 0.4f;
        for (var k = 0; k < 8; k++)
        {
            // Eight steps of 45 degrees, clockwise from the top: Y grows downwards, so the minus
            // before the cosine puts k = 0 at (0, -1), straight up, and k = 2 at (1, 0), to the
            // right.
            var a = k * MathF.PI / 4;
            var at = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * reach;
            // The teeth are not turned to face outwards. Rounded squares therefore serve only the
            // even steps (up, right, down, left), and the diagonals get circles, which look the
            // same at any angle. At a size of 84 a square tooth ends about 44.5 units from the
            // centre, some 8 beyond the body.
            Img(parent, "Tooth", Centre, at, tooth, Color.White, k % 2 == 0 ? default : Sprites.Circle, radius: size * 0.05f);
        }
        // Made after the teeth so that it covers their inner ends.
        Img(parent, "Body", Centre, Vector2.Zero, new Vector2(size * 0.86f, size * 0.86f), Color.White, Sprites.Circle);
        // Nothing is cut out: this disc is painted in the colour of the button under the gear, so
        // the two colours have to be changed together.
        Img(parent, "Hole", Centre, Vector2.Zero, new Vector2(size * 0.36f, size * 0.36f), Glass.WithAlpha(1), Sprites.Circle);
    }
}

/// <summary>Hands the canvas to the UI manager when both exist.</summary>
public sealed class UIManagerLink : Component
{
    protected override void Awake() => UIManager.Instance.MainCanvas = GetComponent<MainCanvas>();
}

/// <summary>Shows the level to play on the home panel.</summary>
public sealed class HomeLevelLabel : Component
{
    /// <summary>
    /// Set by the builder after the component is added, so a refresh may run while it is still
    /// null.
    /// </summary>
    public Text? text;
    /// <summary>
    /// The level last written. The starting value is one no real level has, so the first refresh
    /// with a text in place writes it.
    /// </summary>
    private int shown = int.MinValue;

    /// <summary>
    /// Brings the caption up to date as soon as the panel is shown, without waiting for the next
    /// Update.
    /// </summary>
    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    /// <summary>
    /// Polls the level manager and touches the text only when the number differs. With no text yet
    /// it returns before recording the level, so that level is still written once the text is set.
    /// </summary>
    private void Refresh()
    {
        var level = LevelManager.Instance.level;
        if (text is null || level == shown)
            return;
        shown = level;
        text.text = "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
    }
}
