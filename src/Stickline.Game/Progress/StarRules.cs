using System.Globalization;

namespace Stickline.Game;

/// <summary>The stars of one match and, for each star missed, a short reason a player can read.</summary>
public sealed record StarResult(int stars, IReadOnlyList<string> missed)
{
    public static readonly StarResult None = new(0, Array.Empty<string>());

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

    public static StarResult Earned(bool won, int towersLost, float seconds, float parSeconds)
    {
        if (!won)
            return StarResult.None;
        var missed = new List<string>();
        var stars = 1;
        if (towersLost <= 0)
            stars++;
        else
            missed.Add(LostTowerReason);
        if (seconds <= parSeconds)
            stars++;
        else
            missed.Add(OverParPrefix + Clock(parSeconds));
        return new StarResult(stars, missed);
    }

    /// <summary>Seconds as minutes and seconds, "1:20"; hours run on in minutes ("75:00").</summary>
    public static string Clock(float seconds)
    {
        var whole = (long)MathF.Floor(Math.Max(0, float.IsFinite(seconds) ? seconds : 0));
        return (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
