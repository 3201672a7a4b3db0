/*
 * Plays short matches and checks the events MatchEvents raises for them, then what a restart does
 * to powers already used. The theory runs a script that pauses, resumes and lays the deciding
 * line, waits for the end and taps a button of the end panel by pointer; the events recorded along
 * the way must match the row exactly. The power test clicks through MainCanvas directly.
 */
using static Stickline.Game.Tests.GameWorld;
using Kind = Stickline.Game.MatchEvents.Kind;

namespace Stickline.Game.Tests;

public class MatchEventTests
{
    /// <summary>
    /// Ends in a line break because the rows append another order to it.
    /// </summary>
    private const string PauseAndGoOn = "at 0.5 taps btnPause btnContinue\n";

    // The script runs only while the match does, so the end panel's button is tapped by the finger.
    public static TheoryData<string, string, string, Kind[]> Matches => new()
    {
        {
            Level(B("A", 0, 5, "Player", 30), B("N", 0, -5, "Neutral", 2)),
            PauseAndGoOn + "at 2.0 line A N\n", "btnNextGamePlayEnvironment",
            new[] { Kind.Started, Kind.Paused, Kind.Resumed, Kind.Won, Kind.Started }
        },
        {
            Level(B("A", 0, 5, "Player", 2), B("R", 0, -5, "OpponentRed", 40)),
            PauseAndGoOn + "at 2.0 line R A\n", "btnHome",
            new[] { Kind.Started, Kind.Paused, Kind.Resumed, Kind.Lost, Kind.Left }
        },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void A_scripted_match_raises_each_change_once_in_the_order_it_happens(string level, string script, string endButton, Kind[] expected)
    {
        // Level 2 is a copy of level 1, so the next-level button has a match to start; that is the
        // second Started in the winning row.
        using var g = WithLevels((1, level), (2, level));
        var seen = new List<Kind>();
        var won = 0;
        var events = MatchEvents.Of(g.World);
        events.Raised += seen.Add;
        events.Won += () => won++;
        g.Play(1);
        GameSession.RunScript(g.World, MatchScript.Parse(script, out var errors));
        Assert.Empty(errors);
        g.Seconds(12);
        var at = TapOrders.ButtonPoint(g.World, endButton);
        Assert.NotNull(at);
        g.Pointer.Press(at.Value).Wait(2).Release();
        g.Seconds(1);
        Assert.Equal(expected, seen);
        // Won is an event of its own beside Raised: it must fire once in the first row and not at
        // all in the second.
        Assert.Equal(expected.Count(k => k == Kind.Won), won);
        Assert.DoesNotContain(g.Log, l => l.Contains("no button named"));
    }

    [Fact]
    public void A_restart_gives_a_spent_power_back_and_leaving_home_does_not()
    {
        using var g = WithLevels((1, Level(B("A", -2, 6, "Player", 20), B("C", 2, 6, "Player", 20), B("R", 0, -6, "OpponentRed", 20))));
        g.Play(1);
        var bar = g.World.FindObjectOfType<PowerBar>()!;
        var started = 0;
        // Subscribed after Play(1), so the first start is not counted; the two expected below come
        // from playing again and from the reload.
        MatchEvents.Of(g.World).Started += () => started++;
        bar.freeze!.Use();
        Assert.True(bar.freeze.used);
        MainCanvas.Of(Stickline.Engine.World.Current).ClickBackHome();
        // Going home leaves the power spent; it is the next start that gives it back.
        Assert.True(bar.freeze.used);
        MainCanvas.Of(Stickline.Engine.World.Current).ClickBtnPlayGame();
        Assert.False(bar.freeze.used);
        bar.fireball!.Use();
        Assert.True(bar.fireball.used);
        MainCanvas.Of(Stickline.Engine.World.Current).ClickReloadGameplay();
        Assert.False(bar.fireball.used);
        Assert.Equal(2, started);
    }
}
