using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>
/// How many lines a tower may send and how often its lines release a stickman, by its life: the one table
/// the level loader's defaults and the towers' growth both read.
/// </summary>
public static class CapacityByLife
{
    // Highest threshold first; a life below every threshold (none is below the first level) takes the last row.
    private static readonly (float from, int lines, float rate)[] Rows =
    {
        ((float)LevelBuilding.level3, 3, 0.8f),
        ((float)LevelBuilding.level2, 2, 1.0f),
        ((float)LevelBuilding.level1, 1, 1.3f),
    };

    /// <summary>The release interval of a tower at its maximum life.</summary>
    public const float FullLifeRate = 0.5f;

    public static int LinesFor(float life) => RowFor(life).lines;

    public static float RateFor(float life) => RowFor(life).rate;

    private static (float from, int lines, float rate) RowFor(float life)
    {
        foreach (var row in Rows)
            if (life >= row.from)
                return row;
        return Rows[^1];
    }
}
