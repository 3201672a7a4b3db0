using Stickline.Engine;
using static Stickline.Game.GameEnums;
using static Stickline.Game.StickmanColours;
using static Stickline.Game.StickmanKit;

namespace Stickline.Game;

// The two referees.

/// <summary>Referee: white shirt with black stripes, team collar, cap, sleeves and shorts, a whistle in the mouth.</summary>
internal static class Referee01Stickman
{
    public static GameObject Build(World w)
    {
        var shape = FigureShape.Default;
        var k = new StickmanKit(w, StickmanStyle.Stickman_Referee_01, shape);
        var skin = Own("Skin", SkinLight);
        k.SkinHead(skin);
        k.Plain(k.Head, "Whistle", Own("Whistle", 0xC9CED6),
            S(Mesh.Cylinder, V(0.01f, -0.05f, 0.12f), V(0.026f, 0.05f, 0.026f), V(90, 0, 0), 0),
            S(Mesh.Sphere, V(0.01f, -0.058f, 0.14f), V(0.036f, 0.036f, 0.036f), 0));

        // 0: the striped shirt: the stripes are thin vertical slices of the torso standing out of it.
        var shirt = new List<Submesh>
        {
            S(Mesh.Capsule, V(0, 0.435f, 0), V(0.23f, 0.31f, 0.165f), 0),
            S(Mesh.Cylinder, V(0, 0.568f, 0), V(0.17f, 0.022f, 0.135f), 1),
            S(Mesh.Sphere, V(-0.122f, 0.53f, 0), V(0.1f, 0.1f, 0.1f), 1),
            S(Mesh.Sphere, V(0.122f, 0.53f, 0), V(0.1f, 0.1f, 0.1f), 1),
        };
        foreach (var x in new[] { -0.076f, -0.038f, 0f, 0.038f, 0.076f })
        {
            var depth = 2 * (0.0825f * MathF.Sqrt(1 - x * x / (0.115f * 0.115f)) + 0.004f);
            shirt.Add(S(Mesh.Capsule, V(x, 0.435f, 0), V(0.021f, 0.312f, depth), 2));
        }
        k.Listed(k.Body, "Shirt", new[] { Own("Shirt", White), Team(), Own("Stripes", Black) }, shirt.ToArray());

        // 1: the cap, black peak and team crown.
        k.Listed(k.Head, "Cap", new[] { Own("Peak", Black), Team() },
            S(Mesh.Cylinder, V(0, 0.045f, 0.1f), V(0.15f, 0.014f, 0.12f), 0),
            S(Mesh.Sphere, V(0, 0.055f, -0.01f), V(0.235f, 0.16f, 0.235f), 1));

        // 2: team shorts with a black belt.
        k.Listed(k.Body, "Shorts", new[] { Team(), Own("Belt", Black) },
            S(Mesh.Capsule, V(0, 0.29f, 0), V(0.225f, 0.13f, 0.165f), 0),
            S(Mesh.Cylinder, V(0, 0.335f, 0), V(0.236f, 0.024f, 0.176f), 1));

        // 3 and 4: team sleeves; the right arm's skin is part of it, the left arm's plain.
        var arm = shape.armLength;
        k.Listed(k.ArmL, "Sleeve", new[] { Team() }, Segment(0, 0.12f, 0.082f, 0));
        k.Plain(k.ArmL, "Skin", skin, Segment(0.08f, arm, 0.06f, 0), k.Hand(0));
        k.Listed(k.ArmR, "Arm", new[] { Own("Skin", SkinLight), Team() },
            Segment(0.08f, arm, 0.06f, 0), k.Hand(0), Segment(0, 0.12f, 0.082f, 1));

        var sock = Own("Sock", Black);
        var shoe = Own("Shoe", 0x141518);
        foreach (var leg in new[] { k.LegL, k.LegR })
            k.Plain(leg, "Leg", new[] { skin, sock, shoe },
                Segment(0.02f, 0.16f, 0.076f, 0), Segment(0.14f, 0.275f, 0.082f, 1), k.Shoe(2));

        return k.Finish(Gait.Default with { lieHeight = 0.1f });
    }
}

/// <summary>Line referee: team shirt with black collar and side panels, black shorts, a team flag raised in the left hand.</summary>
internal static class Referee02Stickman
{
    public static GameObject Build(World w)
    {
        var shape = FigureShape.Default;
        var k = new StickmanKit(w, StickmanStyle.Stickman_Referee_02, shape);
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
