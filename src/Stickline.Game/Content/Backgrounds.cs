/*
 * Builds the scenery sets up front as siblings under one parent and leaves the first one active.
 * Build makes an object per name and BuildSet fills it with ground, a field band and props;
 * Scenery picks a prop by set index, and the props come down to Piece, which makes the object,
 * mesh and materials. SkyColor sits inside a set, so activating that set also gives the camera its
 * sky. The set index ties name, colours, props and random seed together.
 */
using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The background sets: ground, colours and scenery around the field, one look per ten levels.</summary>
public static class Backgrounds
{
    /// <summary>
    /// The position here is the index that BuildSet and Scenery switch on. Index 0 takes the
    /// default arm in both, and so would a fifth name until both switches get an arm for it.
    /// </summary>
    public static readonly string[] SetNames = { "Meadow", "Desert", "Snowfield", "Autumn" };

    public static GameObject[] Build(World w, Transform parent)
    {
        var sets = new GameObject[SetNames.Length];
        for (var i = 0; i < sets.Length; i++)
        {
            var set = new GameObject(w, "Bg " + SetNames[i], parent);
            BuildSet(w, i, set.transform);
            // The sets occupy the same ground, so showing another one means hiding this one.
            set.SetActive(i == 0);
            sets[i] = set;
        }
        return sets;
    }

    private static void BuildSet(World w, int index, Transform set)
    {
        // The hex literals are ints inside the tuple, hence the casts to uint before FromHex.
        var (ground, groundPattern, groundDetail, sky) = index switch
        {
            1 => (0xE9C98B, TexturePattern.Noise, 0xD9B574, 0xF6D9A8),
            2 => (0xE8F1F7, TexturePattern.Noise, 0xCFE0EC, 0xBFD9EE),
            3 => (0xC98A4B, TexturePattern.Dots, 0xB97A3C, 0xF3C89A),
            _ => (0x79C267, TexturePattern.Dots, 0x8ED37A, 0xA8DDF5),
        };
        // The ground runs on to the horizon (and behind the camera), so the landscape stands on it at any
        // window shape instead of ending in a strip of sky above the field.
        var floor = Piece(w, set, "Ground", Mesh.Quad, new Vector3(0, 0, -GroundDepth / 2 + GroundNear), new Vector3(GroundWidth, 1, GroundDepth),
            new Material("ground", Color.FromHex((uint)ground), groundPattern) { patternColor = Color.FromHex((uint)groundDetail), mainTextureScale = new Vector2(GroundWidth * 6 / 16, GroundDepth * 10 / 26) });
        floor.gameObject.AddComponent<SkyColor>().color = Color.FromHex((uint)sky);
        // A lighter path band marks the field the towers stand on.
        Piece(w, set, "Field", Mesh.Quad, new Vector3(0, 0.005f, 0), new Vector3(10.6f, 1, 19),
            new Material("field", Color.FromHex((uint)ground).Scaled(1.06f)));
        // A fixed seed per set gives the same layout on each run. The draws come from one
        // sequence, so adding or removing one shifts the props placed after it.
        var rng = new System.Random(1000 + index);
        // One pass per side. The props stand 5.7 to 7.3 from the centre line, clear of the field's
        // half width of 5.3.
        for (var side = -1; side <= 1; side += 2)
            for (var z = -11f; z <= 11f; z += 1.9f + rng.NextSingle())
            {
                var x = side * (5.7f + rng.NextSingle() * 1.6f);
                Scenery(w, index, set, new Vector3(x, 0, z), rng);
            }
        // Rows across both ends, beyond the field's half depth of 9.5: the far one at z -10.6 to
        // -11.6, the near one at 10.4 to 11.
        for (var x = -4.5f; x <= 4.5f; x += 2.2f + rng.NextSingle())
        {
            Scenery(w, index, set, new Vector3(x, 0, -10.6f - rng.NextSingle()), rng);
            Scenery(w, index, set, new Vector3(x, 0, 10.4f + rng.NextSingle() * 0.6f), rng);
        }
        // Thinner rows further back fill the land up to the top of the view.
        for (var z = -13.5f; z >= -26f; z -= 2.6f + rng.NextSingle())
            for (var x = -10f + rng.NextSingle() * 2; x <= 10f; x += 2.8f + rng.NextSingle() * 1.5f)
                Scenery(w, index, set, new Vector3(x, 0, z), rng);
    }

    /// <summary>The ground's size and how far it reaches toward (and past) the camera.</summary>
    public const float GroundWidth = 140;
    /// <summary>
    /// The depth also sets the texture repeat, 140 * 10 / 26 or about 53.8, so the pattern keeps
    /// its density if the size changes.
    /// </summary>
    public const float GroundDepth = 140;
    /// <summary>
    /// The z of the near edge: the centre is at -140 / 2 + 45 = -25, so the ground spans -95 to 45.
    /// </summary>
    public const float GroundNear = 45;

