using Stickline.Engine;
using static Stickline.Game.ManagerObject;
using static Stickline.Game.StickmanColours;
using static Stickline.Game.StickmanKit;

namespace Stickline.Game;

/// <summary>Football: plain team shirt, white shorts, team socks, a sweatband, and a ball rolling at the feet.</summary>
internal static class FootballStickman
{
    public static GameObject Build(World w)
    {
        var shape = FigureShape.Default;
        var k = new StickmanKit(w, StickManStyle.Stickman_Football, shape);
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
