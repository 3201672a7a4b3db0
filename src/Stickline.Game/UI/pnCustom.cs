using System.Globalization;
using System.Text;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The custom match's set-up: the map's size, the opponents and each one's difficulty, rocks, bars and
/// blades, the seed; the share code of what is chosen; a box to type a code (or a seed) into, taken with
/// Enter; PLAY; and today's daily map with its best result and the streak of days played.
/// </summary>
public sealed class pnCustom : Component
{
    /// <summary>The longest text the box takes: a code with its dash, and a little room for spaces.</summary>
    public const int MostTyped = 12;

    public const string EntryHint = "type a code or a seed, then Enter";

    public MatchSpec? spec;
    public Text? txtSize;
    public Text? txtOpponents;
    public readonly Text?[] txtDifficulty = new Text?[MatchSpec.MaxOpponents];
    public readonly GameObject?[] difficultyButtons = new GameObject?[MatchSpec.MaxOpponents];
    public Text? txtRocks;
    public Text? txtBars;
    public Text? txtBlades;
    public Text? txtSeed;
    public Text? txtCode;
    public Text? txtDescribe;
    public Text? txtEntry;
    public Text? txtMessage;
    public Text? txtDaily;
    public GameObject? btnDaily;

    /// <summary>What has been typed into the box so far.</summary>
    public readonly StringBuilder typed = new();

    private static readonly MapSize[] SizeOrder = { MapSize.Small, MapSize.Medium, MapSize.Large, MapSize.Huge };

    protected override void OnEnable()
    {
        spec ??= MatchSpec.Default(Engine.Random.Range(0, MatchSpec.MaxSeed + 1));
        typed.Clear();
        Say("");
        Refresh();
    }

    protected override void Update()
    {
        var keys = world.Keys;
        if (!keys.Any)
            return;
        var changed = false;
        if (keys.WentDown(Key.Backspace) && typed.Length > 0)
        {
            typed.Length--;
            changed = true;
        }
        if (keys.Typed is var c and not '\0' && typed.Length < MostTyped)
        {
            typed.Append(char.ToUpperInvariant(c));
            changed = true;
        }
        if (changed)
            Refresh();
    }

    private MatchSpec Spec => spec ??= MatchSpec.Default(0);

    public void CycleSize() => Set(Spec.With(size: SizeOrder[(Array.IndexOf(SizeOrder, Spec.size) + 1) % SizeOrder.Length]));

    public void MoreOpponents()
    {
        if (Spec.opponents.Count < MatchSpec.MaxOpponents)
            Set(Spec.With(opponents: Spec.opponents.Append(MatchDifficulty.Normal).ToArray()));
    }

    public void FewerOpponents()
    {
        if (Spec.opponents.Count > 1)
            Set(Spec.With(opponents: Spec.opponents.Take(Spec.opponents.Count - 1).ToArray()));
    }

    /// <summary>Steps opponent <paramref name="index"/>'s difficulty through Relaxed, Normal and Hard.</summary>
    public void CycleOpponent(int index)
    {
        if (index >= Spec.opponents.Count)
            return;
        var list = Spec.opponents.ToArray();
        list[index] = Difficulty.Order[(Array.IndexOf(Difficulty.Order, list[index]) + 1) % Difficulty.Order.Length];
        Set(Spec.With(opponents: list));
    }

    public void ToggleRocks() => Set(Spec.With(obstacles: !Spec.obstacles));

    public void ToggleBars() => Set(Spec.With(bars: !Spec.bars));

    public void ToggleBlades() => Set(Spec.With(blades: !Spec.blades));

    public void NewSeed() => Set(Spec.With(seed: Engine.Random.Range(0, MatchSpec.MaxSeed + 1)));

    /// <summary>
    /// Enter: a typed code sets everything it holds, a typed number the seed; anything else is refused with
    /// one line, and the choice stays as it was. False when nothing was taken.
    /// </summary>
    public bool TakeTyped()
    {
        var text = typed.ToString().Trim();
        if (text.Length == 0)
            return false;
        if (text.All(char.IsAsciiDigit))
        {
            if (text.Length > 7 || int.Parse(text, CultureInfo.InvariantCulture) > MatchSpec.MaxSeed)
            {
                Say($"A seed is 0 to {MatchSpec.MaxSeed.ToString(CultureInfo.InvariantCulture)}.");
                return false;
            }
            typed.Clear();
            Set(Spec.With(seed: int.Parse(text, CultureInfo.InvariantCulture)));
            return true;
        }
        var read = MatchSpec.FromCode(text, out var error);
        if (read is null)
        {
            Say(error + ".");
            Debug.Log(error + ".");
            return false;
        }
        typed.Clear();
        Set(read);
        Say("Code taken.");
        return true;
    }

