using Stickline.Engine;
using static Stickline.Game.ManagerObject;

namespace Stickline.Game.Tests;

public class LevelsAndEnvironmentTests
{
    private static int ShownSet(GameWorld g) => Array.FindIndex(g.Gm.environmentMap!.BgMap, s => s.activeSelf);

    [Fact]
    public void The_background_moves_on_at_the_first_play_of_each_tenth_level()
    {
        using var g = new GameWorld();
        for (var lv = 1; lv <= 9; lv++)
        {
            g.Play(lv);
            Assert.Equal(0, ShownSet(g));
        }
        g.Play(10);
        Assert.Equal(1, ShownSet(g));
        Assert.Equal(1, g.World.Prefs.GetInt("isNextWhen10"));
        Assert.Equal(1, g.World.Prefs.GetInt("indexMap"));
        g.Play(10); // a replay stays
        Assert.Equal(1, ShownSet(g));
        g.Gm.environmentMap!.RearmAdvance(); // as winning level 10 does
        Assert.Equal(0, g.World.Prefs.GetInt("isNextWhen10"));
        g.Play(15);
        Assert.Equal(1, ShownSet(g));
        g.Play(20);
        Assert.Equal(2, ShownSet(g));
    }

    [Fact]
    public void A_game_killed_after_winning_level_10_keeps_its_background_at_the_next_start()
    {
        using var file = new GameWorld.PrefsFolder();
        using (var g = new GameWorld(prefs: file.Open()))
        {
            g.Play(10);
            Assert.Equal(1, ShownSet(g));
            foreach (var b in g.Buildings)
                if (b.type != FactionType.Player)
                    b.life = 0;
            UIManager.Instance.SetUpScoreGamePlayer();
            Assert.Equal(GameState.Win, g.Lm.gameState);
            // No pause and no quit: the process is gone here.
        }
        using var again = new GameWorld(prefs: file.Open());
        Assert.Equal(11, again.Lm.level);
        MainCanvas.Instance._ClickBtnPlayGame();
        Assert.Equal(1, ShownSet(again));
        Assert.Equal(1, again.World.Prefs.GetInt("indexMap"));
    }

    [Fact]
    public void The_advance_wraps_to_the_first_set_after_the_last()
    {
        var prefs = PreferenceStore.InMemory(new Log());
        prefs.SetInt("indexMap", 3);
        using var g = new GameWorld(prefs: prefs);
        Assert.Equal(4, g.Gm.environmentMap!.BgMap.Length);
        g.Play(30);
        Assert.Equal(0, ShownSet(g));
        Assert.Equal(0, g.World.Prefs.GetInt("indexMap"));
    }

    [Fact]
    public void The_loading_scene_hands_over_to_GamePlay_after_two_seconds_never_earlier()
    {
        using var g = new GameWorld(skipLoading: false);
        Assert.Equal("Loading", g.World.Scenes.ActiveScene);
        g.Seconds(1.95f);
        Assert.Equal("Loading", g.World.Scenes.ActiveScene);
        Assert.Null(GameManager.InstanceOrNull);
        g.Seconds(0.1f);
        Assert.Equal("GamePlay", g.World.Scenes.ActiveScene);
        g.Step();
        Assert.Equal(GameState.Menu, g.Lm.gameState);
    }

    [Fact]
    public void A_singleton_is_found_or_made_once_and_forgotten_on_reset()
    {
        using var g = new GameWorld();
        Assert.False(Singleton<ProbeManager>.Exists());
        var first = ProbeManager.Instance;
        Assert.Equal("ProbeManager", first.name);
        Assert.Same(first, ProbeManager.Instance);
        Assert.Single(g.World.FindObjectsOfType<ProbeManager>());
        first.Reset();
        Assert.False(ProbeManager.Exists());
        Assert.Same(first, ProbeManager.Instance); // found in the scene again
        GameObject.Destroy(first.gameObject);
        g.Step();
        Assert.False(ProbeManager.Exists());
        Assert.NotSame(first, ProbeManager.Instance);
    }

