/*
 * Builds stickman templates in code, one for a given style or a list for styles 0 to 7. A template
 * pairs the style's name with a delegate that takes a world, creates a wrapper object with a body
 * beneath it, and returns the wrapper. The delegate fills in the controller's references by hand,
 * so code reading the box, animator, parts or props finds them set.
 */
using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game.Tests;

/// <summary>Plain stickman templates for rule tests: the record, a box, a body, an animator and six three-slot parts.</summary>
public static class TestStickmen
{
    /// <summary>
    /// Casts the numbers 0 to 7, so a style numbered 8 or higher gets no template here.
    /// </summary>
    public static List<Template> All() => Enumerable.Range(0, 8).Select(i => Make((StickmanStyle)i)).ToList();

    public static Template Make(StickmanStyle style) => new(style.ToString(), w =>
    {
        var wrapper = new GameObject(w, style.ToString());
        var holder = wrapper.AddComponent<ParentOfStickman>();
        var body = new GameObject(w, "Stickman", wrapper.transform) { tag = Tags.Stickman, layer = Layers.Stickman };
        var s = body.AddComponent<StickmanController>();
        s.stickmanStyle = style;
        s.boxStickman = body.AddComponent<BoxCollider>();
        s.boxStickman.isTrigger = true;
        s.boxStickman.size = new System.Numerics.Vector3(0.4f, 0.8f, 0.4f);
        body.AddComponent<Rigidbody>();
        s.animStickman = body.AddComponent<Animator>();
        // The state callbacks are empty: the states answer their triggers but move nothing.
        s.animStickman.AddState("Run", (_, _) => { }, Triggers.Run, isDefault: true);
        s.animStickman.AddState("Die", (_, _) => { }, Triggers.Die);
        for (var i = 0; i < 6; i++)
        {
            var part = new GameObject(w, "Part" + i, body.transform).AddComponent<MeshRenderer>();
            // Names run part then slot, so part 2 holds k20, k21 and k22.
            part.materials = new[] { new Material($"k{i}0", Color.White), new Material($"k{i}1", Color.Gray), new Material($"k{i}2", Color.Black) };
            s.divisionOfStickman.Add(part);
        }
        var shield = new GameObject(w, "Shield", body.transform).transform;
        var weapon = new GameObject(w, "Weapon", body.transform).transform;
        shield.gameObject.SetActive(false);
        weapon.gameObject.SetActive(false);
        // The slot comes from TowerKinds.IndexOf, so the props follow that order instead of fixed
        // numbers.
        s.props[TowerKinds.IndexOf(BuildType.Shield)] = shield;
        s.props[TowerKinds.IndexOf(BuildType.Sword)] = weapon;
        holder.stickman = s;
        return wrapper;
    });
}
