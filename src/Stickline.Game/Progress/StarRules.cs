using System.Globalization;

namespace Stickline.Game;

/// <summary>The stars of one match and, for each star missed, a short reason a player can read.</summary>
public sealed record StarResult(int stars, IReadOnlyList<string> missed, int goals = 0)
{
    public static readonly StarResult None = new(0, Array.Empty<string>());

    /// <summary>Whether this match met <paramref name="goal"/>: each star stands for one goal.</summary>
    public bool Met(StarRules.Goal goal) => StarRules.Has(goals, goal);

    /// <summary>The reasons on one line, or empty when every star was earned.</summary>
    public string Reason => string.Join(" · ", missed);
}

/// <summary>
/// Stars for a match: one for the win, one for winning without losing a tower the player held, one for
/// winning within the level's par time. A loss earns none.
/// </summary>
public static class StarRules
{
    public const int Most = 3;
    public const string LostTowerReason = "Lost a tower";
    public const string OverParPrefix = "Over par time ";

    /// <summary>The goals, one a star, in the stars' fixed places from the left.</summary>
    public enum Goal
    {
        Win = 0,
        KeepTowers = 1,
        InPar = 2,
    }

    public static readonly Goal[] Goals = { Goal.Win, Goal.KeepTowers, Goal.InPar };

    public static int Bit(Goal goal) => 1 << (int)goal;

    public static bool Has(int goals, Goal goal) => (goals & Bit(goal)) != 0;

    /// <summary>The icon of each star's goal: a flag for the win, a shield for keeping every tower, a clock for the par time.</summary>
    public static Stickline.Engine.Sprite Icon(Goal goal) => goal switch
    {
        Goal.Win => Sprites.Flag,
        Goal.KeepTowers => Sprites.Shield,
        _ => Sprites.Clock,
    };

    /// <summary>What a goal asks, in a few words under its star: "WIN", "KEEP TOWERS", "PAR 1:20".</summary>
    public static string Caption(Goal goal, float parSeconds) => goal switch
    {
        Goal.Win => "WIN",
        Goal.KeepTowers => "KEEP TOWERS",
        _ => "PAR " + Clock(parSeconds),
    };

    public static StarResult Earned(bool won, int towersLost, float seconds, float parSeconds)
    {
        if (!won)
            return StarResult.None;
        var missed = new List<string>();
        var stars = 1;
        var goals = Bit(Goal.Win);
        if (towersLost <= 0)
        {
            stars++;
            goals |= Bit(Goal.KeepTowers);
        }
        else
            missed.Add(LostTowerReason);
        if (seconds <= parSeconds)
        {
            stars++;
            goals |= Bit(Goal.InPar);
        }
        else
            missed.Add(OverParPrefix + Clock(parSeconds));
        return new StarResult(stars, missed, goals);
    }

    /// <summary>Seconds as minutes and seconds, "1:20"; hours run on in minutes ("75:00").</summary>
    public static string Clock(float seconds)
    {
        var whole = (long)MathF.Floor(Math.Max(0, float.IsFinite(seconds) ? seconds : 0));
        return (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