    [Fact]
    public void Every_shipped_level_loads_cleanly_and_grows_in_size()
    {
        var log = new Log();
        var sizes = new List<int>();
        for (var n = 1; n <= 10; n++)
        {
            var data = LevelLoader.Load(GameWorld.RepoLevels, n, log);
            Assert.True(data.IsPlayable);
            sizes.Add(data.buildings.Count);
            Assert.Equal(data.buildings.Count, data.buildings.Select(b => b.name).Distinct().Count());
        }
        Assert.Empty(log.Lines);
        Assert.True(sizes[9] > sizes[0]);
        var level1 = LevelLoader.Load(GameWorld.RepoLevels, 1, log);
        Assert.Single(level1.buildings, b => b.faction == FactionType.Player);
        Assert.All(level1.buildings.Where(b => b.faction != FactionType.Player), b => Assert.Equal(FactionType.Neutral, b.faction));
    }

    [Theory]
    [InlineData("""{"name":"A","position":[0,5],"faction":"Player","life":10,"maxLife":30,"buildingStyle":"Square","buildingDificulty":"Easy","numberOfLinesSupported":1}""",
        "Level 3.json: building 1 (\"A\"): field \"cloneRateTime\" is missing; using 1.3.")]
    [InlineData("""{"name":"A","position":[0,5],"faction":"Blue","life":10,"maxLife":30,"buildingStyle":"Square","buildingDificulty":"Easy","numberOfLinesSupported":1,"cloneRateTime":1.3}""",
        "Level 3.json: building 1 (\"A\"): field \"faction\" has no such value (\"Blue\"); using Neutral.")]
    [InlineData("""{"name":"A","position":[0,5],"faction":"Player","life":"ten","maxLife":30,"buildingStyle":"Square","buildingDificulty":"Easy","numberOfLinesSupported":1,"cloneRateTime":1.3}""",
        "Level 3.json: building 1 (\"A\"): field \"life\" is not a number; using 10.")]
    [InlineData("""{"name":"A","faction":"Player","life":10,"maxLife":30,"buildingStyle":"Square","buildingDificulty":"Easy","numberOfLinesSupported":1,"cloneRateTime":1.3}""",
        "Level 3.json: building 1 (\"A\"): field \"position\" is missing or not [x, z]; the building is left out.")]
    public void A_bad_field_gets_one_line_naming_the_file_and_field(string firstBuilding, string expected)
    {
        var log = new Log();
        var json = "{\"buildings\":[" + firstBuilding + "," + GameWorld.B("B", 0, -5, "Neutral", 5) + "," + GameWorld.B("C", 2, 0, "Player", 5) + "]}";
        var data = LevelLoader.Parse(json, 3, "Level 3.json", log);
        Assert.NotNull(data);
        Assert.Equal(new[] { expected }, log.Lines);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("""{"buildings": 4}""")]
    [InlineData("""{"buildings": [{"name":"A","position":[0,0],"faction":"Neutral","life":1,"maxLife":5,"buildingStyle":"Square","buildingDificulty":"Easy","numberOfLinesSupported":1,"cloneRateTime":1.3}]}""")]
    public void An_unusable_file_makes_way_for_the_generated_map_and_the_game_goes_on(string json)
    {
        using var g = GameWorld.WithLevels((1, json));
        g.Play(1);
        Assert.Equal(GameState.Gameplay, g.Lm.gameState);
        Assert.Contains(g.Log, l => l.StartsWith("Level 1.json:", StringComparison.Ordinal) && l.Contains("generated map"));
        Assert.Contains(g.Buildings, b => b.type == FactionType.Player);
    }

    [Fact]
    public void Levels_without_a_file_are_generated_the_same_for_the_same_number_and_harder_later()
    {
        using var g = new GameWorld();
        g.Play(37);
        Assert.Equal("Level 37", g.Gm.levelGame!.name);
        Assert.Contains("Level 37.json: no such level file; using a generated map for level 37.", g.Log);
        var a = LevelGenerator.Generate(37);
        var b = LevelGenerator.Generate(37);
        Assert.Equal(a.buildings, b.buildings);
        var early = LevelGenerator.Generate(11);
        Assert.True(a.buildings.Count(x => IsOpponent(x.faction)) >= early.buildings.Count(x => IsOpponent(x.faction)));
        Assert.True(a.buildings.Count > early.buildings.Count);
        Assert.NotEmpty(a.obstacles);
    }
}

public sealed class ProbeManager : Singleton<ProbeManager>
{
}
