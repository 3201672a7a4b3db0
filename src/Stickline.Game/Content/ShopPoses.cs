using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>
/// How each style stands on the shop's stage: a pose that says who they are, breathing and moving a little.
/// Angles in degrees: an arm's "out" lifts it sideways from hanging (90 level, 180 straight up), "fwd"
/// swings it to the front; a leg's likewise; "lean" tips the body forward.
/// </summary>
public static class ShopPoses
{
    public const string PoseState = "Pose";
    private const float Deg = MathF.PI / 180f;

    /// <summary>The joints of a built stickman, found by the names the stickman kit gives them.</summary>
    private sealed class Joints
    {
        public Transform root = null!, body = null!, head = null!, armL = null!, armR = null!, legL = null!, legR = null!;

        public static Joints? Of(GameObject wrapper)
        {
            var root = wrapper.transform.Find("Stickman");
            var body = root?.Find("Body");
            if (root is null || body is null)
                return null;
            var j = new Joints { root = root, body = body };
            j.head = body.Find("Head")!;
            j.armL = body.Find("ArmL")!;
            j.armR = body.Find("ArmR")!;
            j.legL = body.Find("LegL")!;
            j.legR = body.Find("LegR")!;
            return j.head is null || j.armL is null || j.armR is null || j.legL is null || j.legR is null ? null : j;
        }

        public void Arms(float outL, float fwdL, float outR, float fwdR)
        {
            armL.localRotation = Quaternion.CreateFromYawPitchRoll(0, -fwdL * Deg, -outL * Deg);
            armR.localRotation = Quaternion.CreateFromYawPitchRoll(0, -fwdR * Deg, outR * Deg);
        }

        public void Legs(float outL, float fwdL, float outR, float fwdR)
        {
            legL.localRotation = Quaternion.CreateFromYawPitchRoll(0, -fwdL * Deg, -outL * Deg);
            legR.localRotation = Quaternion.CreateFromYawPitchRoll(0, -fwdR * Deg, outR * Deg);
        }

        public void Body(float lean, float lift, float side = 0, float turn = 0)
        {
            root.localPosition = Vector3.Zero;
            root.localRotation = Quaternion.Identity;
            body.localPosition = new Vector3(0, lift, 0);
            body.localRotation = Quaternion.CreateFromYawPitchRoll(turn * Deg, lean * Deg, side * Deg);
        }

        public void Head(float nod, float tilt = 0) =>
            head.localRotation = Quaternion.CreateFromYawPitchRoll(0, nod * Deg, tilt * Deg);
    }

    /// <summary>Gives a built stickman its stage pose; <paramref name="phase"/> keeps neighbours out of step.</summary>
    public static bool Apply(GameObject wrapper, StickmanStyle style, float phase)
    {
        var joints = Joints.Of(wrapper);
        var animator = wrapper.transform.Find("Stickman")?.gameObject.GetComponent<Animator>();
        if (joints is null || animator is null)
            return false;
        var pose = For(style);
        animator.AddState(PoseState, (_, t) => pose(joints, t + phase), isDefault: true);
        animator.Play(PoseState);
        return true;
    }

    private static Action<Joints, float> For(StickmanStyle style) => style switch
    {
        // Knees in, stick down in front, shuffling on the ice.
        StickmanStyle.Stickman_Hockey => static (j, t) =>
        {
            var s = MathF.Sin(t * 2.2f);
            j.Body(14, 0.004f * Breath(t), side: 3 * s);
            j.Arms(14, 38, 4, 30 + 3 * s);
            j.Legs(9, -4, 9, 6);
            j.Head(-6);
        }
        ,
        // A foot tapping the ball.
        StickmanStyle.Stickman_Football => static (j, t) =>
        {
            var tap = MathF.Max(0, MathF.Sin(t * 3.2f));
            j.Body(-2, 0.005f * Breath(t));
            j.Arms(22, 4, 22, -4);
            j.Legs(4, -4, 3, 22 + 10 * tap);
            j.Head(10);
        }
        ,
        // Both arms up, celebrating the goal, a little hop in it.
        StickmanStyle.Stickman_Football_7 => static (j, t) =>
        {
            var pump = MathF.Sin(t * 4f);
            j.Body(-4, 0.02f * MathF.Abs(pump));
            j.Arms(148 + 8 * pump, 6, 148 + 8 * pump, 6);
            j.Legs(7, 0, 7, 0);
            j.Head(-8);
        }
        ,
        // Set wide and low, ready for the snap.
        StickmanStyle.Stickman_American_footbal => static (j, t) =>
        {
            var s = MathF.Sin(t * 1.8f);
            j.Body(12, 0.005f * Breath(t), side: 2 * s);
            j.Arms(36, 18, 36, 18);
            j.Legs(15, 0, 15, 0);
            j.Head(-8);
        }
        ,
        // An arabesque: one arm over the head, one to the side, the leg raised behind.
        StickmanStyle.Stickman_Ballerin => static (j, t) =>
        {
            var s = MathF.Sin(t * 1.4f);
            j.Body(14, 0.004f * Breath(t), side: 2 * s);
            j.Arms(160 + 4 * s, 10, 92 - 4 * s, 10);
            j.Legs(2, 0, 10, -52 - 4 * s);
            j.Head(-12, 4);
        }
        ,
        // One arm high: a card for someone.
        StickmanStyle.Stickman_Referee_01 => static (j, t) =>
        {
            var s = MathF.Sin(t * 2.6f);
            j.Body(-3, 0.005f * Breath(t));
            j.Arms(10, 2, 172 + 3 * s, 4);
            j.Legs(5, 0, 5, 0);
            j.Head(-6, -4);
        }
        ,
        // Flag held out and waving: offside! (The flag stands up out of the fist, so the arm stays low.)
        StickmanStyle.Stickman_Referee_02 => static (j, t) =>
        {
            var wave = MathF.Sin(t * 5f);
            j.Body(0, 0.005f * Breath(t));
            j.Arms(34 + 8 * wave, 28, 12, 0);
            j.Legs(5, 0, 5, 0);
            j.Head(-8, 3);
        }
        ,
        // The stamp of the ring: legs wide, one foot lifted and brought down in turn.
        StickmanStyle.Stickman_sumoist => static (j, t) =>
        {
            var cycle = t * 1.2f;
            var lift = MathF.Max(0, MathF.Sin(cycle * MathF.PI));
            var left = ((int)MathF.Floor(cycle) & 1) == 0;
            j.Body(6, -0.02f + 0.004f * Breath(t), side: (left ? -6 : 6) * lift);
            j.Arms(46, 10, 46, 10);
            j.Legs(24 + (left ? 20 * lift : 0), 0, 24 + (left ? 0 : 20 * lift), 0);
            j.Head(-4);
        }
        ,
        _ => static (j, t) => j.Body(0, 0.005f * Breath(t)),
    };

    private static float Breath(float t) => MathF.Sin(t * 2.1f);
}
