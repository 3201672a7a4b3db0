/*
 * Checks that numbers are compared by their decimal text, without rounding through float or
 * double, and that malformed text is refused.
 */
namespace Stickline.Engine.Tests.Storage;

public class ExactNumberTests
{
    [Theory]
    // Just past a range's end, where a float or a double rounds onto it.
    [InlineData("4.60000001", "4.6", 1)]
    [InlineData("1000.00001", "1000", 1)]
    [InlineData("10.0000001", "10", 1)]
    [InlineData("-1e-30", "0", -1)]
    [InlineData("1e-400", "0", 1)]
    [InlineData("0.0999999999999999999", "0.1", -1)]
    // The same value written in other ways.
    [InlineData("4.6", "46e-1", 0)]
    [InlineData("0.000", "-0", 0)]
    [InlineData("120", "1.2E+2", 0)]
    // Sizes, signs and lengths.
    [InlineData("-5", "-4", -1)]
    [InlineData("-0.46", "-0.461", 1)]
    [InlineData("99", "100", -1)]
    [InlineData("1e99999999999999999999", "1e400", 1)]
    public void Numbers_compare_exactly_as_written(string a, string b, int order)
    {
        // Only the sign of CompareTo is compared, since its size carries no meaning.
        Assert.Equal(order, Math.Sign(ExactNumber.Parse(a).CompareTo(ExactNumber.Parse(b))));
    }

    [Fact]
    public void A_float_range_end_is_the_decimal_it_was_written_as()
    {
        // The float nearest to 4.6 is really about 4.5999999, yet Of must give exactly 4.6.
        Assert.Equal(ExactNumber.Parse("4.6"), ExactNumber.Of(4.6f));
        Assert.Equal(ExactNumber.Parse("0.1"), ExactNumber.Of(0.1f));
        // The value lies on the upper end, so the range includes its ends.
        Assert.True(ExactNumber.Parse("4.6").IsWithin(ExactNumber.Of(-4.6f), ExactNumber.Of(4.6f)));
    }

    /// <summary>
    /// "1e" and "1x" begin with a valid number: the whole text has to fit, not just its start.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("-")]
    [InlineData(".")]
    [InlineData("1e")]
    [InlineData("1x")]
    [InlineData("NaN")]
    public void Text_that_is_no_number_is_not_read(string text)
    {
        Assert.False(ExactNumber.TryParse(text, out _));
    }
}
