using System.Globalization;
using System.Text.Json;

namespace Stickline.Engine;

/// <summary>
/// A number exactly as a file wrote it, with nothing rounded: its sign, its significant digits and the place
/// of its decimal point. A reader checks a range, or whether the number is whole, on this before converting
/// it, so 4.60000001 is not let into a range that ends at 4.6 and 1e-30 is not taken for 0.
/// </summary>
public readonly struct ExactNumber : IComparable<ExactNumber>, IEquatable<ExactNumber>
{
    // Exponents beyond this saturate: no file of ours is long enough for the difference to matter.
    private const long ExponentCap = 1_000_000_000_000;

    // The value is 0.d1d2d3… × 10^point; the digits have no leading or trailing zeros, and zero has none.
    private readonly string digits;
    private readonly long point;
    private readonly bool negative;

    private ExactNumber(string digits, long point, bool negative)
    {
        this.digits = digits;
        this.point = digits.Length == 0 ? 0 : point;
        this.negative = negative && digits.Length > 0;
    }

    private string Digits => digits ?? "";

    public bool IsZero => Digits.Length == 0;

    /// <summary>No fraction part: 5, 5.0, 1e3, -0.</summary>
    public bool IsWhole => IsZero || point >= Digits.Length;

    /// <summary>Reads a JSON number (or any plain decimal such as "-4.6" or "1e-30"); false for anything else.</summary>
    public static bool TryParse(ReadOnlySpan<char> s, out ExactNumber number)
    {
        number = default;
        var i = 0;
        var negative = i < s.Length && s[i] == '-';
        if (negative || (i < s.Length && s[i] == '+'))
            i++;
        var mantissa = new System.Text.StringBuilder();
        long beforePoint = 0;
        var anyDigit = false;
        for (; i < s.Length && char.IsAsciiDigit(s[i]); i++, beforePoint++, anyDigit = true)
            mantissa.Append(s[i]);
        if (i < s.Length && s[i] == '.')
            for (i++; i < s.Length && char.IsAsciiDigit(s[i]); i++, anyDigit = true)
                mantissa.Append(s[i]);
        if (!anyDigit)
            return false;
        long exponent = 0;
        if (i < s.Length && (s[i] == 'e' || s[i] == 'E'))
        {
            i++;
            var exponentNegative = i < s.Length && s[i] == '-';
            if (exponentNegative || (i < s.Length && s[i] == '+'))
                i++;
            var start = i;
            for (; i < s.Length && char.IsAsciiDigit(s[i]); i++)
                if (exponent < ExponentCap)
                    exponent = exponent * 10 + (s[i] - '0');
            if (i == start)
                return false;
            if (exponentNegative)
                exponent = -exponent;
        }
        if (i != s.Length)
            return false;
        var all = mantissa.ToString();
        var lead = 0;
        while (lead < all.Length && all[lead] == '0')
            lead++;
        var end = all.Length;
        while (end > lead && all[end - 1] == '0')
            end--;
        number = new ExactNumber(all[lead..end], beforePoint - lead + exponent, negative);
        return true;
    }

    /// <summary>A plain decimal written in code (a range's end).</summary>
    public static ExactNumber Parse(string s) =>
        TryParse(s, out var n) ? n : throw new FormatException($"\"{s}\" is not a decimal number.");

    /// <summary>The exact value of a range end kept as a float: the shortest decimal that reads back as it (4.6f is 4.6).</summary>
    public static ExactNumber Of(float f) => Parse(f.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>The number a JSON element holds, exactly as written; false when it is not a number.</summary>
    public static bool TryRead(JsonElement element, out ExactNumber number)
    {
        number = default;
        return element.ValueKind == JsonValueKind.Number && TryParse(element.GetRawText(), out number);
    }

    /// <summary>The number as a 32-bit integer when it is a whole number in that range.</summary>
    public bool TryGetInt32(out int value)
    {
        value = 0;
        if (IsZero)
            return true;
        // 2147483648 has ten digits: anything longer is out of range.
        if (!IsWhole || point > 10)
            return false;
        var whole = long.Parse(Digits.PadRight((int)point, '0'), NumberStyles.None, CultureInfo.InvariantCulture);
        if (negative)
            whole = -whole;
        if (whole is < int.MinValue or > int.MaxValue)
            return false;
        value = (int)whole;
        return true;
    }

    public int CompareTo(ExactNumber other)
    {
        var sign = Sign;
        var otherSign = other.Sign;
        if (sign != otherSign)
            return sign.CompareTo(otherSign);
        if (sign == 0)
            return 0;
        // Same sign: compare sizes, then turn the answer round for negative numbers.
        int size;
        if (point != other.point)
            size = point.CompareTo(other.point);
        else
            size = Math.Sign(string.CompareOrdinal(Digits, other.Digits));
        return sign * size;
    }

    private int Sign => IsZero ? 0 : negative ? -1 : 1;

    public bool Equals(ExactNumber other) => CompareTo(other) == 0;

    public override bool Equals(object? obj) => obj is ExactNumber n && Equals(n);

    public override int GetHashCode() => HashCode.Combine(Digits, point, negative);

    public static bool operator ==(ExactNumber a, ExactNumber b) => a.Equals(b);
    public static bool operator !=(ExactNumber a, ExactNumber b) => !a.Equals(b);
    public static bool operator <(ExactNumber a, ExactNumber b) => a.CompareTo(b) < 0;
    public static bool operator >(ExactNumber a, ExactNumber b) => a.CompareTo(b) > 0;
    public static bool operator <=(ExactNumber a, ExactNumber b) => a.CompareTo(b) <= 0;
    public static bool operator >=(ExactNumber a, ExactNumber b) => a.CompareTo(b) >= 0;

    /// <summary>Within <paramref name="min"/>..<paramref name="max"/>, both ends included.</summary>
    public bool IsWithin(ExactNumber min, ExactNumber max) => this >= min && this <= max;

    public override string ToString() =>
        IsZero ? "0" : (negative ? "-" : "") + "0." + Digits + "e" + point.ToString(CultureInfo.InvariantCulture);
}
