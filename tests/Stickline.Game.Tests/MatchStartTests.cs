/*
 * Follows a level from the first frame through play, reload, going home, pausing and quitting. A
 * new GameWorld settles the stored level and coins and parks the current level out of sight in
 * levelGameTemp; playing moves it to levelGame and activates it, at which point its buildings set
 * themselves up. Several tests write faction, life or game state by hand instead of playing a
 * match out, then check what the flow restores or leaves alone. The saving tests open a second
 * PreferenceStore on the same path to see what was written.
 */
using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game.Tests;

public class MatchStartTests
{
    /// <summary>
    /// A missing coin key gives 20, while a stored 0 is kept. Levels below 1 become 1, so both 0
    /// and -4 start at level 1, and 7 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(null, null, 1, 20)]     // fresh install
    [InlineData(0, 0, 1, 0)]            // a balance spent down to 0 stays 0: only a missing key is a first start
    [InlineData(3, null, 3, 20)]        // no coins stored yet
    [InlineData(1, 35, 1, 35)]
    [InlineData(-4, 5, 1, 5)]
    [InlineData(2, 35, 2, 35)]
    [InlineData(7, 1, 7, 1)]
    public void First_frame_clamps_the_level_and_settles_the_coins(int? storedLevel, int? storedCoins, int level, int coins)
    {
        var prefs = PreferenceStore.InMemory(new Log());
        // Null leaves the key out of the store altogether, which is not the same as storing 0.
        if (storedLevel is int l) prefs.SetInt("Level", l);
        if (storedCoins is int c) prefs.SetInt("Coins", c);
        using var g = new GameWorld(prefs: prefs);
        // No step is taken before these checks, so the constructor must already have brought the
        // world through its first frame.
        Assert.Equal(level, g.Lm.level);
        Assert.Equal(coins, g.Lm.CountCoin);
        Assert.Equal(GameState.Menu, g.Lm.gameState);
        Assert.Equal(coins.ToString(), MainCanvas.Of(World.Current).pnHome!.txtCountCoin!.text);
        Assert.Equal(StickmanStyle.Stickman_Hockey, g.Gm.stickmanForPlayer);
    }

    [Fact]
    public void The_current_level_is_parked_inactive_out_of_sight_under_the_play_field()
    {
        var prefs = PreferenceStore.InMemory(new Log());
        prefs.SetInt("Level", 5);
        using var g = new GameWorld(prefs: prefs);
        var parked = g.Gm.levelGameTemp!;
        Assert.Equal("Level 5", parked.name);
        Assert.False(parked.gameObject.activeSelf);
        // Local, so it is measured from the parent checked on the next line, the first child of
        // gameplayEnvironment.
        Assert.Equal(new Vector3(999, 999, 999), parked.transform.localPosition);
        Assert.Same(g.Gm.gameplayEnvironment!.GetChild(0), parked.transform.parent);
        Assert.False(g.Gm.effectWin!.gameObject.activeSelf);
        Assert.False(g.Gm.gameplayEnvironment.gameObject.activeSelf);
        Assert.True(MainCanvas.Of(World.Current).pnHome!.gameObject.activeSelf);
        Assert.False(MainCanvas.Of(World.Current).pnGameplay!.gameObject.activeSelf);
    }

    [Fact]
    public void Play_swaps_the_parked_level_in_and_sets_up_its_buildings()
    {
        using var g = new GameWorld();
        // Taken before the click, because playing empties levelGameTemp; the checks below need it
        // to show that the same object was moved and no second one loaded.
        var parked = g.Gm.levelGameTemp!;
        MainCanvas.Of(World.Current).ClickBtnPlayGame();
        Assert.Same(parked, g.Gm.levelGame);
        Assert.Null(g.Gm.levelGameTemp);
        Assert.Equal(GameState.Gameplay, g.Lm.gameState);
        Assert.Equal(Vector3.Zero, parked.transform.position);
        Assert.Equal("1", MainCanvas.Of(World.Current).pnGameplay!.txtLevelNow!.text);
        Assert.Equal("2", MainCanvas.Of(World.Current).pnGameplay!.txtLevelNext!.text);
        Assert.Equal(g.Gm.assets.blueBuilding!.color, MainCanvas.Of(World.Current).pnGameplay!.imgEnergyPlayer!.color);
        Assert.Equal(g.Gm.assets.pinkBuilding!.color, MainCanvas.Of(World.Current).pnGameplay!.imgEnergyPink!.color);
        Assert.True(MatchReferee.Of(g.World).scoringStarted);
        g.Step();
        // The buildings set themselves up on their first activation, now in Gameplay.
        Assert.Equal(1, g.Gm.amountTowerPlayerNow);
        Assert.All(g.Buildings, b =>
        {
            Assert.True(b.clampNameForBuilding!.canvasBuilding!.gameObject.activeSelf);
            // One block stands for up to six life, and a part of six counts as a block: life 10
            // gives 2 blocks, life 13 gives 3.
            Assert.Equal((int)MathF.Ceiling(b.life / 6f), b.blocks.Count);
        });
        Assert.Same(parked, g.Gm.levelGameplay);
    }

