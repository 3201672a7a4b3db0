using Stickline.Engine;
using static Stickline.Game.ManagerObject;
using static Stickline.Game.StickmanColours;
using static Stickline.Game.StickmanKit;

namespace Stickline.Game;

/// <summary>Seven-a-side football: hooped team shirt with a number 7, black shorts, white socks with team bands, a ponytail.</summary>
internal static class Football7Stickman
{
    public static GameObject Build(World w)
    {
        var shape = FigureShape.Default;
        var k = new StickmanKit(w, StickManStyle.Stickman_Football_7, shape);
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
