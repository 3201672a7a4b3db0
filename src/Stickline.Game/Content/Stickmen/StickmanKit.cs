using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>Where a figure's joints sit and how thick its limbs are, in the stickman's own space (feet on y = 0, facing +Z).</summary>
internal sealed record FigureShape
{
    public float hipY { get; init; } = 0.30f;
    public float hipX { get; init; } = 0.062f;
    public float legThick { get; init; } = 0.082f;
    public float shoulderY { get; init; } = 0.535f;
    public float shoulderX { get; init; } = 0.135f;
    public float armLength { get; init; } = 0.215f;
    public float armThick { get; init; } = 0.068f;
    public float handSize { get; init; } = 0.075f;
    public float headY { get; init; } = 0.665f;
    public float headSize { get; init; } = 0.22f;
    public float shoeLength { get; init; } = 0.13f;

    public static readonly FigureShape Default = new();
}

/// <summary>
/// Builds one stickman instance: the wrapper, the "Stickman" child with its record, animator, contact box
/// and body, the joint pivots the walk swings, and the tower kinds' props (built by each kind's row). Each style's recipe adds
/// its body parts on the pivots; the parts it lists become the record's colour parts, in that order.
/// </summary>
internal sealed class StickmanKit
{
    /// <summary>The contact box of every style alike, so no style fights or arrives earlier than another.</summary>
    public static readonly Vector3 BoxSize = new(0.5f, 0.9f, 0.5f);

    // What a colour slot shows until the first release paints it.
    private const uint TeamPlaceholder = 0xDADDE3;

    public StickmanKit(World w, StickmanStyle style, FigureShape shape)
    {
        World = w;
        Shape = shape;
        Wrapper = new GameObject(w, style.ToString());
        var holder = Wrapper.AddComponent<ParentOfStickman>();
        var man = new GameObject(w, "Stickman", Wrapper.transform) { tag = Tags.Stickman, layer = Layers.Stickman };
        Root = man.transform;
        Controller = man.AddComponent<StickmanController>();
        Controller.stickmanStyle = style;
        Animator = man.AddComponent<Animator>();
        var box = man.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = BoxSize;
        box.center = new Vector3(0, BoxSize.Y / 2, 0);
        man.AddComponent<Rigidbody>().isKinematic = true;
        Controller.animStickman = Animator;
        Controller.boxStickman = box;
        holder.stickman = Controller;

        Body = Pivot(Root, "Body", Vector3.Zero);
        Head = Pivot(Body, "Head", new Vector3(0, shape.headY, 0));
        ArmL = Pivot(Body, "ArmL", new Vector3(-shape.shoulderX, shape.shoulderY, 0));
        ArmR = Pivot(Body, "ArmR", new Vector3(shape.shoulderX, shape.shoulderY, 0));
        LegL = Pivot(Body, "LegL", new Vector3(-shape.hipX, shape.hipY, 0));
        LegR = Pivot(Body, "LegR", new Vector3(shape.hipX, shape.hipY, 0));
    }

    public World World { get; }
    public FigureShape Shape { get; }
    public GameObject Wrapper { get; }
    public StickmanController Controller { get; }
    public Animator Animator { get; }
    /// <summary>The "Stickman" child: what the death turn tips over.</summary>
    public Transform Root { get; }
    /// <summary>Torso, head and limbs: what the walk bobs.</summary>
    public Transform Body { get; }
    /// <summary>Pivot at the head's centre.</summary>
    public Transform Head { get; }
    /// <summary>Pivots at the shoulders (the left one on −X, the engine's right being +X); an arm hangs along its −Y.</summary>
    public Transform ArmL { get; }
    public Transform ArmR { get; }
    /// <summary>Pivots at the hips; a leg hangs along its −Y down to the ground.</summary>
    public Transform LegL { get; }
    public Transform LegR { get; }

    public float HeadRadius => Shape.headSize / 2;

