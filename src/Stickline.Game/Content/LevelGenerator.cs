using System.Globalization;
using System.Numerics;
using static Stickline.Game.ManagerObject;

namespace Stickline.Game;

/// <summary>
/// Makes a map for any level number, the same map for the same number, harder as the number grows:
/// more opponents and towers, stronger opponents, shields and swords, obstacles. Past the hand-made
/// levels the rise is slow and stops at <see cref="PlateauLevel"/>, so every map stays one a match can
/// finish; the seed, the level number, keeps the later maps varied.
/// </summary>
public static class LevelGenerator
{
    private const float MinSpacing = 2.7f;

    /// <summary>The last hand-made level: later maps follow the slow, capped rise.</summary>
    public const int LastHandMadeLevel = 30;

    /// <summary>
    /// Lives stop growing with the number here: a map of any later number is as strong as this one's
    /// and starts as quickly.
    /// </summary>
    public const int PlateauLevel = 230;

    public static LevelData Generate(int level)
    {
        level = Math.Max(1, level);
        // The steady rise of the first thirty numbers, whose maps stand in for a refused file.
        var growth = level;
        // 0 just past the hand-made levels, 1 from the plateau on.
        var rise = Math.Clamp((level - LastHandMadeLevel) / (float)(PlateauLevel - LastHandMadeLevel), 0f, 1f);
        var late = level > LastHandMadeLevel;
        var rng = new System.Random(unchecked(level * 7919 + 104729));
        var opponents = Math.Clamp(1 + (level - 1) / 6, 1, 4);
        var neutrals = Math.Clamp(2 + level / 5, 2, 6);
        var playerTowers = level < 15 ? 1 : 2;
        var difficulty = level < 8 ? AiOpponentDifficulty.Easy : level < 20 ? AiOpponentDifficulty.Medium : AiOpponentDifficulty.Hard;
        var half = LevelLoader.FieldHalf - new Vector2(0.6f, 0.8f);
        var taken = new List<Vector2>();
        var buildings = new List<BuildingData>();
        var styles = (BuildingStyle[])Enum.GetValues(typeof(BuildingStyle));

        Vector2 Spot(float zMin, float zMax)
        {
            for (var attempt = 0; attempt < 200; attempt++)
            {
                var p = new Vector2(Lerp(-half.X, half.X, rng.NextSingle()), Lerp(zMin, zMax, rng.NextSingle()));
                if (taken.All(q => Vector2.Distance(p, q) >= MinSpacing))
                {
                    taken.Add(p);
                    return p;
                }
            }
            // A crowded field: fall back to a free cell of a coarse grid.
            for (var gz = zMin; gz <= zMax; gz += MinSpacing)
                for (var gx = -half.X; gx <= half.X; gx += MinSpacing)
                {
                    var p = new Vector2(gx, gz);
                    if (taken.All(q => Vector2.Distance(p, q) >= MinSpacing))
                    {
                        taken.Add(p);
                        return p;
                    }
                }
            var last = new Vector2(0, zMin);
            taken.Add(last);
            return last;
        }

        BuildingStyle Style() => level < 3 ? BuildingStyle.Square : styles[rng.Next(styles.Length)];

        var playerLife = late ? 20 : 12 + Math.Min(level, 10);
        // Later opponents grow no higher than the player's towers can: a tower far above every other
        // is one nobody takes on, and the match never ends.
        var maxLife = late ? 60 : 60 + growth * 2;
        var opponentMaxLife = late ? (int)MathF.Round(40 + 20 * rise) : maxLife;
        for (var i = 0; i < playerTowers; i++)
            buildings.Add(Make("P" + (i + 1).ToString(CultureInfo.InvariantCulture), Spot(half.Y * 0.55f, half.Y), FactionType.Player, playerLife, maxLife, Style()));
        for (var i = 0; i < opponents; i++)
        {
            var life = late ? 16 + 8 * rise + rng.Next(0, 6) : 10 + growth * 0.8f + rng.Next(0, 6);
            buildings.Add(Make("E" + (i + 1).ToString(CultureInfo.InvariantCulture), Spot(-half.Y, -half.Y * 0.3f), (FactionType)(1 + i), MathF.Round(life), opponentMaxLife, Style()));
        }
        for (var i = 0; i < neutrals; i++)
        {
            var life = late ? 10 + rng.Next(0, 6) + MathF.Round(4 * rise) : 4 + rng.Next(0, 6) + growth / 3;
            buildings.Add(Make("N" + (i + 1).ToString(CultureInfo.InvariantCulture), Spot(-half.Y * 0.6f, half.Y * 0.6f), FactionType.Neutral, life, late ? 40 : maxLife, Style()));
        }

        var obstacles = new List<BoxData>();
        if (level >= 6)
        {
            var count = Math.Min(3, (level - 4) / 4);
            for (var i = 0; i < count; i++)
            {
                var p = Spot(-half.Y * 0.5f, half.Y * 0.5f);
                var box = new BoxData(p, new Vector2(1.2f + rng.NextSingle(), 0.8f), rng.Next(0, 180));
                // A rock that walls a tower off from the rest leaves a tower nobody can take: drop it.
                if (late && !KeepsEveryTowerReachable(buildings, obstacles, box))
                    continue;
                obstacles.Add(box);
            }
        }
        return new LevelData(level, buildings, obstacles, new List<BoxData>(), new List<BoxData>());

        BuildingData Make(string name, Vector2 p, FactionType faction, float life, int most, BuildingStyle style) =>
            new(name, p, faction, life, most, style, difficulty, LevelLoader.LinesFor(life), LevelLoader.RateFor(life));
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    // Footprints as circles, a little wider than the colliders (a tower's box half-diagonal, plus half a line).
    private const float TowerRadius = 1.2f;
    private const float LineHalfWidth = 0.2f;

    /// <summary>Whether, with the box added, each tower still has a straight line from two others (or as many as before).</summary>
    private static bool KeepsEveryTowerReachable(List<BuildingData> buildings, List<BoxData> obstacles, BoxData box)
    {
        var with = new List<BoxData>(obstacles) { box };
        for (var i = 0; i < buildings.Count; i++)
        {
            var before = Reach(buildings, obstacles, i);
            if (Reach(buildings, with, i) < Math.Min(2, before))
                return false;
        }
        return true;
    }

    private static int Reach(List<BuildingData> buildings, List<BoxData> obstacles, int target)
    {
        var n = 0;
        var b = buildings[target].position;
        for (var i = 0; i < buildings.Count; i++)
        {
            if (i == target)
                continue;
            var a = buildings[i].position;
            var clear = true;
            for (var k = 0; clear && k < buildings.Count; k++)
                if (k != i && k != target && DistanceToSegment(buildings[k].position, a, b) < TowerRadius + LineHalfWidth)
                    clear = false;
            foreach (var o in obstacles)
                if (clear && DistanceToSegment(o.position, a, b) < o.size.Length() / 2 + LineHalfWidth)
                    clear = false;
            if (clear)
                n++;
        }
        return n;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
