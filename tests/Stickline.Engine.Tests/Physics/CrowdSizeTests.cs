using System.Numerics;
using static Stickline.Engine.Tests.Physics.PhysicsFixture;

namespace Stickline.Engine.Tests.Physics;

/// <summary>
/// A small world tries every pair and every box; a crowded one goes through the tree. Both must hear and
/// find exactly the same, also in a world whose crowd comes and goes.
/// </summary>
public sealed class CrowdSizeTests
{
    private const float Dt = 1f / 60;

    public enum Crowd
    {
        /// <summary>Only the movers.</summary>
        Few,
        /// <summary>Movers and a far-off crowd, all the time.</summary>
        Many,
        /// <summary>The far-off crowd shown and hidden now and then.</summary>
        ComingAndGoing,
    }

    /// <summary>Everything the movers heard and every query's answer, in order, one entry a line; and the steps that used the tree.</summary>
    private static (List<string> answers, int treeSteps, int switches) Play(Crowd crowd)
    {
        var w = new World(seed: 1);
        using var _ = w.Enter();
        var random = new System.Random(11);
        var movers = new List<BoxCollider>();
        for (var i = 0; i < 30; i++)
        {
            var box = Box($"m{i}", new Vector3(Next(-4, 4), 0, Next(-4, 4)), trigger: i % 5 != 0, body: i % 2 == 0,
                size: new Vector3(Next(0.4f, 1.6f), 1, Next(0.4f, 1.6f)));
            box.gameObject.layer = i % 3;
            if (i % 7 == 0)
                box.transform.rotation = MathX.FromEuler(Next(0, 90), Next(0, 360), 0);
            movers.Add(box);
        }
        var far = new List<GameObject>();
        if (crowd != Crowd.Few)
            for (var i = 0; i < 80; i++)
                far.Add(Box($"far{i}", new Vector3(i * 3, 500, 0), body: true).gameObject);
        var answers = new List<string>();
        var hits = new List<Collider>();
        var treeSteps = 0;
        var switches = 0;
        for (var step = 0; step < 240; step++)
        {
            if (crowd == Crowd.ComingAndGoing && step % 17 == 0)
            {
                var shown = step / 17 % 2 == 1;
                // A part of the crowd at a time, so the count crosses the tree's bounds both ways.
                for (var i = 0; i < far.Count; i++)
                    far[i].SetActive(shown || i < (step / 17 % 3) * 20);
            }
            foreach (var box in movers)
            {
                if (random.NextDouble() < 0.4)
                    box.transform.position += new Vector3(Next(-0.3f, 0.3f), 0, Next(-0.3f, 0.3f));
                if (random.NextDouble() < 0.02)
                    box.gameObject.SetActive(!box.gameObject.activeSelf);
            }
            var before = w.Physics.UsesTree;
            w.Step(Dt);
            if (w.Physics.UsesTree)
                treeSteps++;
            if (w.Physics.UsesTree != before)
                switches++;
            var origin = new Vector3(Next(-6, 6), 3, -8);
            var ray = new Ray(origin, new Vector3(Next(-4, 4), 0, Next(-4, 4)) - origin);
            answers.Add(Engine.Physics.Raycast(ray, out var hit, 30f, step % 2 == 0 ? ~0 : 1 << (step % 3))
                ? $"{step} ray {hit.collider!.name} {hit.distance:R} {hit.normal}"
                : $"{step} ray none");
            Engine.Physics.OverlapBox(new Vector3(Next(-3, 3), 0, Next(-3, 3)), new Vector3(1, 1, 0.5f), MathX.FromEuler(0, Next(0, 360), 0), ~0, hits);
            answers.Add($"{step} box {string.Join(" ", hits.Select(h => h.name))}");
        }
        foreach (var box in movers)
            answers.Add($"{box.name}: {box.Calls()}");
        return (answers, treeSteps, switches);

        float Next(float min, float max) => min + (float)random.NextDouble() * (max - min);
    }

    [Theory]
    [InlineData(Crowd.Many)]
    [InlineData(Crowd.ComingAndGoing)]
    public void Few_and_many_colliders_give_the_same_contacts_and_answers(Crowd crowd)
    {
        var (few, fewTree, _) = Play(Crowd.Few);
        var (other, otherTree, switches) = Play(crowd);
        Assert.Equal(0, fewTree);
        if (crowd == Crowd.Many)
            Assert.Equal(240, otherTree);
        else
            Assert.InRange(switches, 4, 240);
        Assert.Equal(few.Count, other.Count);
        for (var i = 0; i < few.Count; i++)
            Assert.Equal(few[i], other[i]);
        // The movers do meet: the comparison is not of empty logs.
        Assert.True(few.Count(line => line.Contains("enter")) >= 10, "too few contacts to compare");
        Assert.True(few.Count(line => line.Contains(" ray m")) >= 20, "too few ray hits to compare");
    }
}
