using Stickline.Engine;
using static Stickline.Game.ManagerObject;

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
    public static readonly HintKind Powers = new("Powers", "Powers hit a random tower, maybe yours", "Fire ball turns it grey; freeze stops its lines", 8);
    // What the match's marks mean, each told where the player first meets it.
    public static readonly HintKind ScoreBar = new("ScoreBar", "The top bar: every side's share of tower life", "Blue is yours; fill it all to win. Beside it, this level and the next", 7);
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
    /// <summary>Heights (reference units from the top) of the box: the line-laying hint by the player's towers at the bottom, where the powers make way for it; the others under the score bar, clear of the power buttons.</summary>
    public float bottomY = 2290;
    public float topY = 330;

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
        var gm = GameManager.InstanceOrNull;
        var level = gm?.levelGame;
        var playing = level is not null && LevelManager.Instance.gameState == GameState.Gameplay;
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
            if (hint?.GetComponent<RectTransform>() is { } rt)
                rt.anchoredPosition = new System.Numerics.Vector2(rt.anchoredPosition.X, showing == LayLine ? bottomY : topY);
            if (title is not null)
                title.text = showing!.title;
            if (body is not null)
                body.text = showing!.body;
        }
        if (hint is not null && hint.activeSelf != show)
            hint.SetActive(show);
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

    private bool Done(HintKind h, LevelGamePlay level)
    {
        if (h == LayLine)
            return PlayerLines(level) > 0;
        if (h == CutLine && shownFor >= 1 && PlayerLines(level) == 0)
            return true;
        return h.seconds > 0 && shownFor >= h.seconds;
    }

    private bool Due(HintKind h, GameManager gm, LevelGamePlay level)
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

    private static bool AnyTower(LevelGamePlay level, Func<BuildingController, bool> test)
    {
        foreach (var b in level.Buildings())
            if (test(b))
                return true;
        return false;
    }

    private static int PlayerLines(LevelGamePlay level)
    {
        var n = 0;
        foreach (var b in level.Buildings())
            if (b.type == FactionType.Player)
                n += Math.Max(0, b.numberOfCreatedLines);
        return n;
    }

    private static bool PlayerTowerFull(LevelGamePlay level)
    {
        foreach (var b in level.Buildings())
            if (b.type == FactionType.Player && b.numberOfLinesSupported > 0 && b.numberOfCreatedLines >= b.numberOfLinesSupported)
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
