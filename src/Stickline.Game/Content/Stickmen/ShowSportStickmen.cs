using Stickline.Engine;
using static Stickline.Game.GameEnums;
using static Stickline.Game.StickmanColours;
using static Stickline.Game.StickmanKit;

namespace Stickline.Game;

// Figures of the other sports: ballet, ice hockey and sumo.

/// <summary>Ballerina: tutu over a white frill, bodice, hair in a bun tied with a ribbon, arms held out.</summary>
internal static class BallerinaStickman
{
    private static readonly FigureShape Shape = FigureShape.Default with
    {
        shoulderX = 0.105f,
        shoulderY = 0.525f,
        armThick = 0.05f,
        armLength = 0.2f,
        handSize = 0.06f,
        legThick = 0.064f,
        hipX = 0.05f,
        hipY = 0.31f,
        headY = 0.645f,
        headSize = 0.21f,
        shoeLength = 0.1f,
    };

    public static GameObject Build(World w)
    {
        var k = new StickmanKit(w, StickmanStyle.Stickman_Ballerin, Shape);
        var skin = Own("Skin", SkinLight);
        k.SkinHead(skin);
        k.Plain(k.Head, "Cheeks", Own("Blush", 0xF49AA6),
            S(Mesh.Sphere, V(-0.068f, -0.03f, 0.075f), V(0.03f, 0.018f, 0.02f), 0),
            S(Mesh.Sphere, V(0.068f, -0.03f, 0.075f), V(0.03f, 0.018f, 0.02f), 0));

        // 0: the tutu, a low cone with a flat layer, over a wider white frill.
        k.Listed(k.Body, "Tutu", new[] { Team(), Own("Frill", White) },
            S(Mesh.Cone, V(0, 0.35f, 0), V(0.36f, 0.11f, 0.36f), 0),
            S(Mesh.Cylinder, V(0, 0.305f, 0), V(0.39f, 0.02f, 0.39f), 0),
            S(Mesh.Cylinder, V(0, 0.29f, 0), V(0.43f, 0.018f, 0.43f), 1));

        // 1: the bodice with its white waistband.
        k.Listed(k.Body, "Bodice", new[] { Own("Waistband", White), Team() },
            S(Mesh.Cylinder, V(0, 0.4f, 0), V(0.168f, 0.024f, 0.13f), 0),
            S(Mesh.Capsule, V(0, 0.45f, 0), V(0.16f, 0.24f, 0.12f), 1));

        // The hair sits back and up so the face shows; the bun on top.
        var hair = Own("Hair", HairBrown);
        k.Plain(k.Head, "Hair", hair,
            S(Mesh.Sphere, V(0, 0.03f, -0.028f), V(0.226f, 0.218f, 0.222f), 0),
            S(Mesh.Sphere, V(0, 0.135f, -0.035f), V(0.09f, 0.085f, 0.09f), 0));

        // 2: the ribbon round the bun, with its bow.
        k.Listed(k.Head, "Ribbon", new[] { Team() },
            S(Mesh.Cylinder, V(0, 0.118f, -0.035f), V(0.096f, 0.024f, 0.096f), 0),
            S(Mesh.Sphere, V(-0.04f, 0.12f, -0.07f), V(0.05f, 0.03f, 0.02f), V(0, 0, 20), 0),
            S(Mesh.Sphere, V(0.04f, 0.12f, -0.07f), V(0.05f, 0.03f, 0.02f), V(0, 0, -20), 0));

        k.SkinArms(skin);
        var tights = Own("Tights", 0xF7DCE2);
        var slipper = Own("Slipper", 0xF2A7B8);
        foreach (var leg in new[] { k.LegL, k.LegR })
            k.Plain(leg, "Leg", new[] { tights, slipper },
                Segment(0, Shape.hipY - 0.03f, Shape.legThick, 0), k.Shoe(1, 0.04f));

        return k.Finish(Gait.Default with { stride = 11f, legSwing = 26f, armSwing = 12f, armOut = 55f, bob = 0.04f, lieHeight = 0.1f });
    }
}

/// <summary>Ice hockey: caged helmet, big striped jersey, striped breezers, gloves, skates and a stick carried low in the left hand.</summary>
internal static class HockeyStickman
{
    private static readonly FigureShape Shape = FigureShape.Default with
    {
        shoulderX = 0.152f,
        armThick = 0.08f,
        handSize = 0.085f,
        legThick = 0.086f,
        shoeLength = 0.14f,
    };