    /// <summary>A colour slot: the release puts the faction's material in its place.</summary>
    public static Material Team() => Own(TeamMaterial, TeamPlaceholder);

    private const string TeamMaterial = "Team";

    /// <summary>
    /// A material of the styles' own, one per name and colour in a world and shared by all its stickmen: a
    /// crowd of thousands holds a handful, not twenty each. Nothing changes a stickman's material in place
    /// (dressing puts the faction's material in the slot), so sharing shows the same.
    /// </summary>
    public static Material Own(string name, uint rgb) =>
        World.Current.Local(static () => new OwnMaterials()).Get(name, rgb);

    private sealed class OwnMaterials
    {
        private readonly Dictionary<(string, uint), Material> made = new();

        public Material Get(string name, uint rgb)
        {
            if (!made.TryGetValue((name, rgb), out var m))
                made[(name, rgb)] = m = new Material(name, Color.FromHex(rgb));
            return m;
        }
    }

    public Transform Pivot(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(World, name, parent);
        go.transform.localPosition = at;
        return go.transform;
    }

    /// <summary>A body part that takes the faction colour: added to the record's colour parts in call order.</summary>
    public MeshRenderer Listed(Transform parent, string name, Material[] slots, params Submesh[] parts)
    {
        var r = Plain(parent, name, slots, parts);
        Controller.divisionOfStickman.Add(r);
        return r;
    }

