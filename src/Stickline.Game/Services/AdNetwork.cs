namespace Stickline.Game;

/// <summary>What the ad network says about one ad of an ad unit.</summary>
public sealed record AdInfo(string adUnitId, string network);

/// <summary>Why a load or a show failed.</summary>
public sealed record AdError(int code, string message);

/// <summary>The reward a rewarded ad grants once watched to the end.</summary>
public sealed record AdReward(string label, int amount);

/// <summary>
/// The ad-mediation layer as the game uses it: a key, a start-up, rewarded ads loaded, asked about and
/// shown per ad unit, and their events. Events are raised on the engine's main thread, never inside the
/// call that caused them, since their handlers schedule timed calls and change coins and panels.
/// </summary>
public interface IAdNetwork
{
    void SetSdkKey(string sdkKey);

    /// <summary>Starts the network; <see cref="Initialized"/> follows once it is up.</summary>
    void Initialize();

    event Action? Initialized;

    event Action<string, AdInfo>? RewardedAdLoaded;
    event Action<string, AdError>? RewardedAdLoadFailed;
    event Action<string, AdInfo>? RewardedAdDisplayed;
    event Action<string, AdInfo>? RewardedAdClicked;
    event Action<string, AdInfo>? RewardedAdHidden;
    event Action<string, AdError, AdInfo>? RewardedAdDisplayFailed;
    event Action<string, AdReward, AdInfo>? RewardedAdReceivedReward;

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId);
}