    [Fact]
    public void Playing_a_new_level_destroys_the_old_one()
    {
        using var g = new GameWorld();
        g.Play(1);
        var first = g.Gm.levelGame!;
        g.Play(2);
        // The C# reference outlives the destroyed object, so IsLive is asked instead of comparing
        // with null.
        Assert.False(first.IsLive());
        Assert.Equal("Level 2", g.Gm.levelGame!.name);
    }

    [Fact]
    public void Reload_returns_every_building_to_the_levels_initial_owner_life_and_colour()
    {
        using var g = GameWorld.WithLevels((1, GameWorld.Level(GameWorld.B("A", 0, 5, "Player", 10), GameWorld.B("B", 0, -5, "Neutral", 13), GameWorld.B("C", 2, -2, "OpponentRed", 20))));
        g.Play(1);
        var b = g.Building("B");
        // Imitates a capture by hand. Owner, life, paint and the player's tower count are separate
        // pieces of state, and Reload has to put back all four.
        b.type = FactionType.Player;
        b.life = 3;
        BuildingPaint.Give(b, g.Gm.assets.FactionMaterial(FactionType.Player));
        g.Gm.amountTowerPlayerNow = 2;
        g.Step(5);
        g.Gm.flow.Reload();
        Assert.Equal(FactionType.Neutral, b.type);
        Assert.Equal(13, b.life);
        Assert.Same(g.Gm.assets.neutralBuilding, b.MaterialOfBuilding);
        // 13 / 6 is 2.17, rounded up to 3 blocks; the life of 3 set above would call for just 1.
        Assert.Equal(3, b.blocks.Count);
        Assert.Equal(1, g.Gm.amountTowerPlayerNow);
        Assert.True(g.Gm.gameplayEnvironment!.gameObject.activeSelf);
        Assert.True(b.clampNameForBuilding!.canvasBuilding!.gameObject.activeSelf);
    }

    [Fact]
    public void Going_home_and_playing_again_starts_the_level_afresh_with_labels_shown()
    {
        using var g = GameWorld.WithLevels((1, GameWorld.Level(GameWorld.B("A", 0, 5, "Player", 10), GameWorld.B("B", 0, -5, "OpponentRed", 10))));
        g.Play(1);
        // The player has lost everything and the match ended.
        var a = g.Building("A");
        a.life = 0;
        a.type = FactionType.OpponentRed;
        g.Gm.flow.Pause();
        // Written after Pause, so that Lose is the state that stands when the player goes home.
        g.Lm.gameState = GameState.Lose;
        MainCanvas.Of(World.Current).ClickBackHome();
        Assert.Equal(GameState.Menu, g.Lm.gameState);
        Assert.False(g.Gm.gameplayEnvironment!.gameObject.activeSelf);
        MainCanvas.Of(World.Current).ClickBtnPlayGame();
        // The owner and life written above are undone by the time the level has been played again,
        // with no call to Reload here.
        Assert.Equal(FactionType.Player, a.type);
        Assert.Equal(10, a.life);
        Assert.Equal(1, g.Gm.amountTowerPlayerNow);
        Assert.All(g.Buildings, b => Assert.True(b.clampNameForBuilding!.canvasBuilding!.gameObject.activeSelf));
    }