    /// <summary>A body part that keeps its own look (skin, hair, gear).</summary>
    public MeshRenderer Plain(Transform parent, string name, Material[] slots, params Submesh[] parts)
    {
        var go = new GameObject(World, name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.materials = slots;
        r.submeshes = parts;
        return r;
    }

    public MeshRenderer Plain(Transform parent, string name, Material material, params Submesh[] parts) =>
        Plain(parent, name, new[] { material }, parts);

    // ---- placement helpers -------------------------------------------------------------------------

    public static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static Submesh S(Mesh mesh, Vector3 at, Vector3 size, int slot) => new(mesh, at, size, Vector3.Zero, slot);

    public static Submesh S(Mesh mesh, Vector3 at, Vector3 size, Vector3 euler, int slot) => new(mesh, at, size, euler, slot);

    /// <summary>A round segment of an arm or leg, from <paramref name="from"/> to <paramref name="to"/> below its pivot.</summary>
    public static Submesh Segment(float from, float to, float thick, int slot) =>
        S(Mesh.Capsule, V(0, -(from + to) / 2, 0), V(thick, to - from, thick), slot);

    /// <summary>A band round a limb at <paramref name="at"/> below its pivot.</summary>
    public static Submesh Band(float at, float height, float thick, int slot) =>
        S(Mesh.Cylinder, V(0, -at, 0), V(thick, height, thick), slot);

    /// <summary>The hand at the end of an arm.</summary>
    public Submesh Hand(int slot, float grow = 1f) =>
        S(Mesh.Sphere, V(0, -Shape.armLength, 0), V(Shape.handSize * grow, Shape.handSize * grow, Shape.handSize * grow), slot);

    /// <summary>A shoe or boot on the ground, toes forward.</summary>
    public Submesh Shoe(int slot, float height = 0.05f) =>
        S(Mesh.Box, V(0, -Shape.hipY + height / 2, Shape.shoeLength * 0.22f), V(Shape.legThick + 0.012f, height, Shape.shoeLength), slot);

    /// <summary>The skin-coloured head with its eyes.</summary>
    public MeshRenderer SkinHead(Material skin, float eyeY = 0.005f)
    {
        var d = Shape.headSize;
        var r = HeadRadius;
        var eye = 0.032f;
        return Face = Plain(Head, "Face", new[] { skin, Own("Eyes", StickmanColours.Eyes) },
            S(Mesh.Sphere, Vector3.Zero, V(d, d, d), 0),
            S(Mesh.Sphere, V(-0.042f, eyeY, r - 0.012f), V(eye, eye * 1.25f, eye), 1),
            S(Mesh.Sphere, V(0.042f, eyeY, r - 0.012f), V(eye, eye * 1.25f, eye), 1));
    }

    /// <summary>The skin-coloured head, once made: the far figure's head colour.</summary>
    private MeshRenderer? Face { get; set; }

    /// <summary>Bare arms on both sides, from <paramref name="from"/> below the shoulder down to the hands.</summary>
    public void SkinArms(Material skin, float from = 0f)
    {
        foreach (var arm in new[] { ArmL, ArmR })
            Plain(arm, "Skin", skin, Segment(from, Shape.armLength, Shape.armThick * 0.9f, 0), Hand(0));
    }

    // ---- finishing ---------------------------------------------------------------------------------

    /// <summary>Adds the props and the walk and death animations; returns the wrapper.</summary>
    public GameObject Finish(Gait gait, Transform? rolling = null)
    {
        // Last row first, so the props are made in the order they always were (the shield, then the sword).
        var kinds = TowerKinds.All;
        for (var i = kinds.Length - 1; i >= 0; i--)
            Controller.props[i] = kinds[i].MakeProp?.Invoke(this);
        var rig = new StickmanRig(Root, Body, ArmL, ArmR, LegL, LegR, gait, rolling);
        // The walk swings only what is drawn (the contact box sits above it, and the trigger's own pose
        // puts a fallen root back up at once), so it is posed when a frame is drawn, not every step.
        Animator.AddState("Run", rig.RunClip, Triggers.Run, isDefault: true, drawnOnly: true);
        Animator.AddState("Die", rig.DieClip, Triggers.Die);
        rig.Run(0);
        AddFarFigure(gait);
        return Wrapper;
    }

    /// <summary>A crowd seen from afar draws each stickman as one flat picture: its team colour, its skin and its props.</summary>
    private void AddFarFigure(Gait gait)
    {
        var figure = Root.gameObject.AddComponent<FarFigure>();
        figure.height = Shape.headY + Shape.headSize / 2;
        figure.cycle = MathF.Tau / gait.stride;
        figure.animator = Animator;
        figure.weapon = Controller.PropOf(BuildType.Sword)?.gameObject;
        figure.shield = Controller.PropOf(BuildType.Shield)?.gameObject;
        // The head shows what is drawn over the face, a helmet, a cap or hair, in its team colour where it
        // has one; else the skin.
        var head = Head.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).LastOrDefault(r => r != Face);
        figure.skinFrom = head ?? Face;
        figure.skinSlot = head is null ? 0 : Math.Max(0, Array.FindIndex(head.materials, m => m.name == TeamMaterial));
        foreach (var part in Controller.divisionOfStickman)
        {
            var slot = Array.FindIndex(part.materials, m => m.name == TeamMaterial);
            if (slot < 0)
                continue;
            figure.colourFrom = part;
            figure.colourSlot = slot;
            break;
        }
        figure.Claim();
    }
}

/// <summary>The styles' own colours: skin, hair, kit and props.</summary>
internal static class StickmanColours
{
    public const uint SkinLight = 0xF3CBA5;
    public const uint SkinTan = 0xD69A6C;
    public const uint SkinDark = 0x8E5B3D;
    public const uint Eyes = 0x22242B;
    public const uint HairBrown = 0x4A3226;
    public const uint HairBlack = 0x1F1E24;
    public const uint HairBlond = 0xE2B65A;
    public const uint White = 0xF5F6F8;
    public const uint Black = 0x26282F;
    public const uint Grey = 0x8E959F;
    public const uint Gold = 0xF2C230;
    public const uint Blade = 0xDDE3EA;
    public const uint Grip = 0x6B4226;
    public const uint ShieldRim = 0x59616D;
    public const uint ShieldFace = 0xA8B3BF;
}