    public static GameObject Build(World w)
    {
        var k = new StickmanKit(w, StickmanStyle.Stickman_Hockey, Shape);
        var skin = Own("Skin", SkinTan);
        var white = Own("Stripe", White);
        k.SkinHead(skin);

        // 0: helmet with its cage in front and the ear guards.
        var cage = new List<Submesh>
        {
            S(Mesh.Sphere, V(0, 0.03f, -0.03f), V(0.25f, 0.235f, 0.26f), 1),
            S(Mesh.Sphere, V(-0.112f, -0.012f, 0.005f), V(0.05f, 0.075f, 0.075f), 2),
            S(Mesh.Sphere, V(0.112f, -0.012f, 0.005f), V(0.05f, 0.075f, 0.075f), 2),
            S(Mesh.Box, V(0, -0.1f, 0.095f), V(0.09f, 0.02f, 0.05f), 0),
        };
        foreach (var y in new[] { 0.005f, -0.035f, -0.075f })
            cage.Add(S(Mesh.Box, V(0, y, 0.122f), V(0.16f, 0.012f, 0.012f), 0));
        foreach (var x in new[] { -0.045f, 0f, 0.045f })
            cage.Add(S(Mesh.Box, V(x, -0.045f, 0.124f), V(0.012f, 0.11f, 0.012f), 0));
        k.Listed(k.Head, "Helmet", new[] { Own("Cage", 0xB9C0C9), Team(), Team() }, cage.ToArray());

        // 1: breezers, black with a team band between two white ones; the white is the jersey's.
        var breezer = V(0.256f, 0.014f, 0.186f);
        k.Listed(k.Body, "Breezers", new[] { Own("Breezers", Black), Own("Stripe", White), Team() },
            S(Mesh.Capsule, V(0, 0.27f, 0), V(0.25f, 0.17f, 0.18f), 0),
            S(Mesh.Cylinder, V(0, 0.236f, 0), breezer, 1),
            S(Mesh.Cylinder, V(0, 0.288f, 0), breezer, 1),
            S(Mesh.Cylinder, V(0, 0.262f, 0), breezer with { Y = 0.026f }, 2));

        // 2: the jersey, two white hem stripes, a team yoke over broad shoulders.
        k.Listed(k.Body, "Jersey", new[] { Team(), white, Team() },
            S(Mesh.Capsule, V(0, 0.455f, 0), V(0.27f, 0.31f, 0.195f), 0),
            S(Mesh.Cylinder, V(0, 0.388f, 0), V(0.278f, 0.018f, 0.203f), 1),
            S(Mesh.Cylinder, V(0, 0.42f, 0), V(0.278f, 0.018f, 0.203f), 1),
            S(Mesh.Sphere, V(0, 0.575f, 0), V(0.36f, 0.1f, 0.22f), 2));

        // 3 and 4: sleeves and big gloves; the right sleeve's white band is part of it, the left one plain.
        var glove = Own("Glove", 0x30343C);
        var arm = Shape.armLength;
        k.Listed(k.ArmL, "Arm", new[] { Team(), glove },
            Segment(0, 0.17f, 0.09f, 0), Segment(0.15f, arm, 0.088f, 1), k.Hand(1, 1.2f));
        k.Plain(k.ArmL, "Band", white, Band(0.09f, 0.03f, 0.096f, 0));
        k.Listed(k.ArmR, "Arm", new[] { Own("Glove", 0x30343C), Team(), Own("Band", White) },
            Segment(0.15f, arm, 0.088f, 0), k.Hand(0, 1.2f), Segment(0, 0.17f, 0.09f, 1), Band(0.09f, 0.03f, 0.096f, 2));

        // 5: the stick, carried low from the left glove across to the front: team tape on the grip.
        var stick = k.Pivot(k.ArmL, "Stick", V(0, -arm, 0));
        stick.localEulerAngles = V(-48, 30, 0);
        k.Listed(stick, "Stick", new[] { Team(), Own("Shaft", 0xC58F4E), Own("BladeTape", White) },
            S(Mesh.Capsule, V(0, 0.005f, 0), V(0.032f, 0.11f, 0.032f), 0),
            S(Mesh.Box, V(0, -0.18f, 0), V(0.024f, 0.33f, 0.024f), 1),
            S(Mesh.Box, V(0.05f, -0.355f, 0), V(0.13f, 0.045f, 0.02f), 2));

        var sock = Own("Sock", White);
        var boot = Own("Skate", Black);
        var blade = Own("Blade", Blade);
        var hip = Shape.hipY;
        foreach (var leg in new[] { k.LegL, k.LegR })
            k.Plain(leg, "Leg", new[] { sock, boot, blade },
                Segment(0.06f, hip - 0.05f, 0.084f, 0),
                S(Mesh.Box, V(0, -hip + 0.052f, 0.025f), V(0.096f, 0.06f, 0.13f), 1),
                S(Mesh.Box, V(0, -hip + 0.011f, 0.03f), V(0.014f, 0.022f, 0.16f), 2));

        return k.Finish(Gait.Default with { armOut = 12f, leftArmSwing = 0.25f, lieHeight = 0.14f });
    }
}

