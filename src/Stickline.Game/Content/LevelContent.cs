using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>Turns level files into the templates "Level 1", "Level 2", … that the level manager loads by name.</summary>
public static class LevelContent
{
    /// <summary>Where the host's level files are: the "levels" folder of its content; null when it has no content.</summary>
    public static string? FolderOf(HostServices host) =>
        host.ContentFolder is null ? null : Path.Combine(host.ContentFolder, "levels");

    /// <summary>Serves "Level N" for every N ≥ 1 from <paramref name="folder"/>, generating maps the folder lacks (all of them when null).</summary>
    public static void Register(World world, string? folder)
    {
        world.Templates.AddProvider(name =>
        {
            // NumberStyles.None accepts digits alone, so a sign, a space or an overflowing number
            // after the prefix yields null, as does 0.
            if (!name.StartsWith(Names.LevelPrefix, StringComparison.Ordinal)
                || !int.TryParse(name.AsSpan(Names.LevelPrefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
                || n < 1)
                return null;
            // Loading sits inside the build delegate, so looking a name up reads no file.
            return new Template(name, w => Build(w, LevelLoader.Load(folder, n, w.Log, w.Host.Files)));
        });
    }

    /// <summary>Builds a level root from its data.</summary>
    public static GameObject Build(World w, LevelData data)
    {
        var root = new GameObject(w, Names.LevelTemplate(data.number));
        var level = root.AddComponent<LevelGameplay>();
        level.levelNumber = data.number;
        level.parSeconds = data.ParSeconds;
        level.buildings = new GameObject(w, "Buildings", root.transform).transform;
        level.obstacles = new GameObject(w, "Obstacles", root.transform).transform;
        level.lines = new GameObject(w, "Lines", root.transform).transform;
        level.lineTemp = new GameObject(w, "LineTemp", root.transform).transform;
        var bars = new GameObject(w, "RectangleBars", root.transform).transform;
        var cutters = new GameObject(w, "CuttingTriggers", root.transform).transform;
        foreach (var b in data.buildings)
            BuildingFactory.Build(w, b, level.buildings);
        foreach (var o in data.obstacles)
            Obstacle(w, o, level.obstacles);
        foreach (var r in data.rectangleBars)
            RectangleBar(w, r, bars);
        foreach (var c in data.cuttingTriggers)
            CuttingTrigger(w, c, cutters);
        return root;
    }

    private static GameObject Box(World w, string name, BoxData d, Transform parent, float height)
    {
        var go = new GameObject(w, name, parent);
        // Level data is flat, so its Y becomes the world's Z.
        go.transform.localPosition = new Vector3(d.position.X, 0, d.position.Y);
        go.transform.localEulerAngles = new Vector3(0, d.rotation, 0);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(d.size.X, height, d.size.Y);
        // Raised by half the height so the collider stands on the ground: 0.9 high spans 0 to 0.9.
        box.center = new Vector3(0, height / 2, 0);
        return go;
    }

    private static void Obstacle(World w, BoxData d, Transform parent)
    {
        var go = Box(w, "Obstacle", d, parent, 0.9f);
        go.tag = Tags.Obstacle;
        go.layer = Layers.Obstacle;
        Visual(go, new Vector3(d.size.X, 0.9f, d.size.Y), Mesh.Box, new Material("rock", Color.FromHex(0x6E6A66), TexturePattern.Noise) { patternColor = Color.FromHex(0x55514D) });
    }

    private static void RectangleBar(World w, BoxData d, Transform parent)
    {
        var go = Box(w, "RectangleBar", d, parent, 0.5f);
        go.tag = Tags.RectangleBar;
        go.layer = Layers.RectangleBar;
        go.GetComponent<BoxCollider>()!.isTrigger = true;
        Visual(go, new Vector3(d.size.X, 0.5f, d.size.Y), Mesh.Box, new Material("bar", Color.FromHex(0xF2C94C), TexturePattern.Stripes) { patternColor = Color.FromHex(0x222222) });
    }

    private static void CuttingTrigger(World w, BoxData d, Transform parent)
    {
        var go = Box(w, "CuttingTrigger", d, parent, 0.4f);
        go.GetComponent<BoxCollider>()!.isTrigger = true;
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<RemoveLineTrigger>();
        Visual(go, new Vector3(d.size.X, 0.12f, d.size.Y), Mesh.Cylinder, new Material("blade", Color.FromHex(0xD0D6DE), TexturePattern.Stripes) { patternColor = Color.FromHex(0xE04848) });
        // Without a moveTo the cutter gets no mover and stays where Box put it.
        if (d.moveTo is { } to)
        {
            var mover = go.AddComponent<PingPongMover>();
            // Repeats the position set by Box, because the mover overwrites localPosition on each
            // update.
            mover.from = new Vector3(d.position.X, 0, d.position.Y);
            mover.to = new Vector3(to.X, 0, to.Y);
            mover.period = d.period;
        }
        go.AddComponent<Spinner>().degreesPerSecond = 360;
    }

    private static void Visual(GameObject go, Vector3 size, Mesh mesh, Material material)
    {
        // Spinner turns child 0, so this must stay the object's first child. Scaling the child
        // leaves the parent's collider size unscaled.
        var v = new GameObject(go.world, "Mesh", go.transform);
        v.transform.localPosition = new Vector3(0, size.Y / 2, 0);
        v.transform.localScale = size;
        var r = v.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.materials = new[] { material, material };
    }
}

/// <summary>
/// Game time less the time the match has stood paused: what a level's moving parts follow, so a pause stops
/// them where they stand and play takes them on from there. Until the first pause it is the game time itself.
/// </summary>
public struct PlayClock
{
    private float pausedFor;

    /// <summary>Counts this frame as paused when the match is; true while it stands paused.</summary>
    public bool Paused(World world)
    {
        if (LevelManager.Of(world).gameState != GameEnums.GameState.Pause)
            return false;
        pausedFor += Time.deltaTime;
        return true;
    }

    public readonly float Now => Time.time - pausedFor;
}

/// <summary>Moves an object back and forth between two points, smoothly, forever; it stands still while the match is paused.</summary>
public sealed class PingPongMover : Component
{
    public Vector3 from;
    public Vector3 to;
    public float period = 4f;

    private PlayClock clock;

    protected override void Update()
    {
        if (clock.Paused(world))
            return;
        var phase = period <= 0 ? 0 : clock.Now % period / period;
        var f = (1 - DetMath.Cos(phase * 2 * MathF.PI)) / 2;
        transform.localPosition = Vector3.Lerp(from, to, f);
    }
}

/// <summary>Turns the first child about the vertical axis (blades, effects); it stops while the match is paused.</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 90f;

    private PlayClock clock;

    protected override void Update()
    {
        if (clock.Paused(world))
            return;
        if (transform.childCount > 0)
            transform.GetChild(0).localEulerAngles = new Vector3(0, clock.Now * degreesPerSecond % 360f, 0);
    }
}
