using System.Globalization;
using System.Numerics;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>
/// Makes a map for any level number, the same map for the same number, harder as the number grows:
/// more opponents and towers, stronger opponents, shields and swords, obstacles. Past the hand-made
/// levels the rise is slow up to <see cref="PlateauLevel"/>, slower still up to <see cref="CapLevel"/>,
/// and stops there, so every map stays one a match can finish; the seed, the level number, keeps the
/// later maps varied.
/// </summary>
public static class LevelGenerator
{
    private const float MinSpacing = 2.7f;

    /// <summary>The last hand-made level: later maps follow the slow, capped rise.</summary>
    public const int LastHandMadeLevel = 30;

    /// <summary>
    /// The opponents' maximum life and the first rise of lives end here; past it lives rise far more
    /// slowly, up to <see cref="CapLevel"/>.
    /// </summary>
    public const int PlateauLevel = 230;

    /// <summary>
    /// Nothing grows with the number past here: a map of any later number is as strong as this one's
    /// and starts as quickly. Opponents start at most <see cref="LateOpponentRise"/> lives and neutral
    /// towers <see cref="LateNeutralRise"/> lives above the plateau's, neutral towers grow to
    /// <see cref="LateNeutralMaxLife"/>.
    /// </summary>
    public const int CapLevel = 1230;

    /// <summary>Lives the opponents' towers start with at the cap beyond those at the plateau.</summary>
    public const int LateOpponentRise = 3;

    /// <summary>Lives the neutral towers start with at the cap beyond those at the plateau.</summary>
    public const int LateNeutralRise = 4;

    /// <summary>How far a neutral tower grows at the cap (40 up to the plateau).</summary>
    public const int LateNeutralMaxLife = 50;

    /// <summary>
    /// What the opponents' sword towers (1 each) and shield towers (2 each) may weigh beyond the
    /// player's sword and shield towers (2 each). The kinds weigh more than a few lives: with both of
    /// the player's towers plain, a shield and a sword tower among the opponents lost one seed in four,
    /// two shield towers three in five.
    /// </summary>
    public const int OpponentKindsAhead = 0;

    public static LevelData Generate(int level)
    {
        level = Math.Max(1, level);
        return level > LastHandMadeLevel ? GenerateLate(level) : GenerateEarly(level);
    }

