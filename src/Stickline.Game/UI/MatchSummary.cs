using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>A star of the win panel: its face, shade and shine, its goal's icon and the goal's caption under it.</summary>
public sealed record WinStar(Image face, Image shade, GameObject shine, Image goal, Text caption);

/// <summary>
/// The end-of-match summary on the win and lose panels, written each time the panel is shown: on a win
/// the stars earned this time (the panel's three stars lit or dark) and why one was missed; the match
/// time, the player's stickmen sent and fallen, towers taken and lost; and a chart of every faction's
/// share of life over the match, a column a sample.
/// </summary>
public sealed class MatchSummary : Component
{
    public const float ChartWidth = 960;
    public const float ChartHeight = 150;
    /// <summary>The chart shows at most this many columns; more samples are averaged into them.</summary>
    public const int MaxColumns = 60;
    public static readonly Color StarLit = Color.FromHex(0xFFD23F);
    public static readonly Color StarDark = Color.FromHex(0x3A3F4F);
    public static readonly Color ShadeLit = Color.FromHex(0xC27A00);
    public const string AllStarsText = "All three stars!";
    /// <summary>The win panel's stars from the left, one a goal in the order of <see cref="StarRules.Goals"/>.</summary>
    public static readonly string[] StarNames = { "StarLeft", "StarMiddle", "StarRight" };

    public bool win;
    public Text? txtReason;
    public Text? txtFigures;
    public Text? txtTowers;
    public Transform? chart;
    public GameObject? watch;
    /// <summary>The win panel's stars, in the order of <see cref="StarRules.Goals"/>; none on the lose panel.</summary>
    public WinStar[] stars = [];

    /// <summary>The chart's pieces, made when first needed and kept.</summary>
    private readonly List<Image> segments = new();

    /// <summary>Columns of the chart as last drawn: each faction's share, bottom first (for tests).</summary>
    public readonly List<float[]> columns = new();

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var stats = MatchStats.Of(world);
        var lm = LevelManager.Of(world);
        if (win)
        {
            var earned = lm.lastWin?.stars ?? StarResult.None;
            var par = GameManager.Of(world).levelGame?.parSeconds ?? 0;
            for (var k = 0; k < stars.Length; k++)
            {
                var goal = StarRules.Goals[k];
                LightStar(stars[k], earned.Met(goal));
                stars[k].caption.text = StarRules.Caption(goal, par);
            }
            if (txtReason is not null)
            {
                var reason = earned.missed.Count == 0 ? AllStarsText : earned.Reason;
                if (lm.lastWin is { firstWin: false } && !CustomPlay.Of(world).Active)
                    reason += " · replay: a third of the reward";
                txtReason.text = reason;
            }
        }
        else if (txtReason is not null)
        {
            txtReason.text = CustomPlay.Of(world).Active
                ? CustomPlay.Of(world).Title + " lost"
                : "Level " + stats.level.ToString(System.Globalization.CultureInfo.InvariantCulture) + " lost";
        }
        if (txtFigures is not null)
            txtFigures.text = $"Time {StarRules.Clock(stats.seconds)} · Sent {stats.sent} · Fallen {stats.fallen}";
        if (txtTowers is not null)
            txtTowers.text = $"Towers taken {stats.towersTaken} · lost {stats.towersLost}";
        // Shown in a played-back world as it was in the recorded one, so both stay the same world.
        watch?.SetActive(ReplayRecorder.Of(world)?.LastMatch is not null || ReplayPlaceholder.Of(world)?.SawMatchEnd == true);
        DrawChart(stats);
    }

    /// <summary>A star of the win panel lit (its own gold, shade and shine) or dark (an empty star shape).</summary>
    private static void LightStar(WinStar star, bool lit)
    {
        star.face.color = lit ? StarLit : StarDark;
        star.shade.color = lit ? ShadeLit : StarDark.Scaled(0.7f);
        star.shine.SetActive(lit);
        star.goal.color = lit ? Color.FromHex(0x7A4A00) : Color.FromHex(0x8A90A0);
    }

    /// <summary>The stacking order of the chart, bottom first: the player, the opponents, neutral on top.</summary>
    private static readonly FactionType[] Stack =
    {
        FactionType.Player, FactionType.OpponentRed, FactionType.OpponentGreen,
        FactionType.OpponentYellow, FactionType.OpponentPurple, FactionType.Neutral,
    };

    private void DrawChart(MatchStats stats)
    {
        columns.Clear();
        var n = stats.samples.Count;
        var count = Math.Min(n, MaxColumns);
        for (var c = 0; c < count; c++)
        {
            // Samples [from, to) fall into column c.
            var from = c * n / count;
            var to = Math.Max(from + 1, (c + 1) * n / count);
            var shares = new float[Stack.Length];
            for (var i = from; i < to; i++)
                for (var f = 0; f < Stack.Length; f++)
                    shares[f] += stats.ShareAt(i, Stack[f]) / (to - from);
            columns.Add(shares);
        }
        if (chart is null)
            return;
        var used = 0;
        var width = count == 0 ? 0 : ChartWidth / count;
        for (var c = 0; c < count; c++)
        {
            var bottom = ChartHeight;
            for (var f = 0; f < Stack.Length; f++)
            {
                var h = columns[c][f] * ChartHeight;
                if (h <= 0)
                    continue;
                var img = Segment(used++);
                var rt = img.GetComponent<RectTransform>()!;
                rt.Anchor(Vector2.Zero, new Vector2(c * width + width / 2, bottom - h / 2), new Vector2(MathF.Max(1, width - 4), h), new Vector2(0.5f, 0.5f));
                img.color = Color.FromHex(Factions.Of(Stack[f])?.colour ?? 0xB8BEC6);
                img.gameObject.SetActive(true);
                bottom -= h;
            }
        }
        for (var i = used; i < segments.Count; i++)
            segments[i].gameObject.SetActive(false);
    }

    private Image Segment(int index)
    {
        while (segments.Count <= index)
        {
            var go = new GameObject(world, "Segment", chart);
            go.AddComponent<RectTransform>();
            var img = go.AddComponent<Image>();
            img.raycastTarget = false;
            segments.Add(img);
        }
        return segments[index];
    }

    /// <summary>"Watch replay": asks the host to show the match just played (a window does; headless nothing shows).</summary>
    public static void WatchLast(World world)
    {
        if (ReplayRecorder.Of(world)?.LastMatch is { } replay)
            ReplayRequest.Of(world).pending = replay;
    }
}
