using System.Text;

namespace Stickline.Game;

/// <summary>How big a custom map is: its towers and its field.</summary>
public enum MapSize
{
    Small = 0,
    Medium = 1,
    Large = 2,
    Huge = 3,
}

/// <summary>
/// A custom match as the player set it up: the map's size, 1 to 4 opponents each at its own difficulty,
/// rocks, bars and blades each on or off, and the seed the map is drawn from. The same spec always makes the
/// same map (<see cref="CustomGenerator"/>), and its share code (<see cref="Code"/>) carries it whole.
/// </summary>
public sealed class MatchSpec : IEquatable<MatchSpec>
{
    public const int MaxOpponents = 4;

    /// <summary>The highest seed a share code carries (20 bits).</summary>
    public const int MaxSeed = (1 << SeedBits) - 1;

    private const int SeedBits = 20;

    public MapSize size { get; }
    /// <summary>The opponents' difficulties, red first, then green, yellow and purple.</summary>
    public IReadOnlyList<MatchDifficulty> opponents { get; }
    public bool obstacles { get; }
    public bool bars { get; }
    public bool blades { get; }
    public int seed { get; }

    public MatchSpec(MapSize size, IReadOnlyList<MatchDifficulty> opponents, bool obstacles, bool bars, bool blades, int seed)
    {
        if (!Enum.IsDefined(size))
            throw new ArgumentOutOfRangeException(nameof(size), size, "not a map size");
        if (opponents.Count is < 1 or > MaxOpponents)
            throw new ArgumentOutOfRangeException(nameof(opponents), opponents.Count, "a match has 1 to 4 opponents");
        foreach (var d in opponents)
            if (!Enum.IsDefined(d))
                throw new ArgumentOutOfRangeException(nameof(opponents), d, "not a difficulty");
        if (seed is < 0 or > MaxSeed)
            throw new ArgumentOutOfRangeException(nameof(seed), seed, $"a seed is 0 to {MaxSeed}");
        this.size = size;
        this.opponents = opponents.ToArray();
        this.obstacles = obstacles;
        this.bars = bars;
        this.blades = blades;
        this.seed = seed;
    }

    /// <summary>What a new set-up panel shows: a medium map against one Normal opponent, rocks on.</summary>
    public static MatchSpec Default(int seed) => new(MapSize.Medium, new[] { MatchDifficulty.Normal }, true, false, false, seed);

    public MatchSpec With(MapSize? size = null, IReadOnlyList<MatchDifficulty>? opponents = null, bool? obstacles = null, bool? bars = null, bool? blades = null, int? seed = null) =>
        new(size ?? this.size, opponents ?? this.opponents, obstacles ?? this.obstacles, bars ?? this.bars, blades ?? this.blades, seed ?? this.seed);

    /// <summary>The difficulty of an opponent faction in this match; null for a faction that does not play.</summary>
    public MatchDifficulty? DifficultyOf(FactionType faction)
    {
        var i = (int)faction - (int)FactionType.OpponentRed;
        return i >= 0 && i < opponents.Count ? opponents[i] : null;
    }

    /// <summary>The share code, as "ABCD-EFGH".</summary>
    public string Code => ShareCode.Encode(Pack());

    /// <summary>
    /// The spec in 35 bits, low to high: size (2), opponents less one (2), four difficulties (2 each, nought
    /// for an opponent that does not play), rocks, bars, blades (1 each), seed (20).
    /// </summary>
    public long Pack()
    {
        long bits = (long)size;
        bits |= (long)(opponents.Count - 1) << 2;
        for (var i = 0; i < opponents.Count; i++)
            bits |= (long)opponents[i] << (4 + 2 * i);
        bits |= (obstacles ? 1L : 0) << 12;
        bits |= (bars ? 1L : 0) << 13;
        bits |= (blades ? 1L : 0) << 14;
        bits |= (long)seed << 15;
        return bits;
    }

    /// <summary>The spec packed in <paramref name="bits"/>; null, with the reason, when the bits are not a spec any code gives.</summary>
    public static MatchSpec? Unpack(long bits, out string? why)
    {
        why = null;
        var count = (int)(bits >> 2 & 3) + 1;
        var list = new MatchDifficulty[count];
        for (var i = 0; i < MaxOpponents; i++)
        {
            var d = (int)(bits >> (4 + 2 * i) & 3);
            if (i >= count && d != 0 || !Enum.IsDefined((MatchDifficulty)d))
            {
                why = "it names a difficulty the game does not have";
                return null;
            }
            if (i < count)
                list[i] = (MatchDifficulty)d;
        }
        return new MatchSpec((MapSize)(bits & 3), list, (bits >> 12 & 1) != 0, (bits >> 13 & 1) != 0, (bits >> 14 & 1) != 0, (int)(bits >> 15 & MaxSeed));
    }

