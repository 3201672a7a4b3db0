using System.Globalization;
using System.Numerics;
using static Stickline.Game.ManagerObject;

namespace Stickline.Game;

/// <summary>
/// Makes a map for any level number, the same map for the same number, harder as the number grows:
/// more opponents and towers, stronger opponents, shields and swords, obstacles.
/// </summary>
public static class LevelGenerator
{
    private const float MinSpacing = 2.7f;

    /// <summary>
    /// Lives stop growing with the number here, where the maximum life reaches the level format's highest
    /// (60 + 2 × 470 = 1000): a map of any later number is as large as this one's and starts as quickly.
    /// </summary>
    public const int GrowthLevelCap = (LevelLimits.MaxLife - 60) / 2;

    public static LevelData Generate(int level)
    {
        level = Math.Max(1, level);
        var growth = Math.Min(level, GrowthLevelCap);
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

        var playerLife = 12 + Math.Min(level, 10);
        for (var i = 0; i < playerTowers; i++)
            buildings.Add(Make("P" + (i + 1).ToString(CultureInfo.InvariantCulture), Spot(half.Y * 0.55f, half.Y), FactionType.Player, playerLife, Style()));
        for (var i = 0; i < opponents; i++)
        {
            var life = 10 + growth * 0.8f + rng.Next(0, 6);
            buildings.Add(Make("E" + (i + 1).ToString(CultureInfo.InvariantCulture), Spot(-half.Y, -half.Y * 0.3f), (FactionType)(1 + i), MathF.Round(life), Style()));
        }
        for (var i = 0; i < neutrals; i++)
        {
            var life = 4 + rng.Next(0, 6) + growth / 3;
            buildings.Add(Make("N" + (i + 1).ToString(CultureInfo.InvariantCulture), Spot(-half.Y * 0.6f, half.Y * 0.6f), FactionType.Neutral, life, Style()));
        }

        var obstacles = new List<BoxData>();
        if (level >= 6)
        {
            var count = Math.Min(3, (level - 4) / 4);
            for (var i = 0; i < count; i++)
            {
                var p = Spot(-half.Y * 0.5f, half.Y * 0.5f);
                obstacles.Add(new BoxData(p, new Vector2(1.2f + rng.NextSingle(), 0.8f), rng.Next(0, 180)));
            }
        }
        return new LevelData(level, buildings, obstacles, new List<BoxData>(), new List<BoxData>());

        BuildingData Make(string name, Vector2 p, FactionType faction, float life, BuildingStyle style) =>
            new(name, p, faction, life, 60 + growth * 2, style, difficulty, LevelLoader.LinesFor(life), LevelLoader.RateFor(life));
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
