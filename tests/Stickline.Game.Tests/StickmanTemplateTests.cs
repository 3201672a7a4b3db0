/*
 * Checks the stickman templates and what dressing does to the figures made from them. A test makes
 * its own World, enters it until the method ends, instantiates templates there and inspects the
 * object tree through the wrapper's ParentOfStickman. Two tables drive the theories: one lists the
 * styles alone, the other also gives the expected material slots per part. Tests of movement step
 * the world by frames and compare snapshots of local transforms, while tests of colour copy the
 * slot arrays before dressing and compare them afterwards.
 */
using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game.Tests;

public class StickmanTemplateTests
{
    /// <summary>
    /// Length of one frame in seconds, so StepFrames(40, Dt) covers about 0.67 seconds.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>Per style, the slots of each colour part: C the faction colour, K kept, X renderer 2's slot 1.</summary>
    public static TheoryData<StickmanStyle, string[]> Styles => new()
    {
        { StickmanStyle.Stickman_American_footbal, new[] { "CK", "KCK", "CK", "CK", "C" } },
        { StickmanStyle.Stickman_Ballerin, new[] { "CK", "KC", "C" } },
        { StickmanStyle.Stickman_Football, new[] { "CK", "KC", "KCK", "CK", "CK", "CK" } },
        { StickmanStyle.Stickman_Football_7, new[] { "CK", "KC", "KCK", "CK", "CK", "CK" } },
        { StickmanStyle.Stickman_Hockey, new[] { "KCC", "KXC", "CKC", "CK", "KCK", "CKK" } },
        { StickmanStyle.Stickman_Referee_01, new[] { "KCK", "KC", "CK", "C", "KC" } },
        { StickmanStyle.Stickman_Referee_02, new[] { "CK", "KC", "CK", "C", "CK" } },
        { StickmanStyle.Stickman_sumoist, new[] { "CKC" } },
    };

    /// <summary>
    /// Built from the enum, so a style added there enters the theories that use this table without
    /// an edit here. The Styles table has to be extended by hand.
    /// </summary>
    public static TheoryData<StickmanStyle> AllStyles => new(Enum.GetValues<StickmanStyle>().Where(v => v != StickmanStyle.unset));

