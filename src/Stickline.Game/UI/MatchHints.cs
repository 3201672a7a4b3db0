using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>One first-time hint: its name (the preference key is "Hint" + name), its two lines, and how long it stays.</summary>
/// <param name="seconds">Seconds it stays up; 0 keeps it until the player has done what it asks.</param>
public sealed record HintKind(string name, string title, string body, float seconds)
{
    // Made once: the hints are checked every frame.
    public string Key { get; } = MatchHints.KeyPrefix + name;
}

/// <summary>
/// Short hints shown once each, at the moment they matter in a match: how to lay a line, how to cut one, why
/// a tower stops growing, what the powers do, and what the top bar, the dashes under a number, the sword and
/// shield icons and "MAX" mean. Each is remembered as seen in the preference file; the
/// settings can bring them all back.
/// </summary>
public sealed class MatchHints : Component
{
    public const string KeyPrefix = "Hint";

    public static readonly HintKind LayLine = new("LayLine", "Lay a line", "Drag from your blue tower to another", 0);
    public static readonly HintKind CutLine = new("CutLine", "Cut a line", "Swipe across it, starting away from the towers", 6);
    public static readonly HintKind FullTower = new("FullTower", "A tower with lines stops growing", "It sends men instead. Cut a line to let it grow", 7);
    /// <summary>The full tower's second line before cutting has been taught (level 1, or before the cutting hint was seen).</summary>
    public const string FullTowerBeforeCutting = "It sends men along its lines instead";
    public static readonly HintKind Powers = new("Powers", "Powers hit a random tower, maybe yours", "Fire ball turns it grey; freeze stops its lines", 8);
    // What the match's marks mean, each told where the player first meets it.
    public static readonly HintKind ScoreBar = new("ScoreBar", "The top bar: every side's share of tower life", "Blue is yours; fill it all to win. Beside it, this level and the next", 7);
    /// <summary>The score bar's second line in a custom or a daily match, where the bar has the match's code or day beside it, not levels.</summary>
    public const string ScoreBarInCustom = "Blue is yours; fill it all to win. Beside it, this match's share code";
    public const string ScoreBarInDaily = "Blue is yours; fill it all to win. Beside it, the day of this map";
    public static readonly HintKind LineSlots = new("LineSlots", "The dashes under a number are its lines", "One dash a line it may send; more life, more dashes", 7);
    public static readonly HintKind TowerIcons = new("TowerIcons", "Sword and shield towers send strong men", "Each counts double; a shield tower also halves plain attackers", 7);
    public static readonly HintKind FullLife = new("FullLife", "MAX: the tower is full", "It grows no more; send its men out", 6);

    /// <summary>Every hint, the more urgent first: when two are due, the first shows.</summary>
    public static IReadOnlyList<HintKind> All => Order;

    private static readonly HintKind[] Order = { LayLine, FullTower, CutLine, Powers, ScoreBar, LineSlots, TowerIcons, FullLife };

    /// <summary>A hint up for less than this when its match ends is shown again another time.</summary>
    public const float SeenAfterSeconds = 2f;

    public GameObject? hint;
    public Text? title;
    public Text? body;
    /// <summary>Heights (reference units from the top of the portrait canvas) of the box: the line-laying hint by the player's towers at the bottom, where the powers make way for it; the others under the score bar, clear of the power buttons.</summary>
    public float bottomY = 2290;
    public float topY = 330;
    /// <summary>Just above the power buttons, for a hint that finds labels under the bar.</summary>
    public float aboveThePowersY = 2030;
    /// <summary>Widths of the box: at the bottom it fits between the power buttons in the corners (narrower still
    /// where a narrow window brings them closer), so it never lies over them.</summary>
    public float bottomWidth = 600;
    public float topWidth = 1080;
    /// <summary>Room left between the bottom box and a power button, in reference units.</summary>
    public float buttonMargin = 20;
    /// <summary>Sizes of the two lines; the bottom box's are smaller, and shrink with it.</summary>
    public float titleSize = 50;
    public float bottomBodySize = 31;
    public float topBodySize = 38;

    private float shownFor;
    private float startedAt;
    private MatchEvents? events;

    /// <summary>The hint on the screen, or null.</summary>
    public HintKind? showing { get; private set; }

    public static bool Seen(World world, HintKind kind) => world.Prefs.GetInt(kind.Key) != 0;

    /// <summary>Forgets that any hint was seen (the settings' "Show hints again").</summary>
    public static void ShowAgain(World world)
    {
        foreach (var h in All)
            world.Prefs.DeleteKey(h.Key);
        world.Prefs.Save();
    }

    protected override void Start()
    {
        events = MatchEvents.Of(world);
        events.Raised += OnMatch;
    }