    /// <summary>Enter: takes what was typed, or plays when nothing was.</summary>
    public void Enter()
    {
        if (typed.ToString().Trim().Length > 0)
            TakeTyped();
        else
            Play();
    }

    public void Play()
    {
        gameObject.SetActive(false);
        CustomPlay.Play(world, Spec);
    }

    /// <summary>Today's daily map, from the date the host gave; nothing without one.</summary>
    public void PlayDaily()
    {
        if (world.Host.Today is not { } today)
            return;
        gameObject.SetActive(false);
        CustomPlay.Play(world, DailyMap.SpecFor(today), today);
    }

    private void Set(MatchSpec next)
    {
        spec = next;
        Say("");
        Refresh();
    }

    private void Say(string line)
    {
        if (txtMessage is not null)
            txtMessage.text = line;
    }

    public void Refresh()
    {
        var s = Spec;
        SetText(txtSize, "MAP  " + s.size.ToString().ToUpperInvariant());
        SetText(txtOpponents, s.opponents.Count.ToString(CultureInfo.InvariantCulture));
        for (var i = 0; i < MatchSpec.MaxOpponents; i++)
        {
            var shown = i < s.opponents.Count;
            difficultyButtons[i]?.SetActive(shown);
            if (shown)
                SetText(txtDifficulty[i], Difficulty.Table[s.opponents[i]].Caption);
        }
        SetText(txtRocks, "ROCKS " + OnOff(s.obstacles));
        SetText(txtBars, "BARS " + OnOff(s.bars));
        SetText(txtBlades, "BLADES " + OnOff(s.blades));
        SetText(txtSeed, "SEED " + s.seed.ToString(CultureInfo.InvariantCulture));
        SetText(txtCode, s.Code);
        SetText(txtDescribe, Summary(s));
        SetText(txtEntry, typed.Length > 0 ? typed + "_" : EntryHint);
        if (txtEntry is not null)
            txtEntry.color = typed.Length > 0 ? Color.White : Color.FromHex(0xB8C0D0);
        var today = world.Host.Today;
        btnDaily?.SetActive(today is not null);
        SetText(txtDaily, today is { } d ? DailyLine(d) : "");
    }

    /// <summary>Today's best and the streak, as the panel shows them.</summary>
    public static string DailyLine(DateOnly today)
    {
        var best = DailyMap.Best(today) switch
        {
            null => "not played yet",
            DailyMap.Lost => "played, not won",
            var stars => "best " + new string('*', stars.Value),
        };
        // A run broken before yesterday shows as none: it starts again with today's map.
        var last = DailyMap.FromStamp(PlayerPrefs.GetInt(DailyMap.LastDayKey));
        var streak = last is { } l && today.DayNumber - l.DayNumber is 0 or 1 ? Math.Max(0, PlayerPrefs.GetInt(DailyMap.StreakKey)) : 0;
        return $"{DailyMap.Text(today)}: {best} · streak {streak.ToString(CultureInfo.InvariantCulture)}";
    }

    /// <summary>The line under the code: towers, opponents and what lies on the field.</summary>
    public static string Summary(MatchSpec s)
    {
        var extras = new List<string>();
        if (s.obstacles)
            extras.Add("rocks");
        if (s.bars)
            extras.Add("bars");
        if (s.blades)
            extras.Add("blades");
        var n = s.opponents.Count;
        return $"up to {CustomGenerator.Sizes[s.size].Towers.ToString(CultureInfo.InvariantCulture)} towers · {n.ToString(CultureInfo.InvariantCulture)} opponent{(n == 1 ? "" : "s")}"
            + (extras.Count > 0 ? " · " + string.Join(", ", extras) : "");
    }

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    private static void SetText(Text? t, string s)
    {
        if (t is not null)
            t.text = s;
    }
}
