using System.Globalization;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// A custom or daily match in play, kept apart from the campaign: its map is made from its spec, a win pays
/// coins but never moves the furthest level ("Level") on nor touches a level's stars, and its results go to
/// keys of their own. The level in play (<see cref="LevelManager.level"/>) stays the campaign's throughout,
/// so leaving for home finds the campaign where it was. One per world.
/// </summary>
public sealed class CustomPlay
{
    public const string TemplatePrefix = "Custom ";
    public const string PlayedKey = "CustomPlayed";
    public const string WonKey = "CustomWon";
    public const string LostKey = "CustomLost";

    /// <summary>The match in play or last played, until home; null in the campaign.</summary>
    public MatchSpec? spec { get; private set; }

    /// <summary>The day of the daily map in play; null for a custom match or the campaign.</summary>
    public DateOnly? daily { get; private set; }

    public static CustomPlay Of(World world) => world.GetLocal<CustomPlay>() ?? world.Local(static () => new CustomPlay());

    public static CustomPlay Current => Of(World.Current);

    public bool Active => spec is not null;

    /// <summary>What the end panels call the match: "DAILY 2027-01-02" or "CUSTOM ABCD-EFGH".</summary>
    public string Title => daily is { } day ? "DAILY " + DailyMap.Text(day) : "CUSTOM " + (spec?.Code ?? "");

    /// <summary>The template that builds <paramref name="spec"/>'s map.</summary>
    public static Template TemplateOf(MatchSpec spec) =>
        new(TemplatePrefix + spec.Code, w => LevelContent.Build(w, CustomGenerator.Generate(spec)));

    /// <summary>Parks the map of <paramref name="spec"/> in place of the parked level and presses play.</summary>
    /// <summary>The end panel's button that plays on: REMATCH after a custom match (the same map again), else its own caption.</summary>
    public static void CaptionEndButton(Component? panel, string button, string campaignCaption)
    {
        if (panel is null)
            return;
        var caption = Of(panel.world).Active ? RematchCaption : campaignCaption;
        foreach (var text in panel.GetComponentsInChildren<Text>(includeInactive: true))
            if (text.name == "Caption" && text.transform.parent?.parent?.name == button)
                text.text = caption;
    }

    public const string RematchCaption = "REMATCH";

    public static void Play(World world, MatchSpec spec, DateOnly? day = null)
    {
        using var scope = world.Enter();
        var play = Of(world);
        play.spec = spec;
        play.daily = day;
        var gm = GameManager.Of(world);
        Debug.Log(day is { } d
            ? $"Daily map of {DailyMap.Text(d)}: {spec.Code} ({spec.Describe()})."
            : $"Custom match {spec.Code} ({spec.Describe()}).");
        if (gm.levelGameTemp is not null)
            GameObject.Destroy(gm.levelGameTemp.gameObject);
        gm.levelGameTemp = null;
        LevelManager.Of(world).LoadLevel();
        MatchView.Of(world).RaisePlayRequested();
    }

    /// <summary>Home: back to the campaign, its level parked again in place of the custom map.</summary>
    public static void Leave(World world)
    {
        var play = Of(world);
        if (play.spec is null)
            return;
        play.spec = null;
        play.daily = null;
        var gm = GameManager.Of(world);
        if (gm.levelGameTemp is not null)
            GameObject.Destroy(gm.levelGameTemp.gameObject);
        gm.levelGameTemp = null;
        LevelManager.Of(world).LoadLevel();
    }

    /// <summary>
    /// Settles a custom win: the whole reward in coins, the counts, the day's best; the furthest level and
    /// the stars stay as they are.
    /// </summary>
    public WinOutcome RecordWin(LevelManager lm, StarResult stars)
    {
        Count(WonKey);
        if (daily is { } day)
            DailyMap.Record(day, stars.stars);
        lm.winReward = lm.bonus;
        var outcome = new WinOutcome(lm.level, stars, lm.bonus, firstWin: false);
        lm.lastWin = outcome;
        return outcome;
    }

    public void RecordLoss()
    {
        Count(LostKey);
        if (daily is { } day)
            DailyMap.Record(day, DailyMap.Lost);
    }

