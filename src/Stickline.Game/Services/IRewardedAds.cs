namespace Stickline.Game;

/// <summary>Where rewarded advertisements come from.</summary>
public interface IRewardedAds
{
    /// <summary>An advertisement could be shown now.</summary>
    bool IsRewardedAdReady { get; }

    /// <summary>
    /// Shows a rewarded advertisement. <paramref name="callback"/> is called with true, on the main thread,
    /// once the viewer has earned the reward, and not at all otherwise. A new request replaces the last one.
    /// </summary>
    void ShowRewardedAd(Action<bool> callback);
}

/// <summary>The service until an ad network is wired in: never an ad ready, so no reward is ever given.</summary>
public sealed class NoRewardedAds : IRewardedAds
{
    public static readonly NoRewardedAds Instance = new();

    public bool IsRewardedAdReady => false;

    public void ShowRewardedAd(Action<bool> callback)
    {
    }
}
