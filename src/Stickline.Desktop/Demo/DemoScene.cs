/*
 * Fills a world with a camera, a light, a ground, five towers, two dashed lines, a walking figure
 * and the canvas. GameSetup registers Build under Name and loads it at once when the demo option
 * is set. One table of towers supplies the positions that the lines and the figure reuse, so they
 * stay attached when a tower moves. Build only sets things up; later movement comes from
 * components such as DashScroller, which read the world's clock in Update.
 */
using System.Numerics;
using Stickline.Engine;
using Stickline.Game;

namespace Stickline.Desktop.Demo;

/// <summary>
/// The scene shown until the game has its own: made only of engine parts, so the host's drawing of every
/// kind of renderer can be seen at a glance. Self-contained: nothing outside this folder uses it except
/// the start-up registration.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public const string Title = "Stickline";

    private static readonly Color Trim = Color.FromHex(0x2B2D42);

    public static void Build(World world)
    {
        var cameraObject = new GameObject(world, "Main Camera");
        cameraObject.transform.position = new Vector3(0, 16, 11);
        // Must follow the position, since the direction is worked out from it. From 16 up and 11
        // back the view looks down at about 55 degrees.
        cameraObject.transform.LookAt(Vector3.Zero);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 50;
        camera.backgroundColor = Color.FromHex(0x7FC8E8);

        var lightObject = new GameObject(world, "Light");
        lightObject.transform.rotation = MathX.LookRotation(new Vector3(0.45f, -1f, -0.55f), Vector3.UnitY);
        lightObject.AddComponent<DirectionalLight>().ambient = 0.5f;

        var ground = new GameObject(world, "Ground");
        ground.transform.localScale = new Vector3(10.5f, 1, 30);
        ground.transform.position = new Vector3(0, 0, -3);
        // The 5 by 15 repeats roughly follow the ground's 10.5 by 30, so the noise is not visibly
        // stretched.
        var groundMaterial = new Material("Grass", Color.FromHex(0x7CC653), TexturePattern.Noise)
        {
            patternColor = Color.FromHex(0x5FA83E),
            mainTextureScale = new Vector2(5, 15),
        };
        AddMesh(ground, Mesh.Quad, groundMaterial);

        // Row order matters: the code below picks rows by index, 3 and 4 for the line and the
        // figure, 2 and 1 for the path. Insert or reorder rows only together with those indexes.
        var shapes = new (Mesh mesh, Vector3 at, uint colour, Sprite icon, uint iconColour)[]
        {
            (Mesh.Prism(3), new(-2.3f, 0, -4.4f), 0xE5484D, Sprites.Sword, 0xFFFFFF),
            (Mesh.Prism(4), new(2.3f, 0, -4.4f), 0xF5B82E, Sprites.Star, 0xFFF4C2),
            (Mesh.Prism(5), new(0, 0, -0.2f), 0x8E6CEF, Sprites.Shield, 0xFFFFFF),
            (Mesh.Prism(6), new(-2.2f, 0, 4.1f), 0x3B82F6, Sprites.Flame, 0xFF9F43),
            (Mesh.Cylinder, new(2.2f, 0, 4.1f), 0x14B8A6, Sprites.Snowflake, 0xE0F7FF),
        };
        foreach (var (mesh, at, colour, icon, iconColour) in shapes)
            BuildTower(world, mesh, at, Color.FromHex(colour), icon, Color.FromHex(iconColour));

        var line = new GameObject(world, "Line");
        var renderer = line.AddComponent<LineRenderer>();
        renderer.SetPositions(shapes[3].at, shapes[4].at);
        renderer.startWidth = renderer.endWidth = 0.42f;
        // The two lines need separate materials. DashScroller writes its offset into the material,
        // so with a shared one the two speeds would overwrite each other.
        renderer.material = new Material("Dashes", Color.White, TexturePattern.Dashes)
        {
            patternColor = Color.FromHex(0x1D3557, 0.25f),
            mainTextureScale = new Vector2(1.6f, 1),
        };
        line.AddComponent<DashScroller>().speed = 1.5f;

        // A path preview: narrowing toward its end.
        var path = new GameObject(world, "Path");
        var preview = path.AddComponent<LineRenderer>();
        preview.SetPositions(shapes[2].at, shapes[1].at);
        preview.startWidth = 0.34f;
        preview.endWidth = 0.14f;
        preview.material = new Material("Path", Color.FromHex(0x2F80ED, 0.9f), TexturePattern.Dashes);
        path.AddComponent<DashScroller>().speed = 2.5f;

        // Pulls both ends in from the tower centres. The towers are 4.4 apart, so the walk runs
        // from x -0.85 to 0.85, a length of 1.7. Shifting x alone is enough because both towers
        // have the same z.
        var walk = new Vector3(1.35f, 0, 0);
        Stickman.Build(world, shapes[3].at + walk, shapes[4].at - walk);
        DemoPanel.Build(world);
    }

    /// <summary>
    /// The root carries only the position. Scales sit on the separate children, so stretching the
    /// block does not distort the cap, ring or icon.
    /// </summary>
    private static void BuildTower(World world, Mesh mesh, Vector3 at, Color colour, Sprite icon, Color iconColour)
    {
        var tower = new GameObject(world, $"Tower {mesh.kind} {mesh.sides}");
        tower.transform.position = at;

        var block = new GameObject(world, "Block", tower.transform);
        // Half the height of 1.2, so a unit mesh centred on its origin stands on the ground. The
        // cap below, 0.2 high at 1.3, then fills 1.2 to 1.4; change these numbers together.
        block.transform.localPosition = new Vector3(0, 0.6f, 0);
        block.transform.localScale = new Vector3(1.6f, 1.2f, 1.6f);
        AddMesh(block, mesh, new Material("Faction", colour), new Material("Trim", Trim));

        var top = new GameObject(world, "Top", tower.transform);
        top.transform.localPosition = new Vector3(0, 1.3f, 0);
        top.transform.localScale = new Vector3(1.3f, 0.2f, 1.3f);
        // The materials come in the opposite order to the block's, so the trim and tower colours
        // trade places on the cap.
        AddMesh(top, mesh, new Material("Trim", Trim), new Material("Faction", colour.Scaled(1.15f)));

        var shadow = new GameObject(world, "Shadow", tower.transform);
        // Lifted slightly off the ground at y 0, as two surfaces at the same height would flicker.
        shadow.transform.localPosition = new Vector3(0, 0.01f, 0);
        var ring = shadow.AddComponent<SpriteRenderer>();
        ring.sprite = Sprites.Ring;
        // Keeps the ring lying in place instead of turning to the camera. At 2.3 across it shows
        // around the 1.6 block.
        ring.billboard = false;
        ring.size = new Vector2(2.3f, 2.3f);
        ring.color = colour.WithAlpha(0.75f);

        var label = new GameObject(world, "Icon", tower.transform);
        // With a size of 0.9 the icon spans 1.75 to 2.65, clear of the cap's top at 1.4.
        label.transform.localPosition = new Vector3(0, 2.2f, 0);
        var sprite = label.AddComponent<SpriteRenderer>();
        sprite.sprite = icon;
        sprite.size = new Vector2(0.9f, 0.9f);
        sprite.color = iconColour;
    }

    /// <summary>
    /// Shared with Stickman for its body parts. The order of the materials is kept as the
    /// renderer's list, so it is up to the caller to match it to the mesh.
    /// </summary>
    internal static MeshRenderer AddMesh(GameObject go, Mesh mesh, params Material[] materials)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.materials = materials;
        return renderer;
    }
}

/// <summary>Scrolls a line's dashes along its length.</summary>
public sealed class DashScroller : Component
{
    /// <summary>
    /// Texture lengths per second before tiling, because Update multiplies by the material's own
    /// scale.
    /// </summary>
    public float speed = 1f;
    private LineRenderer? line;

    /// <summary>
    /// The LineRenderer has to be on the same object; without one Update does nothing.
    /// </summary>
    protected override void Awake() => line = GetComponent<LineRenderer>();

    protected override void Update()
    {
        // The material is fetched anew each frame, so it may be set or replaced later. The offset
        // is computed outright from the time, not added up: at 2 seconds, speed 1.5 and scale 1.6
        // it is -4.8. Including the scale keeps the apparent speed the same for dense and sparse
        // dashes.
        if (line?.material is { } m)
            m.mainTextureOffset = new Vector2(-world.Time.time * speed * m.mainTextureScale.X, 0);
    }
}
