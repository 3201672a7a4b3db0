/*
 * Checks how a FarFigure claims the renderers and animator of its object tree, how the walk is put
 * off while the figure stands in, and when World.Changes moves. Each test builds its own Crowd, a
 * small world with one figure and a renderer outside its tree. Stepping moves time on, and
 * PoseForDrawing then poses what is to be drawn, so a test can compare limb rotations after the
 * same number of steps.
 */
using System.Numerics;

namespace Stickline.Engine.Tests.Rendering;

/// <summary>A far figure claims its parts and its walk; while it stands in, its walk waits and then shows what it would have.</summary>
public sealed class FarFigureTests
{
    private const float Dt = 1f / 60;

    private sealed class Crowd
    {
        public readonly World World = new(seed: 1);
        public readonly GameObject Root;
        public readonly Transform Limb;
        public readonly MeshRenderer Body, Arm, Prop, Stray;
        public readonly Animator Animator;
        public readonly FarFigure Figure;

        public Crowd()
        {
            // The world is entered only for the constructor; a test has to enter it again before
            // it steps or creates objects.
            using var _ = World.Enter();
            Root = new GameObject("root");
            Body = Root.AddComponent<MeshRenderer>();
            Limb = new GameObject("limb", Root.transform).transform;
            Arm = Limb.gameObject.AddComponent<MeshRenderer>();
            var prop = new GameObject("prop", Limb);
            Prop = prop.AddComponent<MeshRenderer>();
            prop.SetActive(false);
            Stray = new GameObject("stray").AddComponent<MeshRenderer>();
            // The pose depends on the state's time t alone, so skipped poses leave no trace: one
            // call at the current t gives the right rotation.
            Animator = Root.AddComponent<Animator>()
                .AddState("Walk", (_, t) => Limb.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Sin(t * 10f)), "run", isDefault: true, drawnOnly: true);
            Figure = Root.AddComponent<FarFigure>();
            Figure.animator = Animator;
            // Claim comes after the tree is built and the animator is set, as it works on both.
            Figure.Claim();
        }
    }

    [Fact]
    public void A_figure_claims_every_part_below_it_inactive_ones_too_and_nothing_beside_it()
    {
        var c = new Crowd();

        Assert.Equal(new[] { c.Body, c.Arm, c.Prop }, c.Figure.Parts);
        Assert.All(c.Figure.Parts, p => Assert.Same(c.Figure, p.figure));
        Assert.Null(c.Stray.figure);
        Assert.Same(c.Figure, c.Animator.figure);
    }

    [Fact]
    public void The_walk_of_a_standing_in_figure_waits_and_is_posed_at_its_own_time_once_drawn_whole()
    {
        var c = new Crowd();
        // The control: the same world and the same steps, but its figure never stands in, so its
        // limb is posed all along.
        var eager = new Crowd();
        c.Figure.standIn = true;
        for (var f = 0; f < 20; f++)
        {
            using (c.World.Enter())
                c.World.Step(Dt);
            using (eager.World.Enter())
                eager.World.Step(Dt);
            c.World.PoseForDrawing();
            eager.World.PoseForDrawing();
        }
        var waiting = c.Limb.localRotation;
        c.Figure.standIn = false;
        // No step lies between clearing standIn and this call, so the pose must come from the time
        // that passed during the wait.
        c.World.PoseForDrawing();

        // Proves that the walk did wait; without this, the equality below would also hold for a
        // figure that was posed all the time.
        Assert.NotEqual(eager.Limb.localRotation, waiting);
        Assert.Equal(eager.Limb.localRotation, c.Limb.localRotation);
    }

    [Fact]
    public void The_world_counts_changes_a_host_keeps_its_list_of_what_to_draw_by()
    {
        var c = new Crowd();
        using var _ = c.World.Enter();
        // The baseline is read after a first step, which keeps changes left from the setup out of
        // the count.
        c.World.Step(Dt);
        var before = c.World.Changes;
        c.World.Step(Dt);
        Assert.Equal(before, c.World.Changes);

        new GameObject("more").AddComponent<MeshRenderer>();
        Assert.True(c.World.Changes > before);
        before = c.World.Changes;
        c.Root.AddComponent<MeshRenderer>();
        Assert.True(c.World.Changes > before);
        before = c.World.Changes;
        GameObject.Destroy(c.Stray.gameObject);
        // The count is read after a step, so the removal may register at Destroy or during the
        // step.
        c.World.Step(Dt);
        Assert.True(c.World.Changes > before);
    }
}
