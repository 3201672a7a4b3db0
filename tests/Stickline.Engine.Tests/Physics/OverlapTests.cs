using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using static Stickline.Engine.Tests.Physics.PhysicsFixture;

namespace Stickline.Engine.Tests.Physics;

public sealed class OverlapTests
{
    private const float Dt = 1f / 60;

    /// <summary>
    /// A unit trigger box at the origin, turned and tilted as given, and a unit body box placed against it.
    /// Touching is not overlapping, upright or not; bounds that overlap do not make a contact by themselves.
    /// </summary>
    [Theory]
    [InlineData("stacked, faces touching", 0f, 0f, 0f, 1f, 0f, false)]
    [InlineData("side by side, faces touching", 0f, 0f, 1f, 0f, 0f, false)]
    [InlineData("stacked, a sliver in", 0f, 0f, 0f, 0.999f, 0f, true)]
    [InlineData("both turned 45, corners apart, bounds overlapping", 45f, 45f, 1.2f, 0f, 1.2f, false)]
    [InlineData("both turned 45, faces a sliver in", 45f, 45f, 0.7f, 0f, 0.7f, true)]
    [InlineData("turned 30 against a straight one, corner short", 30f, 0f, 1.19f, 0f, 0f, false)]
    [InlineData("turned 30 against a straight one, corner in", 30f, 0f, 1.17f, 0f, 0f, true)]
    public void Boxes_report_only_when_they_overlap(string name, float yawStill, float yawMover, float x, float y, float z, bool touches)
    {
        var w = new World(seed: 1);
        using var _ = w.Enter();
        var still = Box("still", Vector3.Zero);
        still.transform.rotation = MathX.FromEuler(0, yawStill, 0);
        var mover = Box("mover", new Vector3(x, y, z), trigger: false, body: true);
        mover.transform.rotation = MathX.FromEuler(0, yawMover, 0);
        w.Step(Dt);
        Assert.True((touches ? "1 enter mover" : "") == still.Calls(), $"{name}: {still.Calls()}");
    }

    /// <summary>A tilted box goes through the general test: its corner reaches y = 0.7071 above its centre.</summary>
    [Theory]
    [InlineData(1.2f, true)]
    [InlineData(1.21f, false)]
    public void Tilted_box_takes_the_general_test(float y, bool touches)
    {
        var w = new World(seed: 1);
        using var _ = w.Enter();
        var tilted = Box("tilted", Vector3.Zero);
        tilted.transform.rotation = MathX.FromEuler(0, 20, 45);
        var above = Box("above", new Vector3(0, y, 0), body: true);
        w.Step(Dt);
        Assert.Equal(touches ? "1 enter above" : "", tilted.Calls());
    }

    /// <summary>
    /// The flat test of two upright boxes against Jitter2's general test, over random sizes, turns and
    /// places; pairs within a hair of touching (where the general test's tolerance decides) are left out.
    /// </summary>
    [Fact]
    public void Flat_test_agrees_with_the_general_test()
    {
        var w = new World(seed: 1);
        using var _ = w.Enter();
        var random = new System.Random(7);
        var a = Proxy("a");
        var b = Proxy("b");
        var (decided, overlapping) = (0, 0);
        for (var i = 0; i < 4000; i++)
        {
            Place(a, Vector3.Zero);
            Place(b, new Vector3(Next(-2.5f, 2.5f), Next(-0.5f, 0.5f), Next(-2.5f, 2.5f)));
            Assert.True(a.upright && b.upright);
            var grown = General(a, b, 1.001f);
            if (grown != General(a, b, 0.999f))
                continue;
            decided++;
            if (grown)
                overlapping++;
            Assert.True(grown == BoxProxy.Overlap(a, b), $"case {i}: {a.position} {a.orientation} {a.half} / {b.position} {b.orientation} {b.half}");
        }
        // Both answers came up often enough to mean something.
        Assert.InRange(overlapping, decided / 5, decided * 4 / 5);

        float Next(float min, float max) => min + (float)random.NextDouble() * (max - min);

        void Place(BoxProxy p, Vector3 at)
        {
            p.collider.transform.position = at;
            p.collider.transform.rotation = MathX.FromEuler(0, Next(0, 360), 0);
            p.collider.size = new Vector3(Next(0.2f, 3f), Next(0.2f, 1f), Next(0.2f, 3f));
            p.TakePose(0);
        }
    }

    private static BoxProxy Proxy(string name)
    {
        var box = new GameObject(name).AddComponent<BoxCollider>();
        return box.proxy!;
    }

    private static bool General(BoxProxy a, BoxProxy b, float scale) =>
        NarrowPhase.Overlap(new BoxSupport(a.half * scale), new BoxSupport(b.half * scale), a.orientation, b.orientation, a.position, b.position);
}
