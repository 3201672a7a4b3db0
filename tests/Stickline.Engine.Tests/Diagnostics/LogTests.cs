namespace Stickline.Engine.Tests.Diagnostics;

public class LogTests
{
    [Fact]
    public void Past_its_capacity_the_log_keeps_the_newest_lines_in_order_and_passes_every_line_on()
    {
        var passed = new List<string>();
        var log = new Log { Capacity = 3, Sink = passed.Add };

        for (var i = 1; i <= 7; i++)
            log.Write("line " + i);

        Assert.Equal(["line 5", "line 6", "line 7"], log.Lines);
        Assert.Equal(7, passed.Count);
        Assert.True(log.Contains("line 7"));
        Assert.False(log.Contains("line 4"));
        log.Write("line 7");
        Assert.Equal(2, log.Count("line 7"));
    }

    [Theory]
    // Lines are counted from the first written, the dropped ones too: a reader that noted the count before
    // some lines gets exactly the later ones, as far as the log still keeps them.
    [InlineData(0, new[] { "line 5", "line 6", "line 7" })]
    [InlineData(5, new[] { "line 6", "line 7" })]
    [InlineData(7, new string[0])]
    [InlineData(9, new string[0])]
    public void Lines_from_a_count_written_are_the_later_ones_still_kept(long from, string[] expected)
    {
        var log = new Log { Capacity = 3 };
        for (var i = 1; i <= 7; i++)
            log.Write("line " + i);
        Assert.Equal(7, log.Written);
        Assert.Equal(expected, log.LinesFrom(from));
    }
}
