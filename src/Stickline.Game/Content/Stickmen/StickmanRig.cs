using System.Numerics;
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

    public StickmanRig(Transform root, Transform body, Transform armL, Transform armR, Transform legL, Transform legR, Gait gait, Transform? rolling)
    {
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
        var phase = t * gait.stride;
        var s = MathF.Sin(phase);
        root.localPosition = Vector3.Zero;
        root.localRotation = Quaternion.Identity;
        // A run: off the ground while the legs are apart, down as they pass, twice a stride.
        body.localPosition = new Vector3(0, gait.bob * MathF.Abs(s), 0);
        body.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, gait.sway * Deg * s);
        legL.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, gait.legSwing * Deg * s);
        legR.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -gait.legSwing * Deg * s);
        armL.localRotation = Quaternion.CreateFromYawPitchRoll(0, -gait.armSwing * gait.leftArmSwing * Deg * s, -gait.armOut * Deg);
        armR.localRotation = Quaternion.CreateFromYawPitchRoll(0, gait.armSwing * Deg * s, gait.armOut * Deg);
        if (rolling is not null)
        {
            rolling.localPosition = rollingHome;
            rolling.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, phase * 0.8f);
        }
    }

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