    [Fact]
    public void Pause_and_quit_store_level_and_coins_with_their_log_lines()
    {
        var folder = Path.Combine(Path.GetTempPath(), "stickline-prefs-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "prefs.json");
        try
        {
            var log = new Log();
            using (var g = new GameWorld(prefs: PreferenceStore.Open(path, log)))
            {
                g.Lm.level = 4;
                g.Lm.CountCoin = 77;
                // False means coming back to the front, which must not write the leaving line;
                // true means going to the background.
                g.World.ApplicationPause(false);
                Assert.DoesNotContain("đã thoát - pause", g.Log);
                g.World.ApplicationPause(true);
                Assert.Contains("đã thoát - pause", g.Log);
                // Changed after the pause has saved 4, so reading 5 back shows that quitting saves
                // again.
                g.Lm.level = 5;
                g.World.Quit();
                Assert.Contains("đã thoát - quit", g.Log);
            }
            var reopened = PreferenceStore.Open(path, log);
            Assert.Equal(5, reopened.GetInt("Level"));
            Assert.Equal(77, reopened.GetInt("Coins"));
        }
        finally
        {
            // A failure before anything is written may leave no folder, and deleting a missing one
            // would throw and hide the first error.
            if (Directory.Exists(folder))
                Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Going_to_the_background_mid_match_pauses_it_behind_the_pause_panel_and_saves()
    {
        var folder = Path.Combine(Path.GetTempPath(), "stickline-background-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, LevelLoader.FileName(3)), GameWorld.Level(GameWorld.B("A", 0, 5, "Player", 10), GameWorld.B("N", 0, -5, "Neutral", 10)));
        var path = Path.Combine(folder, "prefs.json");
        // The world is given the folder to own, so this test has no clean-up of its own.
        using var g = new GameWorld(folder, PreferenceStore.Open(path, new Log()), ownsFolder: true);
        g.Play(3);
        g.Lm.CountCoin = 41;
        var line = g.Lay("A", "N");
        // Gives the line time to send out its first stickman, whose position is read below.
        g.Seconds(1f);
        var a = g.Building("A");
        var life = a.life;

        g.World.ApplicationPause(true);
        var mc = MainCanvas.Of(World.Current);
        Assert.Equal(GameState.Pause, g.Lm.gameState);
        Assert.Equal("pnPause", GameSession.ShownPanel(mc));
        var stopped = line.stickmenOfLine[0].transform.position;
        // Opened while the game is still running, so the values must have been written by the
        // pause itself, without waiting for a quit.
        var saved = PreferenceStore.Open(path, new Log());
        Assert.Equal(3, saved.GetInt("Level"));
        Assert.Equal(41, saved.GetInt("Coins"));

        // Time goes on while the player is away and when they come back, but the match waits for them.
        g.Seconds(2f);
        g.World.ApplicationPause(false);
        g.Seconds(1f);
        Assert.Equal(GameState.Pause, g.Lm.gameState);
        Assert.Equal("pnPause", GameSession.ShownPanel(mc));
        Assert.Equal(stopped, line.stickmenOfLine[0].transform.position);
        // A's life is the same as before the pause, although three more seconds have been stepped.
        Assert.Equal(life, a.life);

        // Coming back to the front did not resume the match; this click does, and ten steps are
        // enough to see the stickman move again.
        mc.ClickContinueGameplay();
        g.Step(10);
        Assert.Equal(GameState.Gameplay, g.Lm.gameState);
        Assert.NotEqual(stopped, line.stickmenOfLine[0].transform.position);
    }

    [Theory]
    [InlineData(GameState.Menu, "pnHome")]
    [InlineData(GameState.Win, "pnGamePlay")]
    [InlineData(GameState.Lose, "pnGamePlay")]
    public void Going_to_the_background_outside_a_running_match_changes_no_state_or_panel(GameState state, string panel)
    {
        using var g = new GameWorld();
        if (state != GameState.Menu)
        {
            g.Play(1);
            // Win and Lose are set by hand on a stopped match, after Pause so that its own change
            // of state does not replace them.
            g.Gm.flow.Pause();
            g.Lm.gameState = state;
        }
        g.World.ApplicationPause(true);
        g.World.ApplicationPause(false);
        // Checked after both leaving and returning, so neither may have touched the state or the
        // panel, although the leaving line is still logged.
        Assert.Equal(state, g.Lm.gameState);
        Assert.Equal(panel, GameSession.ShownPanel(MainCanvas.Of(World.Current)));
        Assert.Contains("đã thoát - pause", g.Log);
    }

    [Fact]
    public void Outside_gameplay_the_pointer_reaches_no_handler()
    {
        using var g = new GameWorld();
        var spy = g.World.Instantiate(new Engine.Template("spy", w => new GameObject(w, "spy")));
        g.Pointer.Press(new Vector2(100, 100)).Wait(2).Release();
        g.Step(4);
        Assert.Equal(GameState.Menu, g.Lm.gameState);
        // No building was taken by the press, since the match had not been started and the state
        // is still Menu.
        Assert.Null(FunctionsAndParameters.clickBuilding);
        Assert.NotNull(spy);
    }
}
