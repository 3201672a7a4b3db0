using Stickline.Engine;
using static Stickline.Game.GameEnums;
using static Stickline.Game.StickmanColours;
using static Stickline.Game.StickmanKit;

namespace Stickline.Game;

// The football family of figures: American football, football and seven-a-side.

/// <summary>American football: team helmet with a white stripe and a face bar, big shoulder pads, numbered jersey.</summary>
internal static class AmericanFootballStickman
{
    private static readonly FigureShape Shape = FigureShape.Default with { shoulderX = 0.15f, armThick = 0.074f, legThick = 0.088f };

    public static GameObject Build(World w)
    {
        var k = new StickmanKit(w, StickmanStyle.Stickman_American_footbal, Shape);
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

/// <summary>Football: plain team shirt, white shorts, team socks, a sweatband, and a ball rolling at the feet.</summary>
internal static class FootballStickman
{
    public static GameObject Build(World w)
    {
        var shape = FigureShape.Default;
        var k = new StickmanKit(w, StickmanStyle.Stickman_Football, shape);
        var skin = Own("Skin", SkinTan);
        var white = Own("White", White);
        k.SkinHead(skin);

        // 0: shirt with cap sleeves, white collar and a white number on the back.
        k.Listed(k.Body, "Shirt", new[] { Team(), Own("Collar", White) },
            S(Mesh.Capsule, V(0, 0.435f, 0), V(0.23f, 0.31f, 0.165f), 0),
            S(Mesh.Sphere, V(-0.122f, 0.53f, 0), V(0.1f, 0.1f, 0.1f), 0),
            S(Mesh.Sphere, V(0.122f, 0.53f, 0), V(0.1f, 0.1f, 0.1f), 0),
            S(Mesh.Cylinder, V(0, 0.568f, 0), V(0.17f, 0.02f, 0.135f), 1),
            S(Mesh.Box, V(0, 0.45f, -0.082f), V(0.055f, 0.09f, 0.014f), 1));

        // 1: white shorts with a team stripe down each side.
        k.Listed(k.Body, "Shorts", new[] { white, Team() },
            S(Mesh.Capsule, V(0, 0.3f, 0), V(0.225f, 0.13f, 0.165f), 0),
            S(Mesh.Box, V(-0.112f, 0.3f, 0), V(0.012f, 0.1f, 0.045f), 1),
            S(Mesh.Box, V(0.112f, 0.3f, 0), V(0.012f, 0.1f, 0.045f), 1));

        // 2: the ball, white with team and black patches.
        var ball = k.Pivot(k.Root, "Ball", V(0.03f, 0.06f, 0.29f));
        const float d = 0.11f, p = 0.04f, at = 0.04f;
        k.Listed(ball, "Ball", new[] { Own("BallWhite", White), Team(), Own("BallPatch", Black) },
            S(Mesh.Sphere, V(0, 0, 0), V(d, d, d), 0),
            S(Mesh.Sphere, V(0, at, 0), V(p, p, p), 1),
            S(Mesh.Sphere, V(0, -at, 0), V(p, p, p), 1),
            S(Mesh.Sphere, V(at, 0, 0), V(p, p, p), 1),
            S(Mesh.Sphere, V(0, 0, at), V(p, p, p), 2),
            S(Mesh.Sphere, V(0, 0, -at), V(p, p, p), 2),
            S(Mesh.Sphere, V(-at, 0, 0), V(p, p, p), 2));

        // 3 and 4: team socks over black boots.
        foreach (var leg in new[] { k.LegL, k.LegR })
        {
            k.Plain(leg, "Thigh", new[] { white, skin }, Segment(0, 0.07f, 0.096f, 0), Segment(0.04f, 0.17f, 0.078f, 1));
            k.Listed(leg, "Sock", new[] { Team(), Own("Boot", Black) }, Segment(0.15f, 0.275f, 0.084f, 0), k.Shoe(1));
        }

        // 5: short hair with a team sweatband.
        k.Listed(k.Head, "Hair", new[] { Team(), Own("Hair", HairBlack) },
            S(Mesh.Cylinder, V(0, 0.045f, -0.004f), V(0.232f, 0.028f, 0.232f), 0),
            S(Mesh.Sphere, V(0, 0.038f, -0.03f), V(0.228f, 0.205f, 0.224f), 1));

        k.SkinArms(skin, 0.03f);
        return k.Finish(Gait.Default with { lieHeight = 0.1f }, rolling: ball);
    }
}

/// <summary>Seven-a-side football: hooped team shirt with a number 7, black shorts, white socks with team bands, a ponytail.</summary>
internal static class Football7Stickman
{
    public static GameObject Build(World w)
    {
        var shape = FigureShape.Default;
        var k = new StickmanKit(w, StickmanStyle.Stickman_Football_7, shape);
        var skin = Own("Skin", SkinLight);
        k.SkinHead(skin);

        // 0: shirt with two white hoops.
        k.Listed(k.Body, "Shirt", new[] { Team(), Own("Hoops", White) },
            S(Mesh.Capsule, V(0, 0.435f, 0), V(0.23f, 0.31f, 0.165f), 0),
            S(Mesh.Sphere, V(-0.122f, 0.53f, 0), V(0.1f, 0.1f, 0.1f), 0),
            S(Mesh.Sphere, V(0.122f, 0.53f, 0), V(0.1f, 0.1f, 0.1f), 0),
            S(Mesh.Cylinder, V(0, 0.395f, 0), V(0.238f, 0.032f, 0.173f), 1),
            S(Mesh.Cylinder, V(0, 0.47f, 0), V(0.238f, 0.032f, 0.173f), 1));

        // 1: black shorts with a team hem.
        k.Listed(k.Body, "Shorts", new[] { Own("Shorts", Black), Team() },
            S(Mesh.Capsule, V(0, 0.3f, 0), V(0.225f, 0.13f, 0.165f), 0),
            S(Mesh.Cylinder, V(0, 0.255f, 0), V(0.232f, 0.02f, 0.172f), 1));

        // 2: a white panel on the back with a team 7, and a small white badge on the chest.
        k.Listed(k.Body, "Number", new[] { Own("NumberPanel", White), Team(), Own("Badge", White) },
            S(Mesh.Box, V(0, 0.445f, -0.084f), V(0.085f, 0.1f, 0.01f), 0),
            S(Mesh.Box, V(0, 0.477f, -0.091f), V(0.058f, 0.016f, 0.008f), 1),
            S(Mesh.Box, V(0.008f, 0.44f, -0.091f), V(0.016f, 0.072f, 0.008f), V(0, 0, -22), 1),
            S(Mesh.Box, V(0.045f, 0.515f, 0.074f), V(0.032f, 0.032f, 0.012f), 2));

        // 3 and 4: white socks with team bands, orange boots.
        var boot = Own("Boot", 0xFF8A3D);
        foreach (var leg in new[] { k.LegL, k.LegR })
        {
            k.Plain(leg, "Thigh", new[] { Own("Shorts", Black), skin }, Segment(0, 0.07f, 0.096f, 0), Segment(0.04f, 0.16f, 0.078f, 1));
            k.Listed(leg, "Sock", new[] { Team(), Own("Sock", White) },
                Band(0.15f, 0.02f, 0.09f, 0), Band(0.185f, 0.02f, 0.09f, 0), Segment(0.13f, 0.275f, 0.084f, 1));
            k.Plain(leg, "Boot", boot, k.Shoe(0));
        }

        // 5: blond hair in a ponytail, tied with a team band.
        k.Listed(k.Head, "Hair", new[] { Team(), Own("Hair", HairBlond) },
            S(Mesh.Cylinder, V(0, 0.03f, -0.118f), V(0.055f, 0.024f, 0.055f), V(-70, 0, 0), 0),
            S(Mesh.Sphere, V(0, 0.038f, -0.03f), V(0.228f, 0.205f, 0.224f), 1),
            S(Mesh.Capsule, V(0, -0.015f, -0.15f), V(0.05f, 0.12f, 0.05f), V(-25, 0, 0), 1));

        k.SkinArms(skin, 0.03f);
        return k.Finish(Gait.Default with { lieHeight = 0.11f });
    }
}
