using System.Globalization;
using System.Numerics;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>
/// Makes the map of a custom match from its spec: the same spec gives the same map on any machine (a seeded
/// generator and plain arithmetic only). Towers keep their distance, and a field is kept only when a match
/// on it can end (<see cref="LevelGenerator.CanEnd"/>, and open fronts where the neutral towers are few enough
/// to check); rocks and bars go only where they leave it so.
/// </summary>
public static class CustomGenerator
{
    /// <summary>The number a custom map carries in place of a level's.</summary>
    public const int MapNumber = 0;

    /// <summary>A map size's field (times the campaign's width and depth) and towers.</summary>
    /// <param name="Scale">Times the campaign field's width and depth.</param>
    /// <param name="Towers">Towers on the field at most.</param>
    /// <param name="PlayerTowers">The player's towers.</param>
    /// <param name="TowersPerOpponent">Each opponent's towers.</param>
    /// <param name="Extras">Rocks, bars and blades each, when they are on.</param>
    public sealed record SizeRow(float Scale, int Towers, int PlayerTowers, int TowersPerOpponent, int Extras);

    public static readonly IReadOnlyDictionary<MapSize, SizeRow> Sizes = new Dictionary<MapSize, SizeRow>
    {
        [MapSize.Small] = new(1f, 8, 1, 1, 1),
        [MapSize.Medium] = new(1.25f, 12, 2, 1, 2),
        [MapSize.Large] = new(1.6f, 20, 3, 2, 3),
        [MapSize.Huge] = new(2f, 32, 4, 3, 4),
    };

    private const float MinSpacing = 2.7f;
    private const float RockSpacing = 2.4f;
    private const int FieldTries = 40;
    private const int SpotTries = 200;
    private const int ExtraTries = 12;
    /// <summary>Beyond these neutral towers the fronts take too long to check on every try; the ways have to do.</summary>
    private const int MostNeutralsForFronts = 8;

    /// <summary>The half width and half depth of the part of the field towers stand on, at scale one.</summary>
    private static readonly Vector2 BaseHalf = new(3.6f, LevelLoader.FieldHalf.Y - 0.8f);

    public static LevelData Generate(MatchSpec spec)
    {
        var row = Sizes[spec.size];
        var rng = new System.Random(SeedOf(spec));
        var half = BaseHalf * row.Scale;
        var taken = new List<Vector2>();
        var buildings = new List<BuildingData>();
        var opponentTowers = row.TowersPerOpponent * spec.opponents.Count;
        var neutralTowers = Math.Max(2, row.Towers - row.PlayerTowers - opponentTowers);

        bool TrySpot(float zMin, float zMax, out Vector2 spot, float spacing = MinSpacing) =>
            LevelGenerator.TakeSpot(rng, taken, half.X, zMin, zMax, SpotTries, spacing, out spot);

        BuildingStyle Style() => Styles[rng.Next(Styles.Length)];

        bool TryField(int neutrals)
        {
            taken.Clear();
            buildings.Clear();
            for (var i = 0; i < row.PlayerTowers; i++)
            {
                if (!TrySpot(half.Y * 0.55f, half.Y, out var p))
                    return false;
                buildings.Add(Make("P" + Number(i + 1), p, FactionType.Player, 20, 60, Style()));
            }
            for (var o = 0; o < spec.opponents.Count; o++)
                for (var i = 0; i < row.TowersPerOpponent; i++)
                {
                    var life = 16 + rng.Next(0, 6);
                    if (!TrySpot(-half.Y, -half.Y * 0.3f, out var p))
                        return false;
                    var name = "E" + Number(o + 1) + (row.TowersPerOpponent > 1 ? ((char)('a' + i)).ToString() : "");
                    buildings.Add(Make(name, p, (FactionType)((int)FactionType.OpponentRed + o), life, 50, Style()));
                }
            for (var i = 0; i < neutrals; i++)
            {
                var life = 10 + rng.Next(0, 6);
                if (!TrySpot(-half.Y * 0.6f, half.Y * 0.6f, out var p))
                    return false;
                buildings.Add(Make("N" + Number(i + 1), p, FactionType.Neutral, life, 40, Style()));
            }
            if (!LevelGenerator.CanEnd(buildings, NoBoxes))
                return false;
            return neutrals > MostNeutralsForFronts || LevelGenerator.FrontsOpen(buildings, NoBoxes);
        }

        // A field that will not come out loses a neutral tower every few tries; the last try is kept as it is.
        for (var attempt = 1; !TryField(neutralTowers) && attempt < 8 * FieldTries; attempt++)
            if (attempt % FieldTries == 0 && neutralTowers > 1)
                neutralTowers--;

        var blocking = new List<BoxData>();
        var obstacles = new List<BoxData>();
        var bars = new List<BoxData>();
        var blades = new List<BoxData>();
        // A rock or a bar stays only where the match on the field can still end.
        void Place(List<BoxData> into, Func<Vector2, BoxData> make)
        {
            for (var attempt = 0; attempt < ExtraTries; attempt++)
            {
                if (!TrySpot(-half.Y * 0.5f, half.Y * 0.5f, out var p, RockSpacing))
                    return;
                var box = make(p);
                blocking.Add(box);
                if (LevelGenerator.CanEnd(buildings, blocking))
                {
                    into.Add(box);
                    return;
                }
                blocking.RemoveAt(blocking.Count - 1);
                taken.RemoveAt(taken.Count - 1);
            }
        }
        for (var i = 0; spec.obstacles && i < row.Extras; i++)
            Place(obstacles, p => new BoxData(p, new Vector2(1.2f + rng.NextSingle(), 0.8f), rng.Next(0, 180)));
        for (var i = 0; spec.bars && i < row.Extras; i++)
            Place(bars, p => new BoxData(p, new Vector2(1.6f, 0.35f), rng.Next(0, 4) * 45));
        // Blades sweep across the field; they cut lines and never block the way for good.
        for (var i = 0; spec.blades && i < row.Extras; i++)
        {
            var z = Lerp(-half.Y * 0.5f, half.Y * 0.4f, rng.NextSingle());
            var from = new Vector2(-half.X, z);
            var to = new Vector2(half.X, z);
            if (rng.Next(0, 2) == 1)
                (from, to) = (to, from);
            blades.Add(new BoxData(from, new Vector2(0.9f, 0.9f), 0, to, 8 + rng.Next(0, 5)));
        }
        return new LevelData(MapNumber, buildings.ToList(), obstacles, bars, blades);
    }

    /// <summary>The generator's seed: the packed spec folded into 31 bits, so every setting draws its own field.</summary>
    public static int SeedOf(MatchSpec spec)
    {
        unchecked
        {
            var x = (ulong)spec.Pack() * 0x9E3779B97F4A7C15UL;
            x ^= x >> 29;
            return (int)(x & int.MaxValue);
        }
    }

    private static BuildingData Make(string name, Vector2 p, FactionType faction, float life, int most, BuildingStyle style) =>
        new(name, p, faction, life, most, style, AiOpponentDifficulty.Medium, LevelLoader.LinesFor(life), LevelLoader.RateFor(life));

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static readonly BuildingStyle[] Styles = (BuildingStyle[])Enum.GetValues(typeof(BuildingStyle));

    private static readonly List<BoxData> NoBoxes = new();
}