    // The hint lies on a canvas of its own: it goes with the in-game panel.
    protected override void OnDisable()
    {
        if (hint is not null && hint.activeSelf)
            hint.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (events is not null)
            events.Raised -= OnMatch;
    }

    private void OnMatch(MatchEvents.Kind kind)
    {
        // A match that starts, ends or is left takes its hint down; one read long enough counts as seen.
        if (kind is MatchEvents.Kind.Started or MatchEvents.Kind.Won or MatchEvents.Kind.Lost or MatchEvents.Kind.Left)
            Settle(shownFor >= SeenAfterSeconds);
        if (kind == MatchEvents.Kind.Started)
            startedAt = Time.time;
    }

    protected override void Update()
    {
        var gm = GameManager.OfOrNull(world);
        var level = gm?.levelGame;
        var playing = level is not null && LevelManager.Of(world).gameState == GameState.Gameplay;
        if (playing)
        {
            if (showing is not null)
            {
                shownFor += Time.deltaTime;
                if (Done(showing, level!))
                    Settle(seen: true);
            }
            if (showing is null)
                foreach (var h in Order)
                    if (!Seen(world, h) && Due(h, gm!, level!))
                    {
                        showing = h;
                        shownFor = 0;
                        break;
                    }
        }
        var show = playing && showing is not null;
        if (show)
        {
            var bottom = showing == LayLine;
            var shrink = 1f;
            if (hint?.GetComponent<RectTransform>() is { } rt)
            {
                var width = bottom ? BottomWidth(rt) : topWidth;
                shrink = bottom ? width / bottomWidth : 1;
                rt.sizeDelta = new System.Numerics.Vector2(width, rt.sizeDelta.Y);
                Place(rt, level!);
            }
            if (title is not null)
            {
                title.text = showing!.title;
                title.fontSize = titleSize * shrink;
            }
            if (body is not null)
            {
                body.text = BodyOf(showing!);
                body.fontSize = bottom ? bottomBodySize * shrink : topBodySize;
            }
        }
        if (hint is not null && hint.activeSelf != show)
            hint.SetActive(show);
    }

    /// <summary>The hints' canvas: beneath the towers' labels (order 1) and the panels (order 10).</summary>
    public const int CanvasOrder = 0;

    /// <summary>Whether the hint stands over a label where it is (drawn beneath it).</summary>
    public bool overLabels { get; private set; }

    private readonly List<Rect> labelBoxes = new();

    /// <summary>
    /// Puts the hint where it covers the fewest labels: first its own place (by the player's towers for the
    /// line-laying hint, under the bar for the others), then the other end of the screen (the bottom only
    /// while the powers make way, else just above them) and the middle; in a landscape window also beside the bar. A hint that
    /// cannot help covering a label is drawn beneath it (see <see cref="CanvasOrder"/>).
    /// </summary>
    private void Place(RectTransform rt, LevelGameplay level)
    {
        labelBoxes.Clear();
        foreach (var b in level.Buildings())
            if (b.clampNameForBuilding?.flag is { } flag && flag.gameObject.activeInHierarchy)
                for (var c = 0; c < flag.transform.childCount; c++)
                    if (flag.transform.GetChild(c).gameObject is { activeSelf: true } part && part.GetComponent<RectTransform>() is { } box)
                        labelBoxes.Add(box.screenRect);
        var screen = world.ScreenSize;
        var landscape = FieldFraming.Landscape(screen);
        var scale = rt.scale > 0 ? rt.scale : 1f;
        // Room beside the bar in a landscape window: the hint's centre a hint's half width in from the side.
        var side = Math.Max(0, screen.X / scale / 2 - rt.sizeDelta.X / 2 - 40);
        // The places low on the screen are kept from the canvas's bottom: a canvas drawn larger (a landscape
        // window) is fewer reference units high.
        var height = screen.Y / scale;
        var bottom = height - (UiKit.Reference.Y - bottomY);
        var abovePowers = height - (UiKit.Reference.Y - aboveThePowersY);
        // The bottom is free only while the powers make way, for the line-laying hint.
        var bottomFree = showing == LayLine;
        var middle = (topY + bottom) / 2;
        Span<System.Numerics.Vector2> places = stackalloc System.Numerics.Vector2[8];
        var count = 0;
        places[count++] = new(0, bottomFree ? bottom : topY);
        places[count++] = new(0, bottomFree ? topY : abovePowers);
        places[count++] = new(0, middle);
        if (landscape)
        {
            places[count++] = new(side, topY);
            places[count++] = new(-side, topY);
            places[count++] = new(side, abovePowers);
            places[count++] = new(-side, abovePowers);
        }
        var best = rt.anchoredPosition;
        var bestCover = float.MaxValue;
        var current = rt.screenRect;
        for (var i = 0; i < count; i++)
        {
            var shift = (places[i] - rt.anchoredPosition) * scale;
            var box = new Rect(current.x + shift.X, current.y + shift.Y, current.width, current.height);
            var cover = Cover(box);
            // Ties keep the earlier place: the hint's own first.
            if (cover < bestCover - 0.5f)
            {
                bestCover = cover;
                best = places[i];
            }
        }
        rt.anchoredPosition = best;
        overLabels = bestCover > 0.5f;
    }