    /// <summary>The maps of the first thirty numbers, which stand in for a refused level file.</summary>
    private static LevelData GenerateEarly(int level)
    {
        // The steady rise of the first thirty numbers.
        var growth = level;
        var rng = new System.Random(unchecked(level * 7919 + 104729));
        var opponents = Math.Clamp(1 + (level - 1) / 6, 1, 4);
        var neutrals = Math.Clamp(2 + level / 5, 2, 6);
        var playerTowers = level < 15 ? 1 : 2;
        var difficulty = DifficultyOf(level);
        var half = Half;
        var taken = new List<Vector2>();
        var buildings = new List<BuildingData>();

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

        BuildingStyle Style() => level < 3 ? BuildingStyle.Square : Styles[rng.Next(Styles.Length)];

        var playerLife = 12 + Math.Min(level, 10);
        var maxLife = 60 + growth * 2;
        for (var i = 0; i < playerTowers; i++)
            buildings.Add(Make("P" + (i + 1).ToString(CultureInfo.InvariantCulture), Spot(half.Y * 0.55f, half.Y), FactionType.Player, playerLife, maxLife, Style(), difficulty));
        for (var i = 0; i < opponents; i++)
        {
            var life = 10 + growth * 0.8f + rng.Next(0, 6);
            buildings.Add(Make("E" + (i + 1).ToString(CultureInfo.InvariantCulture), Spot(-half.Y, -half.Y * 0.3f), (FactionType)(1 + i), MathF.Round(life), maxLife, Style(), difficulty));
        }
        for (var i = 0; i < neutrals; i++)
        {
            var life = 4 + rng.Next(0, 6) + growth / 3;
            buildings.Add(Make("N" + (i + 1).ToString(CultureInfo.InvariantCulture), Spot(-half.Y * 0.6f, half.Y * 0.6f), FactionType.Neutral, life, maxLife, Style(), difficulty));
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
    }

    /// <summary>
    /// The maps past the hand-made levels: a slow rise to the plateau, and only fields a match can finish.
    /// Towers keep their distance (no fallback onto a taken spot), every tower has a clear straight way
    /// to at least four others, every tower can be reached from every other through such ways, and no
    /// front can be held for good (<see cref="FrontsOpen"/>), and the player starts as well placed as the
    /// opponents (<see cref="FairStart"/>); a field that misses this is drawn again, with a neutral tower
    /// fewer after every few tries. The opponents' sword and shield towers are then evened out against
    /// the player's (<see cref="EvenKinds"/>).
    /// </summary>
    private static LevelData GenerateLate(int level)
    {
        // 0 just past the hand-made levels, 1 from the plateau on; then the slower rise, 1 from the cap on.
        var rise = Math.Clamp((level - LastHandMadeLevel) / (float)(PlateauLevel - LastHandMadeLevel), 0f, 1f);
        var lateRise = LateRise(level);
        var rng = new System.Random(unchecked(level * 7919 + 104729));
        var difficulty = DifficultyOf(level);
        // Narrower than the field: a tower at its sides stands partly outside the view, hard to press.
        var half = new Vector2(LateHalfWidth, Half.Y);
        var taken = new List<Vector2>();
        var buildings = new List<BuildingData>();
        const int opponents = 4;
        const int playerTowers = 2;
        const float playerLife = 20;
        const int maxLife = 60;
        // Opponents grow no higher than the player's towers can: a tower far above every other is one
        // nobody takes on, and the match never ends.
        var opponentMaxLife = (int)MathF.Round(40 + 20 * rise);
        var neutralMaxLife = (int)MathF.Round(40 + (LateNeutralMaxLife - 40) * lateRise);

        bool TrySpot(float zMin, float zMax, out Vector2 spot, float spacing = MinSpacing) =>
            TakeSpot(rng, taken, half.X, zMin, zMax, 200, spacing, out spot);

        BuildingStyle Style() => Styles[rng.Next(Styles.Length)];

        bool TryField(int neutrals)
        {
            taken.Clear();
            buildings.Clear();
            for (var i = 0; i < playerTowers; i++)
            {
                if (!TrySpot(half.Y * 0.55f, half.Y, out var p))
                    return false;
                buildings.Add(Make("P" + (i + 1).ToString(CultureInfo.InvariantCulture), p, FactionType.Player, playerLife, maxLife, Style(), difficulty));
            }
            for (var i = 0; i < opponents; i++)
            {
                // No higher than a few above the player's towers: one far above is a tower nobody takes on.
                var life = MathF.Min(MathF.Round(16 + 8 * rise + LateOpponentRise * lateRise + rng.Next(0, 6)), playerLife + 10);
                if (!TrySpot(-half.Y, -half.Y * 0.3f, out var p))
                    return false;
                buildings.Add(Make("E" + (i + 1).ToString(CultureInfo.InvariantCulture), p, (FactionType)(1 + i), life, opponentMaxLife, Style(), difficulty));
            }
            for (var i = 0; i < neutrals; i++)
            {
                var life = 10 + rng.Next(0, 6) + MathF.Round(4 * rise + LateNeutralRise * lateRise);
                // Past the steady maps the first few stand on the player's half, where the fair start wants them.
                var zMin = level > SteadyLevel && i < LateNearNeutrals ? half.Y * 0.2f : -half.Y * 0.6f;
                if (!TrySpot(zMin, half.Y * 0.6f, out var p))
                    return false;
                buildings.Add(Make("N" + (i + 1).ToString(CultureInfo.InvariantCulture), p, FactionType.Neutral, life, neutralMaxLife, Style(), difficulty));
            }
            return FairStart(buildings, level) && (level <= SteadyLevel || Sheltered(buildings))
                && CanEnd(buildings, NoObstacles, LateWays) && FrontsOpen(buildings, NoObstacles);
        }

        var neutralTowers = 6;
        // Past the steady maps fewer fields pass, and they are drawn for longer before a neutral tower goes.
        var patience = level > SteadyLevel ? LatePatience : 1;
        for (var attempt = 1; !TryField(neutralTowers) && attempt < (8 + 6 * (patience - 1)) * FieldTries; attempt++)
            if (attempt % FieldTries == 0 && neutralTowers > 1 && (neutralTowers > FewestNeutrals || attempt >= 6 * patience * FieldTries))
                neutralTowers--;
        EvenKinds(buildings);

        // A rock goes only where it leaves the field one a match can finish.
        var obstacles = new List<BoxData>();
        for (var i = 0; i < 3; i++)
            for (var attempt = 0; attempt < RockTries; attempt++)
            {
                if (!TrySpot(-half.Y * 0.5f, half.Y * 0.5f, out var p, RockSpacing))
                    break;
                obstacles.Add(new BoxData(p, new Vector2(1.2f + rng.NextSingle(), 0.8f), rng.Next(0, 180)));
                if (CanEnd(buildings, obstacles, LateWays) && FrontsOpen(buildings, obstacles))
                    break;
                obstacles.RemoveAt(obstacles.Count - 1);
                taken.RemoveAt(taken.Count - 1);
            }
        return new LevelData(level, buildings, obstacles, new List<BoxData>(), new List<BoxData>());
    }

    /// <summary>
    /// Whether the player starts no worse placed than the opponents: enough neutral towers stand nearer the
    /// player's towers than any opponent's. Up to <see cref="SteadyLevel"/> two suffice: fields with one such
    /// tower were lost on one seed in five, the rest on one in twenty. Past it three must, each nearer by
    /// <see cref="NearMargin"/>: maps with two, or a third as near one side as the other, had the
    /// opponents strike the player's towers while they were spent on the middle, and lost on every seed.
    /// </summary>
    private static bool FairStart(List<BuildingData> buildings, int level)
    {
        var steady = level <= SteadyLevel;
        var needed = steady ? NearNeutrals : LateNearNeutrals;
        var margin = steady ? 0f : NearMargin;
        var nearNeutrals = 0;
        var neutrals = 0;
        foreach (var b in buildings)
        {
            if (b.faction != FactionType.Neutral)
                continue;
            neutrals++;
            var player = float.MaxValue;
            var opponent = float.MaxValue;
            foreach (var o in buildings)
            {
                var d = Vector2.DistanceSquared(b.position, o.position);
                if (o.faction == FactionType.Player)
                    player = MathF.Min(player, d);
                else if (o.faction != FactionType.Neutral)
                    opponent = MathF.Min(opponent, d);
            }
            if (steady ? player < opponent : MathF.Sqrt(player) + margin < MathF.Sqrt(opponent))
                nearNeutrals++;
        }
        return nearNeutrals >= Math.Min(needed, neutrals);
    }

    /// <summary>
    /// Whether the player's towers are in the open to few opponents at the start: counted over both of them,
    /// the opponents' towers with a clear sight of one (no tower within <see cref="SightClearance"/> of the way)
    /// are at most <see cref="MostOpponentSights"/>. Maps with four or more were lost on one seed in ten, with
    /// three on one in thirty (one of them on three seeds of five), the rest on one in fifty: a side that sees
    /// the player's towers strikes them as soon as their lines have spent them, and several sides at once take
    /// them before the neutral towers are in.
    /// </summary>
    private static bool Sheltered(List<BuildingData> buildings)
    {
        var sights = 0;
        for (var p = 0; p < buildings.Count; p++)
        {
            if (buildings[p].faction != FactionType.Player)
                continue;
            for (var o = 0; o < buildings.Count; o++)
                if (buildings[o].faction is not FactionType.Player and not FactionType.Neutral && Clear(buildings, NoObstacles, p, o, SightClearance))
                    sights++;
        }
        return sights <= MostOpponentSights;
    }

    /// <summary>How near a third tower's centre may come to a sight between two towers before it hides them from each other.</summary>
    private const float SightClearance = 0.8f;

    /// <summary>How many times as long a map past <see cref="SteadyLevel"/> keeps its fewest neutral towers while it draws fields.</summary>
    private const int LatePatience = 4;

    /// <summary>Opponent towers a map past <see cref="SteadyLevel"/> lets see the player's towers at the start, over both.</summary>
    private const int MostOpponentSights = 2;

    /// <summary>
    /// The last level whose map is drawn as the earlier sweeps measured it: players have played these maps
    /// and their replays must keep playing them, so the stricter start past it leaves them as they were.
    /// </summary>
    public const int SteadyLevel = 1000;

    /// <summary>Neutral towers a map past <see cref="SteadyLevel"/> puts nearer the player's towers than any opponent's.</summary>
    private const int LateNearNeutrals = 3;

    /// <summary>How much nearer the player's towers than any opponent's such a neutral tower stands, in world units.</summary>
    private const float NearMargin = 0.5f;

    /// <summary>
    /// Neutral towers a later map keeps while it draws fields, three times as long as the other counts
    /// before it gives one up: with three, one seed in four was lost (one in seventy with five), the
    /// opponents' head start in lives one the player never makes up.
    /// </summary>
    private const int FewestNeutrals = 4;

    /// <summary>Neutral towers a later map puts nearer the player's towers than any opponent's.</summary>
    private const int NearNeutrals = 2;

    /// <summary>0 up to the plateau, rising evenly to 1 at the cap and staying there.</summary>
    public static float LateRise(int level) =>
        Math.Clamp((level - PlateauLevel) / (float)(CapLevel - PlateauLevel), 0f, 1f);

    /// <summary>
    /// Weighs the opponents' sword and shield towers against the player's and turns the surplus down,
    /// the strongest tower first: a shield to a sword, a sword to a plain tower. Only the shape changes,
    /// never a spot or a draw, so every map that keeps the rule stays as it was.
    /// </summary>
    private static void EvenKinds(List<BuildingData> buildings)
    {
        var allowed = OpponentKindsAhead;
        foreach (var b in buildings)
            if (b.faction == FactionType.Player && KindWeight(b.buildingStyle) > 0)
                allowed += ShieldWeight;
        bool Opponent(int i) => buildings[i].faction != FactionType.Player && buildings[i].faction != FactionType.Neutral;
        var weight = 0;
        for (var i = 0; i < buildings.Count; i++)
            if (Opponent(i))
                weight += KindWeight(buildings[i].buildingStyle);
        while (weight > allowed)
        {
            var strongest = -1;
            for (var i = 0; i < buildings.Count; i++)
                if (Opponent(i) && KindWeight(buildings[i].buildingStyle) > 0 && (strongest < 0 || buildings[i].life > buildings[strongest].life))
                    strongest = i;
            var style = buildings[strongest].buildingStyle;
            var lower = style == ShieldStyle ? SwordStyle : PlainStyles[strongest % PlainStyles.Length];
            weight -= KindWeight(style) - KindWeight(lower);
            buildings[strongest] = buildings[strongest] with { buildingStyle = lower };
        }
    }

    /// <summary>
    /// What a tower's kind weighs in the opponents' hands: a shield tower, which blunts every attack on
    /// it, loses the player far more maps than a sword tower.
    /// </summary>
    private static int KindWeight(BuildingStyle style) =>
        style == ShieldStyle ? ShieldWeight : style == SwordStyle ? 1 : 0;

    private const int ShieldWeight = 2;

    private static readonly BuildingStyle ShieldStyle = KindStyle(BuildType.Shield);

    private static readonly BuildingStyle SwordStyle = KindStyle(BuildType.Sword);

    private static BuildingStyle KindStyle(BuildType kind) => TowerKinds.Of(kind).Blocks!.Value;

    private static AiOpponentDifficulty DifficultyOf(int level) =>
        level < 8 ? AiOpponentDifficulty.Easy : level < 20 ? AiOpponentDifficulty.Medium : AiOpponentDifficulty.Hard;

    private static BuildingData Make(string name, Vector2 p, FactionType faction, float life, int most, BuildingStyle style, AiOpponentDifficulty difficulty) =>
        new(name, p, faction, life, most, style, difficulty, LevelLoader.LinesFor(life), LevelLoader.RateFor(life));

    /// <summary>How far from the middle a later map puts a tower, as the hand-made levels do.</summary>
    private const float LateHalfWidth = 3.6f;

    private static Vector2 Half => LevelLoader.FieldHalf - new Vector2(0.6f, 0.8f);

    private static readonly BuildingStyle[] Styles = (BuildingStyle[])Enum.GetValues(typeof(BuildingStyle));

    private static readonly BuildingStyle[] PlainStyles =
        Styles.Where(s => TowerKinds.BuiltBy(s) is null).ToArray();

    private static readonly List<BoxData> NoObstacles = new();

    /// <summary>
    /// A rock's centre from any tower's or rock's: clear of the tower's footprint and of the other rock
    /// however both are turned; whether lines still pass is checked on the whole field.
    /// </summary>
    private const float RockSpacing = 2.4f;

    /// <summary>Clear straight ways every tower keeps to others: enough that several towers can gang up on it.</summary>
    private const int MinWays = 3;

    /// <summary>
    /// Clear ways every tower of a later map keeps: with only three, the fronts thin out to a few lines met
    /// head-on, which cancel out, and such a match can stand still for good.
    /// </summary>
    private const int LateWays = 4;

    /// <summary>Spots tried for each rock before it is left out.</summary>
    private const int RockTries = 12;

    /// <summary>
    /// Fields drawn with one number of neutral towers before one fewer is tried: enough that the open
    /// fronts cost the later maps no neutral towers on the whole.
    /// </summary>
    private const int FieldTries = 60;

    /// <summary>Towers on the player's side that must reach one tower beyond a front for it to give way.</summary>
    private const int FrontStrikers = 3;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// A random spot across the field's width and between <paramref name="zMin"/> and <paramref name="zMax"/>, at
    /// least <paramref name="spacing"/> from every spot in <paramref name="taken"/>, within <paramref name="tries"/>
    /// draws; taken at once. False when every draw fell too close.
    /// </summary>
    internal static bool TakeSpot(System.Random rng, List<Vector2> taken, float halfWidth, float zMin, float zMax, int tries, float spacing, out Vector2 spot)
    {
        for (var attempt = 0; attempt < tries; attempt++)
        {
            var p = new Vector2(Lerp(-halfWidth, halfWidth, rng.NextSingle()), Lerp(zMin, zMax, rng.NextSingle()));
            if (taken.TrueForAll(q => Vector2.Distance(p, q) >= spacing))
            {
                taken.Add(p);
                spot = p;
                return true;
            }
        }
        spot = default;
        return false;
    }

    // Footprints as circles, a little wider than the colliders (a tower's box half-diagonal, plus half a line).
    private const float TowerRadius = 1.2f;
    private const float LineHalfWidth = 0.2f;

    /// <summary>
    /// Whether a match on these towers and rocks can end: every tower has a clear straight way (no third
    /// tower, no rock across it) to at least three others, and those ways join all the towers into one.
    /// </summary>
    public static bool CanEnd(IReadOnlyList<BuildingData> buildings, IReadOnlyList<BoxData> obstacles) =>
        CanEnd(buildings, obstacles, MinWays);

    private static bool CanEnd(IReadOnlyList<BuildingData> buildings, IReadOnlyList<BoxData> obstacles, int minWays)
    {
        var n = buildings.Count;
        if (n < 2)
            return true;
        Span<bool> seen = stackalloc bool[n];
        Span<int> queue = stackalloc int[n];
        Span<int> degree = stackalloc int[n];
        // Degrees first, from each pair once.
        for (var i = 0; i < n; i++)
            for (var k = i + 1; k < n; k++)
                if (Clear(buildings, obstacles, i, k))
                {
                    degree[i]++;
                    degree[k]++;
                }
        for (var i = 0; i < n; i++)
            if (degree[i] < Math.Min(minWays, n - 1))
                return false;
        var head = 0;
        var tail = 0;
        seen[0] = true;
        queue[tail++] = 0;
        while (head < tail)
        {
            var i = queue[head++];
            for (var k = 0; k < n; k++)
                if (!seen[k] && Clear(buildings, obstacles, i, k))
                {
                    seen[k] = true;
                    queue[tail++] = k;
                }
        }
        return tail == n;
    }

    /// <summary>
    /// Whether no front of the field can be held for good: wherever the towers are split between the
    /// player's side and the far side, some tower on the far side has clear ways to three towers on the
    /// player's side (to all of them while it holds fewer). Checked at every depth down the field (the
    /// towers nearest the player's end on its side, at least two on each) and for every way of sharing the neutral towers
    /// (the player's towers on its side, the opponents' on the other). A tower that only one or two can
    /// reach holds them off with its own lines meeting theirs and a full tower feeding it from behind,
    /// and the match stands still.
    /// </summary>
    public static bool FrontsOpen(IReadOnlyList<BuildingData> buildings, IReadOnlyList<BoxData> obstacles)
    {
        var n = buildings.Count;
        if (n < 2)
            return true;
        Span<bool> near = n <= 64 ? stackalloc bool[n] : new bool[n];
        // Down the field: the player's end is at the top.
        var order = Enumerable.Range(0, n).OrderByDescending(i => buildings[i].position.Y).ToArray();
        for (var depth = 2; depth < n - 1; depth++)
        {
            near.Clear();
            for (var i = 0; i < depth; i++)
                near[order[i]] = true;
            if (!Breaks(buildings, obstacles, near))
                return false;
        }
        // Every sharing of the neutral towers.
        var neutrals = new List<int>();
        for (var i = 0; i < n; i++)
            if (buildings[i].faction == FactionType.Neutral)
                neutrals.Add(i);
        // Beyond a few the sharings are too many to go through, and the depths have to do.
        for (var mask = 0; neutrals.Count <= 16 && mask < 1 << neutrals.Count; mask++)
        {
            for (var i = 0; i < n; i++)
                near[i] = buildings[i].faction == FactionType.Player;
            for (var j = 0; j < neutrals.Count; j++)
                near[neutrals[j]] = (mask >> j & 1) != 0;
            if (!Breaks(buildings, obstacles, near))
                return false;
        }
        return true;
    }

    /// <summary>Some tower off the near side has clear ways to enough towers of it.</summary>
    private static bool Breaks(IReadOnlyList<BuildingData> buildings, IReadOnlyList<BoxData> obstacles, ReadOnlySpan<bool> near)
    {
        var n = buildings.Count;
        var count = 0;
        for (var i = 0; i < n; i++)
            if (near[i])
                count++;
        if (count == 0 || count == n)
            return true;
        var need = Math.Min(FrontStrikers, count);
        for (var t = 0; t < n; t++)
        {
            if (near[t])
                continue;
            var ways = 0;
            for (var q = 0; q < n && ways < need; q++)
                if (near[q] && Clear(buildings, obstacles, t, q))
                    ways++;
            if (ways >= need)
                return true;
        }
        return false;
    }

    /// <summary>No third tower and no rock stands on the straight way between towers i and k.</summary>
    private static bool Clear(IReadOnlyList<BuildingData> buildings, IReadOnlyList<BoxData> obstacles, int i, int k, float clearance = TowerRadius + LineHalfWidth)
    {
        var a = buildings[i].position;
        var b = buildings[k].position;
        for (var j = 0; j < buildings.Count; j++)
            if (j != i && j != k && DistanceToSegment(buildings[j].position, a, b) < clearance)
                return false;
        foreach (var o in obstacles)
            if (DistanceToSegment(o.position, a, b) < o.size.Length() / 2 + LineHalfWidth)
                return false;
        return true;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
