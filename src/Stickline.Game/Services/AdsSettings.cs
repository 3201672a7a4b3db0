using System.Globalization;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// Where the ad and analytics services get their account settings and the local ad layer its behaviour.
/// The running game reads them from the host's settings (the environment on a desktop); a world may carry
/// its own (tests) as a world-local value. Deliberately not a record: a generated ToString would print the key.
/// </summary>
public sealed class AdsSettings
{
    public const string SdkKeyVariable = "STICKLINE_ADS_SDK_KEY";
    public const string RewardUnitVariable = "STICKLINE_ADS_REWARD_UNIT";
    public const string FailShareVariable = "STICKLINE_ADS_FAIL_SHARE";
    public const string PlaceholderAdUnitId = "YOUR_AD_UNIT_ID";
    public const string AnalyticsFileName = "analytics.jsonl";

    /// <summary>The account key handed to the ad network; never written anywhere.</summary>
    public string SdkKey { get; init; } = string.Empty;

    public string RewardAdUnitId { get; init; } = PlaceholderAdUnitId;

    /// <summary>Share of the local ad layer's loads that fail, 0..1.</summary>
    public double FailShare { get; init; }

    /// <summary>Game seconds a local load takes before it succeeds or fails.</summary>
    public float LoadSeconds { get; init; } = 1.5f;

    /// <summary>Game seconds a local rewarded ad runs before its reward is earned.</summary>
    public float WatchSeconds { get; init; } = 5f;

    /// <summary>The analytics events file; null puts it in the host's data folder (in memory when it has none).</summary>
    public string? AnalyticsFile { get; init; }

    /// <summary>Problems found while reading the settings, one log line each (none mentions the key's text).</summary>
    public IReadOnlyList<string> Problems { get; init; } = Array.Empty<string>();

    /// <summary>The world's own settings if it carries them, else those from its host's settings.</summary>
    public static AdsSettings For(World world) => world.GetLocal<AdsSettings>() ?? From(world.Host.Settings);

    public static AdsSettings From(ISettings source)
    {
        var problems = new List<string>();
        var key = source.Get(SdkKeyVariable)?.Trim() ?? string.Empty;
        var unit = source.Get(RewardUnitVariable)?.Trim();
        var share = 0d;
        var shareText = source.Get(FailShareVariable);
        if (!string.IsNullOrWhiteSpace(shareText))
        {
            if (double.TryParse(shareText, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && double.IsFinite(s))
                share = Math.Clamp(s, 0, 1);
            else
                problems.Add($"{FailShareVariable} is not a number from 0 to 1; every ad load succeeds.");
        }
        return new AdsSettings
        {
            SdkKey = key,
            RewardAdUnitId = string.IsNullOrEmpty(unit) ? PlaceholderAdUnitId : unit,
            FailShare = share,
            Problems = problems,
        };
    }

    /// <summary>The key has the account key's shape: 86 letters, digits or underscores.</summary>
    public static bool IsWellFormedKey(string key)
    {
        if (key.Length != 86)
            return false;
        foreach (var c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_'))
                return false;
        return true;
    }

    /// <summary>The analytics file for a world whose host keeps the player's data in <paramref name="dataFolder"/>.</summary>
    public string? AnalyticsPath(string? dataFolder)
    {
        if (AnalyticsFile is not null)
            return AnalyticsFile;
        return dataFolder is null ? null : Path.Combine(dataFolder, AnalyticsFileName);
    }

    public override string ToString() =>
        $"ad unit {RewardAdUnitId}, key {(SdkKey.Length > 0 ? "set" : "not set")}, fail share {FailShare.ToString(CultureInfo.InvariantCulture)}";
}
