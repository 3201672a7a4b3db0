using Stickline.Engine;
using static Stickline.Game.ManagerObject;
using static Stickline.Game.StickmanColours;
using static Stickline.Game.StickmanKit;

namespace Stickline.Game;

/// <summary>American football: team helmet with a white stripe and a face bar, big shoulder pads, numbered jersey.</summary>
internal static class AmericanFootballStickman
{
    private static readonly FigureShape Shape = FigureShape.Default with { shoulderX = 0.15f, armThick = 0.074f, legThick = 0.088f };

    public static GameObject Build(World w)
    {
        var k = new StickmanKit(w, StickManStyle.Stickman_American_footbal, Shape);
        var skin = Own("Skin", SkinDark);
        var white = Own("White", White);
        k.SkinHead(skin);

        // 0: jersey with its number front and back.
        k.Listed(k.Body, "Jersey", new[] { Team(), Own("Number", White) },
            S(Mesh.Capsule, V(0, 0.435f, 0), V(0.25f, 0.31f, 0.17f), 0),
            S(Mesh.Box, V(-0.032f, 0.44f, 0.083f), V(0.026f, 0.1f, 0.014f), 1),
            S(Mesh.Box, V(0.032f, 0.44f, 0.083f), V(0.026f, 0.1f, 0.014f), 1),
            S(Mesh.Box, V(-0.032f, 0.44f, -0.083f), V(0.026f, 0.1f, 0.014f), 1),
            S(Mesh.Box, V(0.032f, 0.44f, -0.083f), V(0.026f, 0.1f, 0.014f), 1));

        // 1: helmet, set back and up so the face shows, with the face bar in front.
        var shell = V(0, 0.028f, -0.035f);
        k.Listed(k.Head, "Helmet", new[] { Own("FaceBar", Grey), Team(), Own("Stripe", White) },
            S(Mesh.Sphere, shell, V(0.262f, 0.255f, 0.27f), 1),
            S(Mesh.Sphere, shell, V(0.05f, 0.268f, 0.282f), 2),
            S(Mesh.Box, V(0, -0.035f, 0.118f), V(0.15f, 0.016f, 0.016f), 0),
            S(Mesh.Box, V(0, -0.07f, 0.112f), V(0.12f, 0.016f, 0.016f), 0),
            S(Mesh.Box, V(0, -0.052f, 0.12f), V(0.016f, 0.05f, 0.016f), 0),
            S(Mesh.Box, V(-0.08f, -0.045f, 0.08f), V(0.016f, 0.05f, 0.08f), V(0, -25, 0), 0),
            S(Mesh.Box, V(0.08f, -0.045f, 0.08f), V(0.016f, 0.05f, 0.08f), V(0, 25, 0), 0));

        // 2: shoulder pads with a white band over each shoulder.
        k.Listed(k.Body, "Pads", new[] { Team(), Own("PadTrim", White) },
            S(Mesh.Sphere, V(0, 0.575f, -0.005f), V(0.4f, 0.11f, 0.23f), 0),
            S(Mesh.Sphere, V(-0.13f, 0.575f, -0.005f), V(0.032f, 0.096f, 0.19f), 1),
            S(Mesh.Sphere, V(0.13f, 0.575f, -0.005f), V(0.032f, 0.096f, 0.19f), 1));

        // 3 and 4: sleeves; the left one carries its glove, the right glove is a plain part.
        var arm = Shape.armLength;
        k.Listed(k.ArmL, "Sleeve", new[] { Team(), Own("Glove", White) },
            Segment(0, 0.14f, 0.082f, 0), k.Hand(1, 1.15f));
        k.Listed(k.ArmR, "Sleeve", new[] { Team() }, Segment(0, 0.14f, 0.082f, 0));
        k.Plain(k.ArmR, "Glove", white, k.Hand(0, 1.15f));
        foreach (var a in new[] { k.ArmL, k.ArmR })
            k.Plain(a, "Forearm", skin, Segment(0.11f, arm - 0.01f, 0.066f, 0));

        var pants = Own("Pants", 0xE6DDBF);
        k.Plain(k.Body, "Pants", pants, S(Mesh.Capsule, V(0, 0.3f, 0), V(0.225f, 0.13f, 0.16f), 0));
        foreach (var leg in new[] { k.LegL, k.LegR })
            k.Plain(leg, "Leg", new[] { pants, white, Own("Cleats", Black) },
                Segment(0, 0.16f, 0.096f, 0), Segment(0.14f, 0.27f, 0.08f, 1), k.Shoe(2));

        return k.Finish(Gait.Default with { armOut = 14f, bob = 0.018f, lieHeight = 0.14f });
    }
}
