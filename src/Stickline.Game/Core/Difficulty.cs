using System.Globalization;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>How strong the computer opponents play. Stored as "Difficulty": 0 (or missing) Normal, 1 Relaxed, 2 Hard.</summary>
public enum MatchDifficulty
{
    Normal = 0,
    Relaxed = 1,
    Hard = 2,
}

/// <summary>
/// What a difficulty changes, for the opponents only; the player's rules never change. Normal is the
/// game's own numbers exactly: every factor is one and every extra is nought.
/// </summary>
/// <param name="Name">The word of the command line and the settings ("relaxed", "normal", "hard").</param>
/// <param name="Caption">What the settings and the level map show.</param>
/// <param name="DelayFactor">Times the delay of an opponent tower's decision timer.</param>
/// <param name="ExtraHold">Lines an opponent tower lays before it holds back, beyond its own kind's count (at least one in all).</param>
/// <param name="GrowthFactor">Times the growth of an opponent tower's life.</param>
/// <param name="Concentrates">
/// The target is the hostile tower the side can best bring down (its life less what the side already sends
/// at it), full towers and the player's included, instead of a weakest pick that often reinforces its own.
/// </param>
/// <param name="Reinforces">An opponent tower may send its line to a tower of its own side; off, it does so only when it sees no other.</param>
/// <param name="SparesPlayer">An opponent tower strikes the player's towers only when it sees nothing else to strike.</param>
/// <param name="GrowsWhileSending">An opponent tower goes on growing while it sends lines (never while a line ends at it).</param>
/// <param name="PlayerWeight">Life the player's towers count as lacking when the side concentrates: it goes for the player before the rest.</param>
/// <param name="Generated">
/// The rules instead on the generated levels, past the hand-made ones (a custom map counts as neither); null keeps these.
/// </param>
public sealed record DifficultyRules(string Name, string Caption, float DelayFactor, int ExtraHold, float GrowthFactor, bool Concentrates, bool Reinforces = true, bool SparesPlayer = false, bool GrowsWhileSending = false, float PlayerWeight = 4f, DifficultyRules? Generated = null)
{
    /// <summary>The rules on level <paramref name="level"/>: <see cref="Generated"/> past the hand-made levels, else these.</summary>
    public DifficultyRules At(int level) => level > LevelGenerator.LastHandMadeLevel && Generated is { } late ? late : this;

    /// <summary>The lines a tower of the kind that holds at <paramref name="kindHold"/> lays before holding.</summary>
    public int Hold(int kindHold) => Math.Max(1, kindHold + ExtraHold);
}

/// <summary>The chosen difficulty of a world: one table, read from the preference file on first use.</summary>
public static class Difficulty
{
    public const string Key = "Difficulty";

    private static readonly DifficultyRules HardRules = new("hard", "HARD", DelayFactor: 0.5f, ExtraHold: 1, GrowthFactor: 1.5f, Concentrates: true, GrowsWhileSending: true);

    /// <summary>The rules of each difficulty, by its stored value.</summary>
    public static readonly IReadOnlyDictionary<MatchDifficulty, DifficultyRules> Table = new Dictionary<MatchDifficulty, DifficultyRules>
    {
        [MatchDifficulty.Relaxed] = new("relaxed", "RELAXED", DelayFactor: 3f, ExtraHold: -1, GrowthFactor: 0.35f, Concentrates: false, Reinforces: false, SparesPlayer: true),
        [MatchDifficulty.Normal] = new("normal", "NORMAL", DelayFactor: 1f, ExtraHold: 0, GrowthFactor: 1f, Concentrates: false),
        // On the generated maps four opponents share the field and wear one another down while the player
        // takes what is left: quicker decisions and more lines barely told there, going for the player first
        // did, and growing faster on top of it brought the generated levels in line with the hand-made ones.
        [MatchDifficulty.Hard] = HardRules with { Generated = HardRules with { PlayerWeight = 25f, GrowthFactor = 2f } },
    };

    /// <summary>The difficulties in the order the settings step through them.</summary>
    public static readonly MatchDifficulty[] Order = { MatchDifficulty.Relaxed, MatchDifficulty.Normal, MatchDifficulty.Hard };

    public static readonly Setting Setting = new(Key, (int)MatchDifficulty.Normal, (int)MatchDifficulty.Normal, (int)MatchDifficulty.Hard,
        static stored => $"The preference \"{Key}\" is {stored.ToString(CultureInfo.InvariantCulture)}, not 0, 1 or 2; the opponents play at Normal.");

    public static MatchDifficulty Of(World world) => (MatchDifficulty)Setting.Get(world);

    public static DifficultyRules RulesOf(World world) => Table[Of(world)];

    /// <summary>The rules of the running world.</summary>
    public static DifficultyRules Current => RulesOf(World.Current);

    /// <summary>
    /// The rules an opponent faction of <paramref name="world"/>'s match plays by: its own difficulty in a custom
    /// match, else the chosen one, as they stand on the level in play (a custom map carries no level number
    /// past the hand-made ones).
    /// </summary>
    public static DifficultyRules For(World world, FactionType faction)
    {
        var rules = CustomPlay.Of(world).spec?.DifficultyOf(faction) is { } own ? Table[own] : RulesOf(world);
        return rules.Generated is null ? rules : rules.At(GameManager.OfOrNull(world)?.levelGame?.levelNumber ?? 0);
    }

    public static void Set(World world, MatchDifficulty difficulty) => Setting.Set(world, (int)difficulty);

    /// <summary>The next difficulty in <see cref="Order"/>, stored at once (the settings' button).</summary>
    public static MatchDifficulty Cycle(World world)
    {
        var i = Array.IndexOf(Order, Of(world));
        var next = Order[(i + 1) % Order.Length];
        Set(world, next);
        return next;
    }

    /// <summary>The difficulty a command-line word names ("relaxed", "normal", "hard", any case); null for another word.</summary>
    public static MatchDifficulty? Parse(string word)
    {
        foreach (var (d, rules) in Table)
            if (string.Equals(rules.Name, word, StringComparison.OrdinalIgnoreCase))
                return d;
        return null;
    }
}