/// <summary>Sumo wrestler: wide round body, short thick limbs, team mawashi with its apron, a topknot; waddles.</summary>
internal static class SumoStickman
{
    private static readonly FigureShape Shape = FigureShape.Default with
    {
        hipY = 0.22f,
        hipX = 0.1f,
        legThick = 0.12f,
        shoeLength = 0.13f,
        shoulderY = 0.5f,
        shoulderX = 0.19f,
        armLength = 0.19f,
        armThick = 0.095f,
        handSize = 0.09f,
        headY = 0.64f,
        headSize = 0.2f,
    };

    public static GameObject Build(World w)
    {
        var k = new StickmanKit(w, StickmanStyle.Stickman_sumoist, Shape);
        var skin = Own("Skin", 0xF0BE94);
        k.SkinHead(skin);
        k.Plain(k.Body, "Belly", skin,
            S(Mesh.Sphere, V(0, 0.36f, 0.01f), V(0.42f, 0.42f, 0.36f), 0),
            S(Mesh.Sphere, V(0, 0.5f, 0), V(0.38f, 0.2f, 0.28f), 0));

        // 0: the mawashi: a broad team belt standing out round the belly, its knot behind, the strap between
        // the legs and a team apron in front with a gold fringe.
        k.Listed(k.Body, "Mawashi", new[] { Team(), Own("Fringe", Gold), Team() },
            S(Mesh.Cylinder, V(0, 0.25f, 0.005f), V(0.45f, 0.12f, 0.4f), 0),
            S(Mesh.Box, V(0, 0.168f, 0.19f), V(0.17f, 0.02f, 0.03f), 1),
            S(Mesh.Box, V(0, 0.24f, 0.207f), V(0.05f, 0.05f, 0.008f), V(0, 0, 45), 1),
            S(Mesh.Box, V(0, 0.27f, -0.2f), V(0.11f, 0.1f, 0.05f), 2),
            S(Mesh.Box, V(0, 0.19f, 0), V(0.085f, 0.07f, 0.3f), 2),
            S(Mesh.Box, V(0, 0.215f, 0.185f), V(0.16f, 0.1f, 0.022f), 2));

        var hair = Own("Hair", HairBlack);
        k.Plain(k.Head, "Topknot", hair,
            S(Mesh.Sphere, V(0, 0.035f, -0.03f), V(0.206f, 0.19f, 0.2f), 0),
            S(Mesh.Sphere, V(0, 0.105f, -0.01f), V(0.05f, 0.04f, 0.05f), 0),
            S(Mesh.Capsule, V(0, 0.118f, 0.025f), V(0.04f, 0.1f, 0.036f), V(80, 0, 0), 0));

        var hip = Shape.hipY;
        foreach (var arm in new[] { k.ArmL, k.ArmR })
            k.Plain(arm, "Arm", skin, Segment(0, Shape.armLength, Shape.armThick, 0), k.Hand(0));
        foreach (var leg in new[] { k.LegL, k.LegR })
            k.Plain(leg, "Leg", skin, Segment(0, hip - 0.02f, Shape.legThick, 0), k.Shoe(0, 0.04f));

        return k.Finish(Gait.Default with
        {
            stride = 8f,
            legSwing = 18f,
            armSwing = 14f,
            armOut = 22f,
            bob = 0.015f,
            sway = 5f,
            lieHeight = 0.17f,
        });
    }
}