    private static void Count(string key)
    {
        PlayerPrefs.SetInt(PlayedKey, Increment(PlayerPrefs.GetInt(PlayedKey)));
        PlayerPrefs.SetInt(key, Increment(PlayerPrefs.GetInt(key)));
    }

    private static int Increment(int n) => n == int.MaxValue ? n : Math.Max(0, n) + 1;
}

/// <summary>
/// The daily map: one generated match a day, the same for everyone that day, drawn from the date the host
/// gives (the game reads no clock). Each day's best result is kept as "DailyBest" and the date
/// (yyyyMMdd): 0 played and lost, 1 to 3 won with that many stars; the days played in a row as
/// "DailyStreak", the longest run as "DailyBestStreak" and the last day played as "DailyLastDay" (yyyyMMdd).
/// </summary>
public static class DailyMap
{
    public const string BestKeyPrefix = "DailyBest";
    public const string StreakKey = "DailyStreak";
    public const string BestStreakKey = "DailyBestStreak";
    public const string LastDayKey = "DailyLastDay";
    /// <summary>The best result of a day that was played but not won.</summary>
    public const int Lost = 0;

    /// <summary>The match of <paramref name="day"/>: every part of it from the day's number, all opponents at Normal.</summary>
    public static MatchSpec SpecFor(DateOnly day)
    {
        unchecked
        {
            var x = (uint)day.DayNumber * 0x9E3779B1u;
            x ^= x >> 15;
            x *= 0x85EBCA77u;
            x ^= x >> 13;
            var size = (MapSize)(x % 3);
            var opponents = 2 + (int)(x >> 2 & 1);
            var list = Enumerable.Repeat(MatchDifficulty.Normal, opponents).ToArray();
            return new MatchSpec(size, list, (x >> 3 & 1) != 0, (x >> 4 & 1) != 0, (x >> 5 & 1) != 0, (int)(x >> 8 & MatchSpec.MaxSeed));
        }
    }

    public static string Text(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>A date as "YYYY-MM-DD"; null for anything else.</summary>
    public static DateOnly? Parse(string text) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;

    public static int Stamp(DateOnly day) => day.Year * 10000 + day.Month * 100 + day.Day;

    public static string BestKey(DateOnly day) => BestKeyPrefix + Stamp(day).ToString(CultureInfo.InvariantCulture);

    /// <summary>The best result kept for <paramref name="day"/>: null when it was not played, else 0 (lost) to 3 stars.</summary>
    public static int? Best(DateOnly day) =>
        PlayerPrefs.HasKey(BestKey(day)) ? Math.Clamp(PlayerPrefs.GetInt(BestKey(day)), Lost, StarRules.Most) : null;

    /// <summary>A daily match of <paramref name="day"/> ended with <paramref name="result"/> (0 lost, 1–3 stars).</summary>
    public static void Record(DateOnly day, int result)
    {
        if (Best(day) is not { } best || result > best)
            PlayerPrefs.SetInt(BestKey(day), result);
        var last = FromStamp(PlayerPrefs.GetInt(LastDayKey));
        var streak = Math.Max(0, PlayerPrefs.GetInt(StreakKey));
        if (last == day)
            streak = Math.Max(streak, 1);
        else if (last is { } l && l.DayNumber == day.DayNumber - 1)
            streak = streak == int.MaxValue ? streak : streak + 1;
        else if (last is { } before && before.DayNumber > day.DayNumber)
            // An older day played again (a date given by hand): today's run stands.
            return;
        else
            streak = 1;
        PlayerPrefs.SetInt(StreakKey, streak);
        PlayerPrefs.SetInt(LastDayKey, Stamp(day));
        if (streak > PlayerPrefs.GetInt(BestStreakKey))
            PlayerPrefs.SetInt(BestStreakKey, streak);
    }

    /// <summary>The date a stored yyyyMMdd number names; null for none or a damaged one.</summary>
    public static DateOnly? FromStamp(int stamp)
    {
        if (stamp <= 0)
            return null;
        var y = stamp / 10000;
        var m = stamp / 100 % 100;
        var d = stamp % 100;
        if (y is < 1 or > 9999 || m is < 1 or > 12 || d < 1 || d > DateTime.DaysInMonth(y, m))
            return null;
        return new DateOnly(y, m, d);
    }
}
