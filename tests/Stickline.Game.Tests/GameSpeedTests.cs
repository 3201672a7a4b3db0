/*
 * Checks that the game speed changes how many world steps go into a host frame and nothing about
 * the match itself. Run plays a scripted headless match and returns its final report with a frame
 * count, which lets whole matches at different speeds be compared as text. The other tests drive a
 * GameWorld directly: they press F, pause, reopen the stored preferences and start from unusual
 * stored values, reading the pace from GameSpeed.StepsPerFrame. The speed lives in the preference
 * store, so each test builds its own store before the world that reads it.
 */
using System.Text.Json;
using Stickline.Desktop;
using Stickline.Engine;
using static Stickline.Game.GameEnums;
using static Stickline.Game.Tests.GameWorld;

namespace Stickline.Game.Tests;

public class GameSpeedTests
{
    // Lines, a pause and a resume by key, both powers and a swipe beside the autoplayer.
    private const string Busy = """
        at 1.0 key Escape
        at 2.5 key Space
        at 4.0 key 1
        at 9.0 key 2
        at 12.0 swipe 100 600 440 640
        at 15.0 key P P
        """;

    /// <summary>A whole headless match as the command line runs it; the final JSON, and how many frames the host drew.</summary>
    private static (string json, int hostFrames) Run(int level, int seed, string script, int? storedSpeed, double seconds = 30)
    {
        var prefs = PreferenceStore.InMemory(new Log());
        // Null leaves the key unset, so the run starts on the default speed rather than on a
        // stored one.
        if (storedSpeed is int s)
            prefs.SetInt(GameSpeed.Key, s);
        using var g = new GameWorld(RepoLevels, prefs, seed);
        g.Play(level);
        GameSession.RunScript(g.World, MatchScript.Parse(script, out var errors));
        Assert.Empty(errors);
        Autoplayer.Attach(g.World);
        var hostFrames = 0;
        // The session snapshot is merged into the report, so comparing the JSON compares the state
        // of the match and not only its length.
        var report = HeadlessRun.Execute(g.World, seconds, (w, r) =>
        {
            foreach (var (key, value) in GameSession.Snapshot(w))
                r[key] = JsonSerializer.SerializeToNode(value);
        }, ended: w => g.Lm.gameState is GameState.Win or GameState.Lose, stepsPerFrame: w =>
        {
            // Counts how often the run asks for its pace, which stands for the frames drawn; the
            // steps taken would not differ between speeds.
            hostFrames++;
            return GameSpeed.StepsPerFrame(w);
        });
        return (report.ToJsonString(), hostFrames);
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(5, 2)]
    [InlineData(10, 0)]
    public void A_match_at_three_times_ends_in_the_state_it_reaches_at_one_time(int level, int seed)
    {
        var (slow, slowFrames) = Run(level, seed, Busy, storedSpeed: null);
        // The pause in Busy steps once a frame even at speed 3, so the frame count lands above a
        // third of the slow run's. With 900 slow frames the accepted band is 300 to 600.
        var (fast, fastFrames) = Run(level, seed, Busy, storedSpeed: 3);
        // The speed keys themselves change nothing but the pace.
        var (switched, _) = Run(level, seed, Busy + "\nat 0.5 key F F\n", storedSpeed: 1);
        Assert.Equal(slow, fast);
        Assert.Equal(slow, switched);
        // Seconds are game time: a run that counted host frames instead would report a smaller
        // number at triple speed.
        Assert.Contains("\"seconds\":30", fast, StringComparison.Ordinal);
        // Fewer frames drawn for the same game time: the running match went three steps a frame.
        Assert.InRange(fastFrames, slowFrames / 3, slowFrames * 2 / 3);
    }

