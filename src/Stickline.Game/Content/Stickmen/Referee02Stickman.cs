using Stickline.Engine;
using static Stickline.Game.ManagerObject;
using static Stickline.Game.StickmanColours;
using static Stickline.Game.StickmanKit;

namespace Stickline.Game;

/// <summary>Line referee: team shirt with black collar and side panels, black shorts, a team flag raised in the left hand.</summary>
internal static class Referee02Stickman
{
    public static GameObject Build(World w)
    {
        var shape = FigureShape.Default;
        var k = new StickmanKit(w, StickManStyle.Stickman_Referee_02, shape);
        var skin = Own("Skin", SkinDark);
        var black = Own("Black", Black);
        k.SkinHead(skin);
        k.Plain(k.Head, "Hair", Own("Hair", HairBlack), S(Mesh.Sphere, V(0, 0.042f, -0.028f), V(0.226f, 0.2f, 0.222f), 0));

        // 0: team shirt; collar and side panels black.
        var side = 2 * (0.0825f * MathF.Sqrt(1 - 0.104f * 0.104f / (0.115f * 0.115f)) + 0.005f);
        k.Listed(k.Body, "Shirt", new[] { Team(), Own("Trim", Black) },
            S(Mesh.Capsule, V(0, 0.435f, 0), V(0.23f, 0.31f, 0.165f), 0),
            S(Mesh.Sphere, V(-0.122f, 0.53f, 0), V(0.1f, 0.1f, 0.1f), 0),
            S(Mesh.Sphere, V(0.122f, 0.53f, 0), V(0.1f, 0.1f, 0.1f), 0),
            S(Mesh.Cylinder, V(0, 0.568f, 0), V(0.17f, 0.024f, 0.135f), 1),
            S(Mesh.Capsule, V(-0.104f, 0.43f, 0), V(0.022f, 0.29f, side), 1),
            S(Mesh.Capsule, V(0.104f, 0.43f, 0), V(0.022f, 0.29f, side), 1));

        // 1: black shorts with team side stripes.
        k.Listed(k.Body, "Shorts", new[] { black, Team() },
            S(Mesh.Capsule, V(0, 0.29f, 0), V(0.225f, 0.13f, 0.165f), 0),
            S(Mesh.Box, V(-0.112f, 0.29f, 0), V(0.012f, 0.1f, 0.045f), 1),
            S(Mesh.Box, V(0.112f, 0.29f, 0), V(0.012f, 0.1f, 0.045f), 1));

        // 2: the flag, held up and forward, its cloth flying outward.
        var arm = shape.armLength;
        var flag = k.Pivot(k.ArmL, "Flag", V(0, -arm, 0));
        flag.localEulerAngles = V(35, 0, 18);
        k.Listed(flag, "Flag", new[] { Team(), Own("Pole", Black) },
            S(Mesh.Box, V(-0.085f, 0.34f, 0), V(0.16f, 0.16f, 0.012f), 0),
            S(Mesh.Cylinder, V(0, 0.2f, 0), V(0.018f, 0.48f, 0.018f), 1),
            S(Mesh.Sphere, V(0, 0.445f, 0), V(0.032f, 0.032f, 0.032f), 1));

        // 3 and 4: team sleeves with black cuffs; the right cuff is part of its sleeve.
        k.Listed(k.ArmL, "Sleeve", new[] { Team() }, Segment(0, 0.12f, 0.082f, 0));
        k.Plain(k.ArmL, "Cuff", black, Band(0.1f, 0.022f, 0.088f, 0));
        k.Listed(k.ArmR, "Sleeve", new[] { Team(), Own("Cuff", Black) }, Segment(0, 0.12f, 0.082f, 0), Band(0.1f, 0.022f, 0.088f, 1));
        k.SkinArms(skin, 0.08f);

        var shoe = Own("Shoe", 0x141518);
        foreach (var leg in new[] { k.LegL, k.LegR })
            k.Plain(leg, "Leg", new[] { skin, black, shoe },
                Segment(0.02f, 0.16f, 0.076f, 0), Segment(0.14f, 0.275f, 0.082f, 1), k.Shoe(2));

        return k.Finish(Gait.Default with { lieHeight = 0.1f });
    }
}