    private float Cover(Rect box)
    {
        var area = 0f;
        foreach (var l in labelBoxes)
        {
            var w = Math.Min(box.max.X, l.max.X) - Math.Max(box.x, l.x);
            var h = Math.Min(box.max.Y, l.max.Y) - Math.Max(box.y, l.y);
            if (w > 0 && h > 0)
                area += w * h;
        }
        return area;
    }

    /// <summary>
    /// What the hint says under its title: the full tower speaks of cutting only once cutting has been taught,
    /// and the score bar of what stands beside it in this kind of match.
    /// </summary>
    public string BodyOf(HintKind h)
    {
        if (h == FullTower && !Seen(world, CutLine))
            return FullTowerBeforeCutting;
        if (h == ScoreBar && CustomPlay.Of(world) is { Active: true } play)
            return play.daily is null ? ScoreBarInCustom : ScoreBarInDaily;
        return h.body;
    }

    /// <summary>
    /// The bottom box's width: <see cref="bottomWidth"/>, less where the power buttons stand closer to the
    /// middle (the buttons keep to the corners and the interface scales with the height, so a narrow window
    /// brings them in). Read from the last layout.
    /// </summary>
    private float BottomWidth(RectTransform box)
    {
        var scale = box.sizeDelta.Y > 0 ? box.screenRect.height / box.sizeDelta.Y : 0;
        if (!(scale > 0) || GetComponentInChildren<PowerBar>() is not { } bar)
            return bottomWidth;
        var centre = box.screenRect.center.X;
        var room = float.MaxValue;
        foreach (var b in bar.buttons)
        {
            if (!b.gameObject.activeInHierarchy || b.face?.GetComponent<RectTransform>() is not { } face)
                continue;
            var r = face.screenRect;
            room = MathF.Min(room, r.center.X < centre ? centre - r.max.X : r.x - centre);
        }
        if (room == float.MaxValue)
            return bottomWidth;
        return Math.Clamp(2 * (room / scale - buttonMargin), 0, bottomWidth);
    }

    private void Settle(bool seen)
    {
        if (showing is not null && seen)
        {
            world.Prefs.SetInt(showing.Key, 1);
            world.Prefs.Save();
        }
        showing = null;
        shownFor = 0;
    }

    private bool Done(HintKind h, LevelGameplay level)
    {
        if (h == LayLine)
            return PlayerLines(level) > 0;
        if (h == CutLine && shownFor >= 1 && PlayerLines(level) == 0)
            return true;
        return h.seconds > 0 && shownFor >= h.seconds;
    }

    private bool Due(HintKind h, GameManager gm, LevelGameplay level)
    {
        if (h == LayLine)
            return level.levelNumber == 1 && PlayerLines(level) == 0;
        if (h == CutLine)
            return level.levelNumber >= 2 && PlayerLines(level) > 0;
        if (h == FullTower)
            return PlayerTowerFull(level);
        if (h == Powers)
            return PowersOffered();
        if (h == ScoreBar)
            return Time.time - startedAt >= 1;
        if (h == LineSlots)
            return PlayerLines(level) > 0;
        if (h == TowerIcons)
            return AnyTower(level, static b => b.buildType is BuildType.Sword or BuildType.Shield);
        if (h == FullLife)
            return AnyTower(level, static b => b.life >= b.maxLife && b.maxLife > 0);
        return false;
    }

    private static bool AnyTower(LevelGameplay level, Func<BuildingController, bool> test)
    {
        foreach (var b in level.Buildings())
            if (test(b))
                return true;
        return false;
    }

    private static int PlayerLines(LevelGameplay level)
    {
        var n = 0;
        foreach (var b in level.Buildings())
            if (b.type == FactionType.Player)
                n += Math.Max(0, b.numberOfCreatedLines);
        return n;
    }

    private static bool PlayerTowerFull(LevelGameplay level)
    {
        foreach (var b in level.Buildings())
            if (b.type == FactionType.Player && b.numberOfLinesSupported > 0 && MatchRules.IsFull(b))
                return true;
        return false;
    }

    private bool PowersOffered()
    {
        var bar = GetComponentInChildren<PowerBar>();
        if (bar is null)
            return false;
        foreach (var b in bar.buttons)
            if (b.gameObject.activeInHierarchy && b.button is { interactable: true })
                return true;
        return false;
    }
}