    [Theory]
    [MemberData(nameof(AllStyles))]
    public void Seen_from_afar_a_stickman_stands_in_with_its_faction_colour_its_skin_its_props_and_every_part(StickmanStyle style)
    {
        var w = new World(1);
        using var _ = w.Enter();
        var go = w.Instantiate(StickmanTemplates.For(style));
        var s = go.GetComponent<ParentOfStickman>()!.stickman!;
        var figure = s.GetComponent<FarFigure>();

        Assert.NotNull(figure);
        // Sorting both sides by object id makes this a comparison of contents, not of order.
        // Inactive renderers count too, so the hidden sword and shield must be among the figure's
        // parts, and a missing or repeated renderer fails.
        Assert.Equal(go.GetComponentsInChildren<MeshRenderer>(includeInactive: true).OrderBy(r => r.gameObject.Id), figure.Parts.OrderBy(r => r.gameObject.Id));
        Assert.Same(s.animStickman, figure.animator);
        Assert.Same(s.PropOf(BuildType.Sword)!.gameObject, figure.weapon);
        Assert.Same(s.PropOf(BuildType.Shield)!.gameObject, figure.shield);
        Assert.InRange(figure.height, 0.6f, 1.0f);
        Assert.True(figure.cycle > 0);
        // The head's colour comes from what is drawn on the head: the face, or a helmet, cap or hair over it.
        var head = s.transform.Find("Body")?.Find("Head");
        Assert.NotNull(head);
        Assert.True(figure.skinFrom!.transform.IsChildOf(head));
        // Dressed in a faction's material, the stand-in's body wears it.
        var team = new Material("Team blue", Color.FromHex(0x2D6CDF));
        StickmanStyles.Dress(s, style, team);
        Assert.Same(team, figure.colourFrom!.SlotMaterial(figure.colourSlot));
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void A_template_builds_a_complete_stickman_of_its_style(StickmanStyle style, string[] slots)
    {
        var w = new World(1);
        using var _ = w.Enter();
        var go = w.Instantiate(StickmanTemplates.For(style));

        Assert.Equal(style.ToString(), go.name);
        var holder = go.GetComponent<ParentOfStickman>();
        Assert.NotNull(holder);
        // The wrapper has a single child, the figure. Controller, box, body and animator are
        // looked up on that child, so the tag and layer must be on it as well.
        Assert.Equal(1, go.transform.childCount);
        var body = go.transform.GetChild(0).gameObject;
        var s = holder.stickman;
        Assert.NotNull(s);
        Assert.Same(body, s.gameObject);
        Assert.Equal(style, s.stickmanStyle);
        Assert.Equal(Tags.Stickman, body.tag);
        Assert.Equal(Layers.Stickman, body.layer);

        Assert.Same(body.GetComponent<BoxCollider>(), s.boxStickman);
        Assert.True(s.boxStickman!.isTrigger);
        Assert.InRange(s.boxStickman.size.Y, 0.7f, 1.0f);
        // With its centre at half its height, the box begins at the figure's own ground level: a
        // height of 0.8 needs a centre at 0.4 and spans 0 to 0.8.
        Assert.Equal(s.boxStickman.size.Y / 2, s.boxStickman.center.Y, 3);
        Assert.True(body.GetComponent<Rigidbody>()?.isKinematic);
        Assert.Same(body.GetComponent<Animator>(), s.animStickman);
        Assert.Equal("Run", s.animStickman!.currentState);

        foreach (var prop in new[] { s.PropOf(BuildType.Shield), s.PropOf(BuildType.Sword) })
        {
            Assert.NotNull(prop);
            Assert.True(prop.IsChildOf(body.transform));
            // Props start switched off, which is why the renderer search on the next line has to
            // include inactive objects.
            Assert.False(prop.gameObject.activeSelf);
            Assert.NotEmpty(prop.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        }

        Assert.Equal(slots.Length, s.divisionOfStickman.Count);
        for (var i = 0; i < slots.Length; i++)
        {
            var r = s.divisionOfStickman[i];
            Assert.True(r.transform.IsChildOf(body.transform));
            Assert.Equal(slots[i].Length, r.materials.Length);
            for (var slot = 0; slot < r.materials.Length; slot++)
            {
                Assert.NotNull(r.materials[slot]);
                // A slot is worn when some submesh refers to it. A renderer without submeshes
                // passes only if it has exactly one material, so two materials and no submeshes
                // would fail at slot 0.
                var worn = r.submeshes.Any(m => m.slot == slot) || (r.submeshes.Length == 0 && r.materials.Length == 1);
                Assert.True(worn, $"{style} part {i} ({r.name}) slot {slot} is worn by no primitive");
            }
        }

        // Small, standing on the ground: the lowest and highest points of the visible figure.
        var (low, high) = VerticalExtent(body);
        Assert.InRange(low, -0.01f, 0.03f);
        Assert.InRange(high, 0.7f, 0.9f);
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void Recolouring_one_stickman_paints_its_colour_slots_and_leaves_another_alone(StickmanStyle style, string[] slots)
    {
        var w = new World(1);
        using var _ = w.Enter();
        var a = Stickman(w.Instantiate(StickmanTemplates.For(style)));
        var b = Stickman(w.Instantiate(StickmanTemplates.For(style)));
        // ToArray copies the slot lists, so later writes to a renderer's slots don't alter the
        // snapshot. The material objects in it are still the same ones, which lets Assert.Same
        // recognise a kept slot.
        var kept = a.divisionOfStickman.Select(r => r.materials.ToArray()).ToArray();
        var other = b.divisionOfStickman.Select(r => r.materials.ToArray()).ToArray();
        var red = new Material("red", Color.FromHex(0xEB4D6B));
        // Colours are stored as values before dressing. If dressing repainted a shared material
        // instead of swapping a slot, the comparison at the end of the test would differ.
        var colours = b.GetComponentsInChildren<MeshRenderer>(includeInactive: true).SelectMany(r => r.materials).Select(m => m.color).ToList();

        StickmanStyles.Dress(a, style, red);

        for (var i = 0; i < slots.Length; i++)
        {
            for (var k = 0; k < slots[i].Length; k++)
            {
                var now = a.divisionOfStickman[i].materials[k];
                // For hockey, part 1 is "KXC": slot 0 keeps its material, slot 1 must hold the
                // same material as slot 1 of part 2, and slot 2 turns red. Part 2 is "CKC", so the
                // material that X refers to is itself a kept one.
                switch (slots[i][k])
                {
                    case 'C':
                        Assert.Same(red, now);
                        break;
                    case 'X':
                        Assert.Same(a.divisionOfStickman[2].materials[1], now);
                        break;
                    default:
                        Assert.Same(kept[i][k], now);
                        Assert.NotEqual(red.color, now.color);
                        break;
                }
            }
            Assert.Equal(other[i], b.divisionOfStickman[i].materials);
            Assert.DoesNotContain(red, b.divisionOfStickman[i].materials);
        }
        // Dressing changes slots, never a material: no slot array is shared between two instances, and the
        // style's own materials, which the crowd shares, keep their colours.
        var mine = a.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.materials).ToHashSet();
        var theirs = b.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToList();
        Assert.DoesNotContain(theirs.Select(r => r.materials), mine.Contains);
        Assert.Equal(colours, theirs.SelectMany(r => r.materials).Select(m => m.color));
    }

    [Theory]
    [MemberData(nameof(AllStyles))]
    public void The_walk_swings_the_limbs_the_death_lays_it_on_its_back_and_the_walk_stands_it_up_again(StickmanStyle style)
    {
        var w = new World(1);
        using var _ = w.Enter();
        var template = StickmanTemplates.For(style);
        var s = Stickman(w.Instantiate(template));
        var figure = s.transform;

        // Two poses six frames apart must differ while the figure's up axis stays vertical, so the
        // walk may move parts but not tip the whole body.
        w.StepFrames(3, Dt);
        var early = Pose(figure);
        w.StepFrames(6, Dt);
        Assert.NotEqual(early, Pose(figure));
        Assert.True(Vector3.Dot(figure.up, Vector3.UnitY) > 0.999f);

        s.animStickman!.SetTrigger(Triggers.Die);
        w.StepFrames(40, Dt);
        // Fallen backwards: the figure's up points along its old back, its front faces the sky.
        Assert.True(MathF.Abs(Vector3.Dot(figure.up, Vector3.UnitY)) < 0.05f);
        Assert.True(Vector3.Dot(figure.forward, Vector3.UnitY) > 0.95f);
        var lying = Pose(figure);
        // Another half second must leave the pose exactly as it was. This shows that the fall had
        // finished within the first 40 frames and that the death pose is held, not looped.
        w.StepFrames(30, Dt);
        Assert.Equal(lying, Pose(figure));

        // Back to the walk beside a stickman that never fell: after the same steps both stand the same.
        s.animStickman.SetTrigger(Triggers.Run);
        // The fresh stickman has to be made in the same frame as the Run trigger. A step between
        // the two would put their walks out of phase, and the exact comparison of poses below
        // would fail.
        var fresh = Stickman(w.Instantiate(template));
        w.StepFrames(5, Dt);
        Assert.True(Vector3.Dot(figure.up, Vector3.UnitY) > 0.999f);
        Assert.Equal(Pose(fresh.transform), Pose(figure));
    }

    [Theory]
    [MemberData(nameof(AllStyles))]
    public void A_destroyed_stickman_leaves_nothing_behind(StickmanStyle style)
    {
        var w = new World(1);
        using var _ = w.Enter();
        var go = w.Instantiate(StickmanTemplates.For(style));
        w.StepFrames(2, Dt);
        // Shows that there was something to remove, so the empty checks below can't pass on a
        // world that never held an object.
        Assert.NotEmpty(w.Objects);
        GameObject.Destroy(go);
        // A frame runs before the checks, so a removal that takes effect during the next step is
        // counted as done.
        w.StepFrames(1, Dt);
        Assert.Empty(w.Objects);
        Assert.Empty(w.FindObjectsOfType<MeshRenderer>(includeInactive: true));
    }

    [Fact]
    public void All_lists_the_eight_templates_in_style_order()
    {
        var all = StickmanTemplates.All();
        Assert.Equal(8, all.Count);
        var w = new World(1);
        using var _ = w.Enter();
        for (var i = 0; i < all.Count; i++)
        {
            // The list index is cast to a style, so position, template name and the style set on
            // the controller have to agree for the values 0 to 7.
            Assert.Equal(((StickmanStyle)i).ToString(), all[i].Name);
            Assert.Equal((StickmanStyle)i, Stickman(w.Instantiate(all[i])).stickmanStyle);
        }
    }

    /// <summary>
    /// Expects the wrapper, not the figure. A missing holder ends the test with a null reference
    /// instead of a failed assertion.
    /// </summary>
    private static StickmanController Stickman(GameObject wrapper) => wrapper.GetComponent<ParentOfStickman>()!.stickman!;

    /// <summary>Local position and rotation of every object under the figure, in tree order.</summary>
    /// <summary>The figure's pose as a drawn frame shows it.</summary>
    private static List<(Vector3, Quaternion)> Pose(Transform figure)
    {
        // Posing comes before reading, or the list could miss what the drawn frame shows. Values
        // are local, so where the wrapper stands in the world doesn't matter and two stickmen in
        // different places can be compared.
        figure.gameObject.world.PoseForDrawing();
        var list = new List<(Vector3, Quaternion)>();
        Walk(figure);
        return list;

        // Depth first, parent before children. Entries of two lists match up by position, which
        // holds for figures made from the same template.
        void Walk(Transform t)
        {
            list.Add((t.localPosition, t.localRotation));
            foreach (var c in t.Children)
                Walk(c);
        }
    }

    /// <summary>Lowest and highest face centres of the visible primitives of the figure, in world space.</summary>
    private static (float low, float high) VerticalExtent(GameObject figure)
    {
        // With no primitive to measure, these starting values remain and the caller's range checks
        // fail instead of passing by accident.
        float low = float.MaxValue, high = float.MinValue;
        var faces = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var r in figure.GetComponentsInChildren<MeshRenderer>())
        {
            var world = r.transform.localToWorldMatrix;
            foreach (var part in r.submeshes)
                foreach (var f in faces)
                {
                    // A primitive is treated as a cube of side 1, so its face centres lie 0.5 from
                    // the middle; the part's matrix applies first, then the renderer's. A part 0.2
                    // high and centred at 0.1 yields 0 and 0.2. Corners aren't sampled, so a
                    // tilted part can reach a little beyond the result.
                    var y = Vector3.Transform(f * 0.5f, part.LocalMatrix * world).Y;
                    low = MathF.Min(low, y);
                    high = MathF.Max(high, y);
                }
        }
        return (low, high);
    }
}