    private static void Scenery(World w, int index, Transform set, Vector3 at, System.Random rng)
    {
        // A size from 0.8 to 1.3. Props multiply both offsets and scales by it, so their parts
        // stay joined at any size.
        var s = 0.8f + rng.NextSingle() * 0.5f;
        switch (index)
        {
            case 1:
                if (rng.Next(3) == 0)
                    Rock(w, set, at, s, 0xB8865B);
                else
                    Cactus(w, set, at, s);
                break;
            case 2:
                if (rng.Next(4) == 0)
                    Piece(w, set, "Ice", Mesh.Box, at + new Vector3(0, 0.35f * s, 0), new Vector3(0.8f, 0.7f, 0.8f) * s, new Material("ice", Color.FromHex(0xA9D8F0, 0.9f)));
                else
                    Pine(w, set, at, s, snowy: true);
                break;
            case 3:
                Tree(w, set, at, s, rng.Next(2) == 0 ? 0xE0782C : 0xC9462C);
                break;
            default:
                if (rng.Next(4) == 0)
                    Rock(w, set, at, s * 0.7f, 0x9AA0A6);
                else
                    Tree(w, set, at, s, 0x3E9B4F);
                break;
        }
    }

    /// <summary>
    /// The leaves reach down to 0.55 s and the trunk up to 0.7 s, so the two overlap without a gap.
    /// </summary>
    private static void Tree(World w, Transform set, Vector3 at, float s, int leaves)
    {
        Piece(w, set, "Trunk", Mesh.Cylinder, at + new Vector3(0, 0.35f * s, 0), new Vector3(0.22f, 0.7f, 0.22f) * s, new Material("trunk", Color.FromHex(0x8A5A35)));
        Piece(w, set, "Leaves", Mesh.Sphere, at + new Vector3(0, 1.05f * s, 0), new Vector3(1.1f, 1.0f, 1.1f) * s, new Material("leaves", Color.FromHex((uint)leaves)));
    }

    private static void Pine(World w, Transform set, Vector3 at, float s, bool snowy)
    {
        Piece(w, set, "Trunk", Mesh.Cylinder, at + new Vector3(0, 0.2f * s, 0), new Vector3(0.2f, 0.4f, 0.2f) * s, new Material("trunk", Color.FromHex(0x6B4A2E)));
        Piece(w, set, "Needles", new Mesh(MeshKind.Cone, 8), at + new Vector3(0, 0.95f * s, 0), new Vector3(1.0f, 1.3f, 1.0f) * s, new Material("pine", Color.FromHex(0x2F6B4A)));
        // The cap tops out at 1.645 s against 1.6 s for the needles, so the snow covers the green
        // tip.
        if (snowy)
            Piece(w, set, "Snow", new Mesh(MeshKind.Cone, 8), at + new Vector3(0, 1.42f * s, 0), new Vector3(0.5f, 0.45f, 0.5f) * s, new Material("snow", Color.FromHex(0xFFFFFF)));
    }

    private static void Cactus(World w, Transform set, Vector3 at, float s)
    {
        var green = new Material("cactus", Color.FromHex(0x4E9A52));
        Piece(w, set, "Cactus", Mesh.Capsule, at + new Vector3(0, 0.6f * s, 0), new Vector3(0.35f, 1.2f, 0.35f) * s, green);
        // The arm's inner edge, 0.28 - 0.11 = 0.17, lies just inside the body's half width of
        // 0.175, so they touch.
        Piece(w, set, "Arm", Mesh.Capsule, at + new Vector3(0.28f * s, 0.7f * s, 0), new Vector3(0.22f, 0.5f, 0.22f) * s, green);
    }

    /// <summary>
    /// The centre is lower than half the height, 0.2 against 0.25, which sinks the rock slightly
    /// into the ground.
    /// </summary>
    private static void Rock(World w, Transform set, Vector3 at, float s, int color) =>
        Piece(w, set, "Rock", Mesh.Sphere, at + new Vector3(0, 0.2f * s, 0), new Vector3(0.9f, 0.5f, 0.7f) * s, new Material("rock", Color.FromHex((uint)color)));

    private static Transform Piece(World w, Transform parent, string name, Mesh mesh, Vector3 at, Vector3 scale, Material m)
    {
        var go = new GameObject(w, name, parent);
        go.transform.localPosition = at;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        // The second slot gets a clone so that darkening it leaves the first slot's colour alone.
        r.materials = new[] { m, m.Clone() };
        if (mesh.SlotCount == 2)
            r.materials[1].color = m.color.Scaled(0.85f);
        return go.transform;
    }
}

/// <summary>While its background set is shown, the camera clears to this colour.</summary>
public sealed class SkyColor : Component
{
    public Color color;

    /// <summary>
    /// The colour is read at the moment of enabling, so a later change to it waits for the next
    /// enable. Nothing is restored on disable; the sky stays until another set replaces it.
    /// </summary>
    protected override void OnEnable()
    {
        var cam = world.MainCamera;
        if (cam is not null)
            cam.backgroundColor = color;
    }
}