    [Fact]
    public void F_cycles_the_speed_during_a_match_the_choice_is_stored_and_a_pause_steps_once_a_frame()
    {
        using var folder = new PrefsFolder();
        // The first world is disposed at the end of this block, before the folder is opened again,
        // so the second world can only learn the speed from what was stored.
        using (var g = new GameWorld(RepoLevels, folder.Open()))
        {
            Assert.Equal(1, GameSpeed.Current);
            Assert.Equal(1, GameSpeed.StepsPerFrame(g.World));
            g.Play(3);
            Assert.Equal(1, GameSpeed.StepsPerFrame(g.World));
            var seen = new List<string>();
            var button = g.World.FindObjectOfType<SpeedButton>()!;
            // Four presses go once round the cycle and one further, 1 to 2, 3, 1 and 2. Ending on
            // 2 matters, because the pause and relaunch checks below need a speed that differs
            // from the default.
            for (var i = 0; i < 4; i++)
            {
                ScriptedKeyboard.For(g.World).Press(Key.F);
                g.Step(2);
                seen.Add($"{GameSpeed.Current}:{button.caption!.text}:{GameSpeed.StepsPerFrame(g.World)}");
            }
            Assert.Equal(new[] { "2:2×:2", "3:3×:3", "1:1×:1", "2:2×:2" }, seen);

            // Paused, the speed stays chosen but the world steps once a frame, and F does nothing.
            ScriptedKeyboard.For(g.World).Press(Key.Escape).Wait(30).Press(Key.F);
            // Has to outlast the Wait(30) queued before F; otherwise the key would still be
            // pending and an unchanged speed would prove nothing.
            g.Step(40);
            Assert.Equal(GameState.Pause, g.Lm.gameState);
            Assert.Equal(2, GameSpeed.Current);
            Assert.Equal(1, GameSpeed.StepsPerFrame(g.World));
            ScriptedKeyboard.For(g.World).Press(Key.Escape);
            g.Step(2);
            Assert.Equal(2, GameSpeed.StepsPerFrame(g.World));
        }
        // The next launch reads it back, and the button shows it.
        Assert.Equal(2, folder.Open().GetInt(GameSpeed.Key));
        using (var g = new GameWorld(RepoLevels, folder.Open()))
        {
            g.Play(3);
            Assert.Equal(2, GameSpeed.Current);
            Assert.Equal("2×", g.World.FindObjectOfType<SpeedButton>()!.caption!.text);
        }
    }

    [Fact]
    public void The_loading_scene_steps_once_a_frame_and_asking_makes_no_manager()
    {
        var prefs = PreferenceStore.InMemory(new Log());
        prefs.SetInt(GameSpeed.Key, 3);
        using var g = new GameWorld(prefs: prefs, skipLoading: false);
        // The stored 3 is overruled while loading. This call must come before the search below,
        // which shows that asking for the pace did not create a LevelManager, not even an inactive
        // one.
        Assert.Equal(1, GameSpeed.StepsPerFrame(g.World));
        Assert.Null(g.World.FindObjectOfType<LevelManager>(includeInactive: true));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-1)]
    public void A_stored_speed_out_of_range_is_named_in_one_line_and_kept_until_the_player_picks_one(int stored)
    {
        var prefs = PreferenceStore.InMemory(new Log());
        prefs.SetInt(GameSpeed.Key, stored);
        using var g = new GameWorld(RepoLevels, prefs);
        g.Play(3);
        g.Step(10);
        Assert.Equal(1, GameSpeed.StepsPerFrame(g.World));
        // Single also fails on a repeat, so the complaint must not return with every step or every
        // question about the pace.
        Assert.Single(g.Log, l => l == $"The preference \"GameSpeed\" is {stored}, not 1, 2 or 3; the game runs at 1×.");
        Assert.Equal(stored, prefs.GetInt(GameSpeed.Key));
        ScriptedKeyboard.For(g.World).Press(Key.F);
        g.Step(2);
        // F counts on from the effective speed 1, not from the stored number: 0, 4 and -1 all lead
        // to 2, and only now is the bad value overwritten.
        Assert.Equal(2, prefs.GetInt(GameSpeed.Key));
    }

    [Fact]
    public void Every_setting_has_a_key_of_its_own_and_a_default_inside_its_range()
    {
        Assert.Equal(Setting.All.Count, Setting.All.Select(x => x.key).Distinct().Count());
        // The bounds are inclusive, so a default may equal its minimum or maximum.
        Assert.All(Setting.All, x => Assert.InRange(x.fallback, x.min, x.max));
        // Pins the order of the settings too; a new setting has to be added here at its place in
        // the list.
        Assert.Equal(new[] { GameSpeed.Key, FocusLossSetting.Key, ColourPalette.Key, Difficulty.Key }, Setting.All.Select(x => x.key));
    }
}
