using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// How a style walks and where it comes to rest when it falls. Angles in degrees; <c>lieHeight</c> lifts the
/// fallen figure so its back rests on the ground; <c>leftArmSwing</c> scales the left arm's swing (a hand
/// that carries something long swings less).
/// </summary>
internal sealed record Gait
{
    /// <summary>Radians of the stride cycle per second.</summary>
    public float stride { get; init; } = 10f;
    public float legSwing { get; init; } = 32f;
    public float armSwing { get; init; } = 30f;
    public float armOut { get; init; } = 8f;
    public float bob { get; init; } = 0.022f;
    public float sway { get; init; }
    public float lieHeight { get; init; } = 0.085f;
    public float leftArmSwing { get; init; } = 1f;

    public static readonly Gait Default = new();
}

/// <summary>
/// The walk and the fall of one figure, posed from the state time alone. "Run" sets every transform the
/// fall touches, so a stickman that comes back from the pool walks upright.
/// </summary>
internal sealed class StickmanRig
{
    public const float FallSeconds = 0.35f;
    private const float Deg = MathF.PI / 180f;

    private readonly Transform root, body, armL, armR, legL, legR;
    private readonly Transform? rolling;
    private readonly Vector3 rollingHome;
    private readonly Gait gait;
    private readonly WalkPoses walk;

    public StickmanRig(Transform root, Transform body, Transform armL, Transform armR, Transform legL, Transform legR, Gait gait, Transform? rolling)
    {
        walk = WalkPoses.For(root.gameObject.world, gait);
        this.root = root;
        this.body = body;
        this.armL = armL;
        this.armR = armR;
        this.legL = legL;
        this.legR = legR;
        this.gait = gait;
        this.rolling = rolling;
        rollingHome = rolling?.localPosition ?? Vector3.Zero;
    }

    public void Run(float t)
    {
        ref readonly var pose = ref walk.At(t);
        // What a walk keeps still (the root upright, a body that does not sway, the ball's place) is set
        // only when a fall moved it: setting it again would mark the contact box's pose as changed.
        if (!Holds(root.localPosition, Vector3.Zero))
            root.localPosition = Vector3.Zero;
        if (!Holds(root.localRotation, Quaternion.Identity))
            root.localRotation = Quaternion.Identity;
        body.localPosition = pose.body;
        if (!Holds(body.localRotation, pose.bodyTurn))
            body.localRotation = pose.bodyTurn;
        legL.localRotation = pose.legL;
        legR.localRotation = pose.legR;
        armL.localRotation = pose.armL;
        armR.localRotation = pose.armR;
        if (rolling is not null)
        {
            if (!Holds(rolling.localPosition, rollingHome))
                rolling.localPosition = rollingHome;
            rolling.localRotation = pose.rolling;
        }
    }

    private static bool Holds(Vector3 current, Vector3 wanted) =>
        Bits(current.X) == Bits(wanted.X) && Bits(current.Y) == Bits(wanted.Y) && Bits(current.Z) == Bits(wanted.Z);

    /// <summary>
    /// Whether the transform already holds the very bits setting <paramref name="wanted"/> would store. Only
    /// for a rotation without turn (zeros of either sign, w one), which normalising leaves exactly as it is.
    /// </summary>
    private static bool Holds(Quaternion current, Quaternion wanted) =>
        wanted.X == 0 && wanted.Y == 0 && wanted.Z == 0 && wanted.W == 1
        && Bits(current.X) == Bits(wanted.X) && Bits(current.Y) == Bits(wanted.Y) && Bits(current.Z) == Bits(wanted.Z) && Bits(current.W) == Bits(wanted.W);

    private static int Bits(float x) => BitConverter.SingleToInt32Bits(x);

    /// <summary>The clips' signature, so the animator calls the rig without a closure between.</summary>
    public void RunClip(Animator _, float t) => Run(t);

    public void DieClip(Animator _, float t) => Die(t);

    public void Die(float t)
    {
        var p = MathX.Clamp01(t / FallSeconds);
        // Accelerates like a real fall and stops dead on the ground.
        var e = p * p;
        var tip = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -90f * Deg * e);
        var lift = new Vector3(0, gait.lieHeight * e, 0);
        root.localRotation = tip;
        root.localPosition = lift;
        body.localPosition = Vector3.Zero;
        body.localRotation = Quaternion.Identity;
        var spread = MathX.Lerp(gait.armOut, 70f, p) * Deg;
        armL.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -spread);
        armR.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spread);
        legL.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -12f * Deg * p);
        legR.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 12f * Deg * p);
        if (rolling is not null)
        {
            // A ball at the feet stays on the ground where it was instead of tipping with the body.
            rolling.localPosition = Vector3.Transform(rollingHome - lift, Quaternion.Inverse(tip));
        }
    }
}

/// <summary>One walk pose: where the body bobs and how body, legs, arms and a rolling ball are turned.</summary>
internal readonly record struct WalkPose(Vector3 body, Quaternion bodyTurn, Quaternion legL, Quaternion legR, Quaternion armL, Quaternion armR, Quaternion rolling);

/// <summary>
/// The walk poses of one gait by state time, for every figure of that gait in a world. Stickmen released
/// in the same frame stride in step, so a crowd needs few distinct poses a frame: each is worked out once,
/// and a figure takes the very values it would have worked out itself.
/// </summary>
internal sealed class WalkPoses
{
    private const float Deg = MathF.PI / 180f;
    // Enough for every stride of the longest walk; past it the table starts again.
    private const int MaxKept = 4096;

    private readonly Gait gait;
    private readonly Dictionary<int, WalkPose> byTime = new();

    private WalkPoses(Gait gait) => this.gait = gait;

    public static WalkPoses For(World world, Gait gait)
    {
        var all = world.Local(static () => new Dictionary<Gait, WalkPoses>());
        if (!all.TryGetValue(gait, out var poses))
            all[gait] = poses = new WalkPoses(gait);
        return poses;
    }

    /// <summary>The pose at <paramref name="t"/> seconds into the walk (the same bits of t, the same pose).</summary>
    /// <remarks>The pose is read in place (a crowd reads one a frame each): good until the next call.</remarks>
    public ref readonly WalkPose At(float t)
    {
        var key = BitConverter.SingleToInt32Bits(t);
        ref var kept = ref CollectionsMarshal.GetValueRefOrNullRef(byTime, key);
        if (!Unsafe.IsNullRef(ref kept))
            return ref kept;
        var pose = Compute(t);
        if (byTime.Count >= MaxKept)
            byTime.Clear();
        byTime.Add(key, pose);
        return ref CollectionsMarshal.GetValueRefOrNullRef(byTime, key);
    }

    private WalkPose Compute(float t)
    {
        var phase = t * gait.stride;
        var s = MathF.Sin(phase);
        // A run: off the ground while the legs are apart, down as they pass, twice a stride.
        return new WalkPose(
            new Vector3(0, gait.bob * MathF.Abs(s), 0),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, gait.sway * Deg * s),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, gait.legSwing * Deg * s),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -gait.legSwing * Deg * s),
            Quaternion.CreateFromYawPitchRoll(0, -gait.armSwing * gait.leftArmSwing * Deg * s, -gait.armOut * Deg),
            Quaternion.CreateFromYawPitchRoll(0, gait.armSwing * Deg * s, gait.armOut * Deg),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, phase * 0.8f));
    }
}
