/*
 * Assembles a figure from simple meshes and walks it between two points. Build makes the root,
 * torso, head and four limb joints, then hands the joints and end points to the component on the
 * root. From then on Update works out position, heading and limb angles from the world's clock
 * alone, so no walking state is kept between frames.
 */
using System.Numerics;
using Stickline.Engine;

namespace Stickline.Desktop.Demo;

/// <summary>A figure of primitives that walks back and forth between two points, swinging its limbs.</summary>
public sealed class Stickman : Component
{
    /// <summary>
    /// World positions, as Update assigns them to the root's position. They can be changed while it
    /// walks, but the figure then jumps to the matching point of the new route.
    /// </summary>
    public Vector3 from;
    public Vector3 to;
    public float speed = 1.4f;
    /// <summary>
    /// Joints, not the visible boxes; one left null is skipped when swinging.
    /// </summary>
    public Transform? leftArm, rightArm, leftLeg, rightLeg;

    private static readonly Color Body = Color.FromHex(0x2563EB);
    private static readonly Color Legs = Color.FromHex(0x1E3A8A);
    private static readonly Color Skin = Color.FromHex(0xF1F5F9);

    public static GameObject Build(World world, Vector3 from, Vector3 to)
    {
        var root = new GameObject(world, "Stickman");
        root.transform.position = from;
        // Enlarges the parts below, whose measures are before scaling, but not the route or the
        // walking speed.
        root.transform.localScale = new Vector3(1.1f, 1.1f, 1.1f);
        var body = new Material("Body", Body);
        var legs = new Material("Legs", Legs);
        var head = new Material("Head", Skin);

        Part(world, root.transform, "Torso", Mesh.Capsule, new(0, 0.84f, 0), new(0.26f, 0.6f, 0.22f), body);
        Part(world, root.transform, "Head", Mesh.Sphere, new(0, 1.36f, 0), new(0.36f, 0.36f, 0.36f), head);
        var man = root.AddComponent<Stickman>();
        man.from = from;
        man.to = to;
        man.leftArm = Limb(world, root.transform, "Left Arm", new(-0.19f, 1.04f, 0), 0.46f, 0.08f, body);
        man.rightArm = Limb(world, root.transform, "Right Arm", new(0.19f, 1.04f, 0), 0.46f, 0.08f, body);
        // The hip height equals the leg length, 0.58, so a straight leg just reaches the root's
        // ground level. Change both together.
        man.leftLeg = Limb(world, root.transform, "Left Leg", new(-0.08f, 0.58f, 0), 0.58f, 0.1f, legs);
        man.rightLeg = Limb(world, root.transform, "Right Leg", new(0.08f, 0.58f, 0), 0.58f, 0.1f, legs);
        return root;
    }

    private static void Part(World world, Transform parent, string name, Mesh mesh, Vector3 at, Vector3 size, Material material)
    {
        var go = new GameObject(world, name, parent);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        DemoScene.AddMesh(go, mesh, material);
    }

    /// <summary>A joint at <paramref name="at"/> with a box hanging from it, so turning the joint swings the limb.</summary>
    private static Transform Limb(World world, Transform parent, string name, Vector3 at, float length, float thickness, Material material)
    {
        var joint = new GameObject(world, name, parent);
        joint.transform.localPosition = at;
        // Lowered by half its length so its top meets the joint: a 0.58 leg is centred at -0.29
        // and ends at -0.58. The scale is on the box, leaving the joint unscaled.
        Part(world, joint.transform, "Box", Mesh.Box, new(0, -length / 2, 0), new(thickness, length, thickness), material);
        return joint.transform;
    }

    protected override void Update()
    {
        var length = Vector3.Distance(from, to);
        // Equal end points would mean dividing by zero below and a heading with no direction, so
        // the figure stays where it is.
        if (length < 1e-4f)
            return;
        // Counts crossings of the route. At speed 1.4 over a length of 1.7, one takes about 1.21
        // seconds.
        var t = world.Time.time * speed / length;
        var leg = t % 2f;
        var forward = leg < 1f;
        // Folds the return trip back: at 1.5 seconds t is about 1.24, so the figure is on its way
        // back with f about 0.76.
        var f = forward ? leg : 2f - leg;
        transform.position = Vector3.Lerp(from, to, f);
        var heading = forward ? to - from : from - to;
        transform.rotation = MathX.LookRotation(heading, Vector3.UnitY);

        // Up to 32 degrees either way, one cycle in about 0.7 seconds. It does not depend on
        // speed, so a faster figure takes longer strides.
        var swing = MathF.Sin(world.Time.time * 9f) * 32f;
        // Each arm moves with the opposite leg, as in a natural walk.
        SetSwing(leftArm, swing);
        SetSwing(rightArm, -swing);
        SetSwing(leftLeg, -swing);
        SetSwing(rightLeg, swing);
    }

    /// <summary>
    /// Replaces the joint's whole local rotation, so any other turn given to it is lost on the next
    /// frame.
    /// </summary>
    private static void SetSwing(Transform? joint, float degrees)
    {
        if (joint is not null)
            joint.localEulerAngles = new Vector3(degrees, 0, 0);
    }
}
