/*
 * Runs two identical figures through the same frames and triggers, one whose walk is posed every
 * frame and one whose walk is posed only for drawing, then compares them. Each figure owns a world
 * and counts its walk poses, and the two worlds are entered in turn, never one inside the other.
 * PoseForDrawing has to bring the drawn-only limb up to date, so its pose and count are read just
 * before that call.
 */
using System.Numerics;

namespace Stickline.Engine.Tests.Animation;

/// <summary>A drawn-only state is posed when the world is drawn, and then shows what posing it every frame would.</summary>
public sealed class DrawnOnlyPoseTests
{
    private const float Dt = 1f / 60;

    private sealed class Figure
    {
        public readonly World World = new(seed: 1);
        public readonly GameObject Root;
        public readonly Transform Limb;
        public readonly Animator Animator;
        /// <summary>
        /// Counts runs of the Walk callback, which tells posing apart from time merely passing.
        /// </summary>
        public int WalkPoses;

        public Figure(bool drawnOnly)
        {
            using var _ = World.Enter();
            Root = new GameObject("root");
            Limb = new GameObject("limb", Root.transform).transform;
            Animator = Root.AddComponent<Animator>()
                .AddState("Walk", (_, t) =>
                {
                    WalkPoses++;
                    // Both values depend on t alone, so one late call leaves the limb as a call
                    // every frame would.
                    Limb.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Sin(t * 10f));
                    Limb.localPosition = new Vector3(0, 0.02f * MathF.Abs(MathF.Sin(t * 10f)), 0);
                }, "run", isDefault: true, drawnOnly: drawnOnly)
                .AddState("Fall", (_, t) => Limb.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, t), "die");
        }

        public (Vector3, Quaternion) Pose => (Limb.localPosition, Limb.localRotation);
    }

    [Fact]
    public void A_drawn_only_walk_waits_for_drawing_and_then_matches_a_walk_posed_every_frame()
    {
        var eager = new Figure(drawnOnly: false);
        var drawn = new Figure(drawnOnly: true);
        // Each step is a frame count and then an action: 28 frames in all, the last 5 with the
        // root inactive.
        var steps = new (int frames, Action<Figure>? then)[]
        {
            (7, f => f.Animator.SetTrigger("die")),
            (4, f => f.Animator.SetTrigger("run")),
            (9, null),
            // Put away mid-walk: it keeps the pose of its last live frame.
            (3, f => f.Root.SetActive(false)),
            (5, null),
        };
        foreach (var (frames, then) in steps)
        {
            using (drawn.World.Enter())
                drawn.World.StepFrames(frames, Dt);
            using (eager.World.Enter())
                eager.World.StepFrames(frames, Dt);
            if (then is null)
                continue;
            using (drawn.World.Enter())
                then(drawn);
            using (eager.World.Enter())
                then(eager);
        }
        var before = drawn.Pose;
        var posedBefore = drawn.WalkPoses;
        drawn.World.PoseForDrawing();

        // The limb has to move here, or the equality below could hold without drawing having posed
        // anything.
        Assert.NotEqual(before, drawn.Pose);
        Assert.Equal(eager.Pose, drawn.Pose);
        Assert.Equal(eager.Animator.stateTime, drawn.Animator.stateTime);
        // Only the triggers posed it while the frames ran; drawing poses it once, and again only once time moves.
        Assert.Equal(posedBefore + 1, drawn.WalkPoses);
        drawn.World.PoseForDrawing();
        Assert.Equal(posedBefore + 1, drawn.WalkPoses);
        Assert.True(eager.WalkPoses > drawn.WalkPoses + 10);
    }
}
