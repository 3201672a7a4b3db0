using System.Numerics;

namespace Stickline.Engine;

/// <summary>Procedural textures the host can draw on a material.</summary>
public enum TexturePattern
{
    None,
    /// <summary>Dashes across the strip, repeating along its length (scrolling lines).</summary>
    Dashes,
    Stripes,
    Checker,
    Dots,
    Noise,
}

/// <summary>A look: colour, optional procedural texture, texture offset and tiling.</summary>
public sealed class Material
{
    public Material(string name, Color color, TexturePattern pattern = TexturePattern.None)
    {
        this.name = name;
        this.color = color;
        this.pattern = pattern;
    }

    public string name;
    public Color color;
    public TexturePattern pattern;
    /// <summary>Secondary colour of the pattern (gaps of dashes, second checker colour).</summary>
    public Color patternColor = Color.Clear;
    /// <summary>The shape of each dash (a picture name the host draws, as a faction's marker); null for plain bars.</summary>
    public string? patternShape;
    public Vector2 mainTextureOffset;
    public Vector2 mainTextureScale = Vector2.One;
    /// <summary>Lit by the scene light, or drawn flat.</summary>
    public bool unlit;

    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => name;
}

public enum MeshKind
{
    Box,
    /// <summary>A prism of <see cref="Mesh.sides"/> (3..6) sides; <c>Cylinder</c> is the round one.</summary>
    Prism,
    Cylinder,
    Cone,
    Sphere,
    Capsule,
    /// <summary>A flat quad in the XZ plane.</summary>
    Quad,
}

/// <summary>
/// The shape a mesh renderer draws, in a unit box (-0.5..0.5 on each axis) scaled by the transform.
/// Material slots: a box, sphere or quad has one; a prism, cylinder or cone has two: slot
/// <see cref="sidesSlot"/> colours the side faces, the other slot the caps and a thin band along the top
/// edge of the sides (a trim); a capsule has one.
/// </summary>
public readonly record struct Mesh(MeshKind kind, int sides = 0, int sidesSlot = 0)
{
    /// <summary>Share of the side height taken by the trim band at the top.</summary>
    public const float TrimBand = 0.14f;

    public Mesh WithSidesSlot(int slot) => this with { sidesSlot = slot == 1 ? 1 : 0 };

    public static readonly Mesh Box = new(MeshKind.Box);
    public static readonly Mesh Cylinder = new(MeshKind.Cylinder, 24);
    public static readonly Mesh Cone = new(MeshKind.Cone, 24);
    public static readonly Mesh Sphere = new(MeshKind.Sphere);
    public static readonly Mesh Capsule = new(MeshKind.Capsule);
    public static readonly Mesh Quad = new(MeshKind.Quad);

    public static Mesh Prism(int sides) => new(MeshKind.Prism, Math.Clamp(sides, 3, 6));

    public int SlotCount => kind is MeshKind.Prism or MeshKind.Cylinder or MeshKind.Cone ? 2 : 1;
}

/// <summary>One primitive of a model: its mesh, its placement inside the renderer's object, and the material slot it wears.</summary>
public readonly record struct Submesh(Mesh mesh, Vector3 position, Vector3 scale, Vector3 eulerAngles, int slot)
{
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathX.FromEuler(eulerAngles)) * Matrix4x4.CreateTranslation(position);
}

/// <summary>
/// Draws a mesh with ordered material slots. A renderer with <see cref="submeshes"/> draws those instead:
/// a small model of primitives, each in the slot it names (a slot past the end of the array wears the last one).
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh mesh = Mesh.Box;
    public Material[] materials = Array.Empty<Material>();
    public Submesh[] submeshes = Array.Empty<Submesh>();

    /// <summary>The far figure this part belongs to: while it stands in, the part is not drawn.</summary>
    public FarFigure? figure { get; internal set; }

    /// <summary>The material a slot draws with, or null when the renderer has none.</summary>
    public Material? SlotMaterial(int slot) =>
        materials.Length == 0 ? null : materials[Math.Clamp(slot, 0, materials.Length - 1)];

    public Material? material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (value is null)
                return;
            if (materials.Length == 0)
                materials = new[] { value };
            else
                materials[0] = value;
        }
    }

    /// <summary>Alias for the slot array, as the game's colour tables name it.</summary>
    public Material[] sharedMaterials { get => materials; set => materials = value; }
}

/// <summary>A strip between two world points, lying flat on the ground plane.</summary>
public sealed class LineRenderer : Component
{
    private readonly Vector3[] points = new Vector3[2];
    public float startWidth = 0.2f;
    public float endWidth = 0.2f;
    public Material? material;
    public int positionCount = 2;

    public Vector3 GetPosition(int index) => points[index];

    public void SetPosition(int index, Vector3 p) => points[index] = p;

    public void SetPositions(Vector3 a, Vector3 b)
    {
        points[0] = a;
        points[1] = b;
    }
}

/// <summary>A named picture the host knows how to draw procedurally.</summary>
public readonly record struct Sprite(string name)
{
    public override string ToString() => name;
}

/// <summary>Draws a sprite on a quad: facing the camera (billboard) or flat on the ground.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite sprite;
    public Color color = Color.White;
    public bool billboard = true;
    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 size = Vector2.One;
}

/// <summary>A light direction for the host's simple shading.</summary>
public sealed class DirectionalLight : Component
{
    public Color color = Color.White;
    public float ambient = 0.45f;
}
