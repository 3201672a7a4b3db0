using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game.Tests;

/// <summary>
/// The walk's poses are shared by the figures of one gait that stride in step: every figure must still
/// get the very bits it would have worked out alone, whatever other gaits and times share the world.
/// </summary>
public class WalkPoseTests
{
    private const float Deg = MathF.PI / 180f;

    private static readonly Gait[] Gaits =
    {
        Gait.Default,
        Gait.Default with { lieHeight = 0.1f },
        Gait.Default with { stride = 11f, legSwing = 26f, armSwing = 12f, armOut = 55f, bob = 0.04f },
        Gait.Default with { armOut = 12f, leftArmSwing = 0.25f, sway = 4f },
    };

    /// <summary>The walk as a figure works it out by itself.</summary>
    private static WalkPose Alone(Gait g, float t)
    {
        var phase = t * g.stride;
        var s = MathF.Sin(phase);
        return new WalkPose(
            new Vector3(0, g.bob * MathF.Abs(s), 0),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, g.sway * Deg * s),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, g.legSwing * Deg * s),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -g.legSwing * Deg * s),
            Quaternion.CreateFromYawPitchRoll(0, -g.armSwing * g.leftArmSwing * Deg * s, -g.armOut * Deg),
            Quaternion.CreateFromYawPitchRoll(0, g.armSwing * Deg * s, g.armOut * Deg),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, phase * 0.8f));
    }

    private static string Bits(params float[] values) => string.Join(",", values.Select(v => BitConverter.SingleToInt32Bits(v).ToString("x8", System.Globalization.CultureInfo.InvariantCulture)));

    private static string Bits(Vector3 v) => Bits(v.X, v.Y, v.Z);

    private static string Bits(Quaternion q) => Bits(q.X, q.Y, q.Z, q.W);

    private static string Bits(WalkPose p) =>
        string.Join(" ", Bits(p.body), Bits(p.bodyTurn), Bits(p.legL), Bits(p.legR), Bits(p.armL), Bits(p.armR), Bits(p.rolling));

    [Fact]
    public void Shared_poses_are_the_bits_each_gait_works_out_alone()
    {
        using var w = new World(1);
        var times = new List<float> { 0f, -0f, 1f / 60, 0.5f, 12.345f };
        var t = 0f;
        for (var k = 0; k < 400; k++)
            times.Add(t += 1f / 60);
        // Twice over, gaits interleaved: the second round is all answers from the table.
        for (var round = 0; round < 2; round++)
            foreach (var time in times)
                foreach (var g in Gaits)
                    Assert.Equal(Bits(Alone(g, time)), Bits(WalkPoses.For(w, g).At(time)));
        // One table per walk: an equal gait shares it, another does not.
        Assert.Same(WalkPoses.For(w, Gait.Default with { }), WalkPoses.For(w, Gait.Default));
        Assert.NotSame(WalkPoses.For(w, Gaits[2]), WalkPoses.For(w, Gait.Default));
    }

    [Fact]
    public void A_crowd_of_every_style_poses_each_figure_as_it_would_alone()
    {
        var styles = Enum.GetValues<StickmanStyle>().Where(v => v != StickmanStyle.unset).ToArray();
        var crowd = new World(1);
        var crowdFigures = new List<GameObject>();
        using (crowd.Enter())
        {
            foreach (var style in styles)
                for (var copy = 0; copy < 2; copy++)
                    crowdFigures.Add(crowd.Instantiate(StickmanTemplates.For(style)));
        }
        crowd.StepFrames(20);
        // The second of each pair starts its walk again: two ages of every gait in the same frames.
        for (var i = 1; i < crowdFigures.Count; i += 2)
            crowdFigures[i].GetComponent<ParentOfStickman>()!.stickman!.animStickman!.Play("Run");
        crowd.StepFrames(45);

        for (var i = 0; i < crowdFigures.Count; i++)
        {
            var alone = new World(1);
            GameObject figure;
            using (alone.Enter())
                figure = alone.Instantiate(StickmanTemplates.For(styles[i / 2]));
            alone.StepFrames(20);
            if (i % 2 == 1)
                figure.GetComponent<ParentOfStickman>()!.stickman!.animStickman!.Play("Run");
            alone.StepFrames(45);
            Assert.Equal(Poses(figure), Poses(crowdFigures[i]));
        }

        static List<string> Poses(GameObject go) => Walk(go.transform).Select(p => $"{p.Item1} {Bits(p.Item2)} {Bits(p.Item3)}").ToList();

        static IEnumerable<(string, Vector3, Quaternion)> Walk(Transform t)
        {
            yield return (t.name, t.localPosition, t.localRotation);
            foreach (var c in t.Children)
                foreach (var p in Walk(c))
                    yield return p;
        }
    }
}
