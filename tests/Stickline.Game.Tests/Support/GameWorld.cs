using System.Numerics;
using Stickline.Engine;
using Stickline.Game;

namespace Stickline.Game.Tests;

/// <summary>A headless world running the game's gameplay scene, entered on the test's thread.</summary>
public sealed class GameWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly World.Scope scope;
    private readonly string? tempFolder;

    /// <param name="host">The platform; by default the test host with the data beside the preference file.</param>
    public GameWorld(string? levelsFolder = null, PreferenceStore? prefs = null, int seed = 1, bool skipLoading = true, bool ownsFolder = false, HostServices? host = null)
    {
        tempFolder = ownsFolder ? levelsFolder : null;
        World = new World(seed, prefs, host: host ?? TestHost.Beside(prefs));
        World.Pointer = Pointer;
        scope = World.Enter();
        GameSession.Boot(World, levelsFolder, skipLoading);
        var gm = GameManager.OfOrNull(World);
        if (gm is not null && gm.assets.stickmanControllers.Count == 0)
            gm.assets.stickmanControllers = TestStickmen.All();
        Step();
    }

    /// <summary>A world whose levels are the given files (number → JSON text).</summary>
    public static GameWorld WithLevels(params (int number, string json)[] levels) => WithLevels(null, levels);

    /// <summary>A world on the given preference store whose levels are the given files.</summary>
    public static GameWorld WithLevels(PreferenceStore? prefs, params (int number, string json)[] levels)
    {
        var folder = Path.Combine(Path.GetTempPath(), "stickline-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        foreach (var (n, json) in levels)
            File.WriteAllText(Path.Combine(folder, LevelLoader.FileName(n)), json);
        return new GameWorld(folder, prefs: prefs, ownsFolder: true);
    }

    public static string RepoLevels => Path.Combine(TestHost.RepoContent, "levels");

    public World World { get; }
    public ScriptedPointer Pointer { get; } = new();
    public GameManager Gm => GameManager.Of(World);
    public LevelManager Lm => LevelManager.Of(World);
    public IReadOnlyList<string> Log => World.Log.Lines;

    public void Step(int frames = 1) => World.StepFrames(frames, Frame);

    public void Seconds(float seconds) => World.StepSeconds(seconds, Frame);

    public void Play(int level)
    {
        GameSession.PlayLevel(World, level);
        Step();
    }

    public BuildingController Building(string name) =>
        Gm.levelGame!.Buildings().Single(b => b.name == name);

    public IEnumerable<BuildingController> Buildings => Gm.levelGame!.Buildings();

    /// <summary>Lays a line from one building to another as a release or an opponent's decision would.</summary>
    public LineProperties Lay(string origin, string target) => MatchScript.LayLine(Building(origin), Building(target))!;

    public int PoolCount => Gm.PoolObjectCharacter!.childCount;

    public int LiveStickmen => World.FindObjectsOfType<StickmanController>().Count;

    public void Dispose()
    {
        scope.Dispose();
        World.Dispose();
        if (tempFolder is not null)
            Directory.Delete(tempFolder, recursive: true);
    }

    /// <summary>One building as level JSON.</summary>
    public static string B(string name, float x, float z, string faction, float life, int maxLife = 60, string style = "Square", string difficulty = "Easy") =>
        $$"""{"name":"{{name}}","position":[{{x}},{{z}}],"faction":"{{faction}}","life":{{life}},"maxLife":{{maxLife}},"buildingStyle":"{{style}}","buildingDificulty":"{{difficulty}}","numberOfLinesSupported":{{LevelLoader.LinesFor(life)}},"cloneRateTime":{{LevelLoader.RateFor(life)}}}""";

    /// <summary>A temporary folder for one test's preference file, removed with everything in it.</summary>
    public sealed class PrefsFolder : IDisposable
    {
        private readonly string folder = Path.Combine(Path.GetTempPath(), "stickline-prefs-" + Guid.NewGuid().ToString("N"));

        public string PrefsPath => Path.Combine(folder, "prefs.json");

        /// <summary>The store as a launch of the application opens it.</summary>
        public PreferenceStore Open() => PreferenceStore.Open(PrefsPath, new Log());

        public void Dispose()
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    public static string Level(params string[] buildings) => "{\"buildings\":[" + string.Join(",", buildings) + "]}";
}