    /// <summary>The spec a share code gives; null, with one line saying why, for a code that is not one.</summary>
    public static MatchSpec? FromCode(string code, out string? error)
    {
        var bits = ShareCode.Decode(code, out error);
        if (bits is not long b)
            return null;
        var spec = Unpack(b, out var why);
        if (spec is null)
            error = $"The code \"{ShareCode.Shown(code)}\" is not a match: {why}";
        return spec;
    }

    /// <summary>One line for the set-up panel and the log.</summary>
    public string Describe()
    {
        var sb = new StringBuilder();
        sb.Append(size.ToString().ToUpperInvariant()).Append(", ");
        sb.Append(string.Join(" ", opponents.Select(d => Difficulty.Table[d].Caption)));
        if (obstacles)
            sb.Append(", rocks");
        if (bars)
            sb.Append(", bars");
        if (blades)
            sb.Append(", blades");
        return sb.ToString();
    }

    public bool Equals(MatchSpec? other) => other is not null && Pack() == other.Pack();

    public override bool Equals(object? obj) => Equals(obj as MatchSpec);

    public override int GetHashCode() => Pack().GetHashCode();

    public override string ToString() => Code;
}

/// <summary>
/// Share codes: the packed spec in seven base-32 digits and a check digit, written "ABCD-EFGH". The digits
/// leave out I, L, O and U, which are read as 1, 1 and 0 (U is refused); case, spaces and dashes do not
/// matter. The check digit is a sum of the digits at odd weights modulo 32: one mistyped digit is always
/// caught, and two swapped neighbours unless they differ by exactly 16.
/// </summary>
public static class ShareCode
{
    public const string Digits = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
    public const int PayloadDigits = 7;
    public const int Length = PayloadDigits + 1;

    public static string Encode(long bits)
    {
        if (bits < 0 || bits >= 1L << (5 * PayloadDigits))
            throw new ArgumentOutOfRangeException(nameof(bits));
        Span<int> values = stackalloc int[PayloadDigits];
        for (var i = 0; i < PayloadDigits; i++)
            values[i] = (int)(bits >> (5 * (PayloadDigits - 1 - i)) & 31);
        var sb = new StringBuilder(Length + 1);
        for (var i = 0; i < PayloadDigits; i++)
        {
            if (i == 4)
                sb.Append('-');
            sb.Append(Digits[values[i]]);
        }
        sb.Append(Digits[Check(values)]);
        return sb.ToString();
    }

    /// <summary>The packed bits of a code; null with one line saying why for anything else.</summary>
    public static long? Decode(string? code, out string? error)
    {
        error = null;
        var shown = Shown(code ?? "");
        Span<int> values = stackalloc int[Length];
        var n = 0;
        foreach (var c in code ?? "")
        {
            if (c is '-' or ' ')
                continue;
            var v = DigitValue(c);
            if (v < 0)
            {
                error = $"The code \"{shown}\" is not a match: '{(char.IsControl(c) ? '?' : c)}' is not one of its letters or digits";
                return null;
            }
            if (n == Length)
            {
                n++;
                break;
            }
            values[n++] = v;
        }
        if (n != Length)
        {
            error = $"The code \"{shown}\" is not a match: a code has {Length} letters and digits";
            return null;
        }
        if (Check(values[..PayloadDigits]) != values[PayloadDigits])
        {
            error = $"The code \"{shown}\" is not a match: its last digit does not check; it may be mistyped";
            return null;
        }
        long bits = 0;
        for (var i = 0; i < PayloadDigits; i++)
            bits = bits << 5 | (long)values[i];
        return bits;
    }

    /// <summary>A code as a log line may show it: at most 20 characters, nothing unprintable.</summary>
    public static string Shown(string code)
    {
        var sb = new StringBuilder();
        foreach (var c in code)
        {
            if (sb.Length == 20)
            {
                sb.Append('…');
                break;
            }
            sb.Append(char.IsControl(c) || c == '"' ? '?' : c);
        }
        return sb.ToString();
    }

    private static int DigitValue(char c)
    {
        c = char.ToUpperInvariant(c);
        if (c is 'I' or 'L')
            return 1;
        if (c == 'O')
            return 0;
        return c < 128 ? Digits.IndexOf(c, StringComparison.Ordinal) : -1;
    }

    private static int Check(ReadOnlySpan<int> values)
    {
        var sum = 0;
        for (var i = 0; i < values.Length; i++)
            sum += (2 * i + 1) * values[i];
        return sum & 31;
    }
}
