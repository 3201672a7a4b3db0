using Stickline.Engine;

namespace Stickline.Game;

/// <summary>What a win gave: the level, its stars this time, the coins, and whether it moved the player on.</summary>
public sealed record WinOutcome(int level, StarResult stars, int reward, bool firstWin);

/// <summary>
/// The player's way through the levels: the furthest level reached (stored as "Level", the level to play
/// next), the best stars of every level (stored as "Stars" followed by its number), and the reward of a
/// win. Levels below the furthest are won and may be played again for a third of the reward; only a win
/// of the furthest level moves it on.
/// </summary>
public static class LevelProgress
{
    public const string StarsKeyPrefix = "Stars";

    /// <summary>A level won before pays this part of the reward when won again.</summary>
    public const int ReplayRewardDivisor = 3;

    /// <summary>Which goals the best win of a level met, one bit a star (<see cref="StarRules.Goal"/>); kept with its stars.</summary>
    public const string GoalsKeyPrefix = "StarGoals";

    public static string GoalsKey(int level) => GoalsKeyPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The goals of a level's best win. A level won before the goals were kept has only its count: its stars
    /// are read as the first goals in order, the win first.
    /// </summary>
    public static int BestGoals(int level)
    {
        var best = BestStars(level);
        if (PlayerPrefs.HasKey(GoalsKey(level)))
        {
            var goals = PlayerPrefs.GetInt(GoalsKey(level)) & 0b111;
            if (System.Numerics.BitOperations.PopCount((uint)goals) == best)
                return goals;
        }
        return (1 << best) - 1;
    }

    public static string StarsKey(int level) => StarsKeyPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The best stars stored for <paramref name="level"/>, 0 to 3 (0 when none are stored).</summary>
    public static int BestStars(int level) => Math.Clamp(PlayerPrefs.GetInt(StarsKey(level)), 0, StarRules.Most);

    /// <summary>Stored with the best stars: the difficulty they were won at (missing: Normal, as before there was a choice).</summary>
    public const string StarsDifficultyKeyPrefix = "StarsDifficulty";

    public static string StarsDifficultyKey(int level) => StarsDifficultyKeyPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static MatchDifficulty StoredStarsDifficulty(int level)
    {
        var stored = (MatchDifficulty)PlayerPrefs.GetInt(StarsDifficultyKey(level));
        return Enum.IsDefined(stored) ? stored : MatchDifficulty.Normal;
    }

    /// <summary>The rules of the difficulty the best stars of <paramref name="level"/> were won at.</summary>
    public static DifficultyRules StarsDifficultyOf(int level) => Difficulty.Table[StoredStarsDifficulty(level)];

    private static bool Harder(MatchDifficulty a, MatchDifficulty b) => Array.IndexOf(Difficulty.Order, a) > Array.IndexOf(Difficulty.Order, b);

    public enum Access
    {
        Won,
        Open,
        Locked,
    }

    /// <summary>Levels below the furthest are won, the furthest is open, the rest are locked.</summary>
    public static Access AccessOf(int level, int furthest) =>
        level < furthest ? Access.Won : level == furthest ? Access.Open : Access.Locked;

    /// <summary>
    /// A win of the furthest level is its first; before the stars of this win are stored. The last level has
    /// no level after it to move on to, so it stays the furthest: its stored stars tell that it was won before.
    /// </summary>
    public static bool IsFirstWin(int level, int furthest) =>
        level >= furthest && !(level == int.MaxValue && BestStars(level) > 0);

    /// <summary>The coins of a win: the whole reward the first time, a third (at least one coin) after.</summary>
    public static int RewardFor(int bonus, bool firstWin)
    {
        if (firstWin || bonus <= 0)
            return bonus;
        return Math.Max(1, bonus / ReplayRewardDivisor);
    }

    /// <summary>
    /// Settles a win of the level in play: keeps its best stars, works out the reward, and moves the furthest
    /// level on when this was it. The caller raises the level in play afterwards.
    /// </summary>
    public static WinOutcome RecordWin(LevelManager lm, StarResult stars)
    {
        var level = lm.level;
        var firstWin = IsFirstWin(level, lm.Reached);
        var difficulty = Difficulty.Of(lm.world);
        var best = BestStars(level);
        // The stars keep the difficulty they were won at; the same stars won on a harder setting move it up.
        if (stars.stars > best || stars.stars == best && Harder(difficulty, StoredStarsDifficulty(level)))
            PlayerPrefs.SetInt(StarsDifficultyKey(level), (int)difficulty);
        if (stars.stars > best)
        {
            PlayerPrefs.SetInt(StarsKey(level), stars.stars);
            PlayerPrefs.SetInt(GoalsKey(level), stars.goals);
        }
        if (firstWin)
            lm.furthestLevel = LevelManager.NextLevel(level);
        var reward = RewardFor(lm.bonus, firstWin);
        lm.winReward = reward;
        var outcome = new WinOutcome(level, stars, reward, firstWin);
        lm.lastWin = outcome;
        return outcome;
    }
}
