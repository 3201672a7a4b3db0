using System.Globalization;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The player's figures over every match that ended, campaign and custom alike, kept in the preference file:
/// "StatsPlayed", "StatsWon" and "StatsLost" followed by the difficulty's word ("Relaxed", "Normal", "Hard"),
/// "StatsSeconds" (match time in play, whole seconds), "StatsSent" (the player's stickmen sent),
/// "StatsWinStreak" (wins in a row now) and "StatsBestWinStreak". A custom match counts at its hardest
/// opponent's difficulty. Every count stops at the top of its range. One per world.
/// </summary>
public sealed class PlayerStatistics
{
    public const string Prefix = "Stats";
    public const string SecondsKey = Prefix + "Seconds";
    public const string SentKey = Prefix + "Sent";
    public const string WinStreakKey = Prefix + "WinStreak";
    public const string BestWinStreakKey = Prefix + "BestWinStreak";

    private readonly World world;

    private PlayerStatistics(World world)
    {
        this.world = world;
        var events = MatchEvents.Of(world);
        events.Won += () => Count(won: true);
        events.Lost += () => Count(won: false);
    }

    public static PlayerStatistics Of(World world) => world.Local(() => new PlayerStatistics(world));

    public static string PlayedKey(MatchDifficulty d) => Prefix + "Played" + Word(d);

    public static string WonKey(MatchDifficulty d) => Prefix + "Won" + Word(d);

    public static string LostKey(MatchDifficulty d) => Prefix + "Lost" + Word(d);

    private static string Word(MatchDifficulty d) => d.ToString();

    /// <summary>The difficulty a match just played counts at.</summary>
    public static MatchDifficulty DifficultyOf(World world)
    {
        if (CustomPlay.Of(world).spec is not { } spec)
            return Difficulty.Of(world);
        return spec.opponents.MaxBy(d => Array.IndexOf(Difficulty.Order, d));
    }

    private void Count(bool won)
    {
        var prefs = world.Prefs;
        var d = DifficultyOf(world);
        Add(PlayedKey(d), 1);
        Add(won ? WonKey(d) : LostKey(d), 1);
        var stats = MatchStats.Of(world);
        Add(SecondsKey, (long)MathF.Floor(stats.seconds));
        Add(SentKey, stats.sent);
        var streak = won ? Math.Max(0, prefs.GetInt(WinStreakKey)) + 1L : 0;
        prefs.SetInt(WinStreakKey, (int)Math.Min(streak, int.MaxValue));
        if (streak > prefs.GetInt(BestWinStreakKey))
            prefs.SetInt(BestWinStreakKey, (int)Math.Min(streak, int.MaxValue));
        // The end's own save may have come before these: kept now, so a game closed on the end panel keeps them.
        prefs.Save();
    }

    private void Add(string key, long amount) =>
        world.Prefs.SetInt(key, (int)Math.Clamp(Math.Max(0, world.Prefs.GetInt(key)) + amount, 0, int.MaxValue));

    /// <summary>The page's lines: per difficulty, then the totals, then the last week of daily maps.</summary>
    public static List<string> Lines(World world)
    {
        var prefs = world.Prefs;
        var lines = new List<string>();
        foreach (var d in Difficulty.Order)
            lines.Add($"{Difficulty.Table[d].Caption}:  played {N(prefs.GetInt(PlayedKey(d)))} · won {N(prefs.GetInt(WonKey(d)))} · lost {N(prefs.GetInt(LostKey(d)))}");
        var seconds = Math.Max(0, prefs.GetInt(SecondsKey));
        lines.Add($"Time played {N(seconds / 3600)} h {N(seconds / 60 % 60)} min");
        lines.Add($"Stickmen sent {N(prefs.GetInt(SentKey))}");
        lines.Add($"Best win streak {N(prefs.GetInt(BestWinStreakKey))}");
        lines.Add($"Daily streak {N(prefs.GetInt(DailyMap.StreakKey))} · best {N(prefs.GetInt(DailyMap.BestStreakKey))}");
        if (world.Host.Today is { } today)
        {
            using var scope = world.Enter();
            for (var i = 0; i < 7; i++)
            {
                var day = today.AddDays(-i);
                var best = DailyMap.Best(day) switch
                {
                    null => "-",
                    DailyMap.Lost => "lost",
                    var stars => "won, " + N(stars.Value) + (stars == 1 ? " star" : " stars"),
                };
                lines.Add($"{DailyMap.Text(day)}  {best}");
            }
        }
        return lines;
    }

    private static string N(int n) => Math.Max(0, n).ToString(CultureInfo.InvariantCulture);
}
