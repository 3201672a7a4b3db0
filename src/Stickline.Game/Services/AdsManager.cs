using System.Collections;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The ad and analytics service: one object for the whole run, kept across scene loads. It starts the ad
/// network and analytics, keeps a rewarded ad loaded (reloading after every show, retrying failed loads
/// with a growing delay) and shows one on request, calling back with true once the reward is earned.
/// </summary>
public sealed class AdsManager : Component, IRewardedAds
{
    private sealed class Slot
    {
        public AdsManager? instance;
    }

    public const string AnalyticsStartLog = "Starting the analytics service.";
    public const string AnalyticsDependencyLog = "Could not resolve all analytics dependencies: ";
    public const string NoKeyLog = "No ad SDK key is configured (" + AdsSettings.SdkKeyVariable + " is not set).";
    public const string OddKeyLog = "The ad SDK key from " + AdsSettings.SdkKeyVariable + " is not 86 letters, digits or underscores.";
    /// <summary>The longest retry delay, reached from six failures in a row.</summary>
    public const int MaxRetryExponent = 6;

    /// <summary>The account key; never logged, stored or shown.</summary>
    public string SDK_KEY = string.Empty;
    /// <summary>Consecutive failed loads. Starts at 3, so the first failures after start-up wait 16 s and more.</summary>
    public int retryAttempt = 3;
    public string rewardAdUnitId = AdsSettings.PlaceholderAdUnitId;
    public Action<bool>? rewardCallback;

    /// <summary>The ad network; the local one unless the scene hands in another.</summary>
    public IAdNetwork? adNetwork;
    /// <summary>The analytics layer; the local one unless the scene hands in another.</summary>
    public IAnalytics? analytics;

    private bool subscribed;

    /// <summary>The service of the running world, or null before one has come up.</summary>
    public static AdsManager? instance
    {
        get => World.CurrentOrNull?.GetLocal<Slot>()?.instance;
        private set => World.Current.Local(static () => new Slot()).instance = value;
    }

    /// <summary>Rewarded ads from whichever service runs in the current world (the win panel's source).</summary>
    public static IRewardedAds Service { get; } = new RunningService();

    /// <summary>True from the start of the analytics check until its result has been acted on.</summary>
    public bool analyticsStarting { get; private set; }

    /// <summary>Seconds before the next load after <paramref name="attempt"/> failures in a row.</summary>
    public static float RetryDelay(int attempt) => DetMath.PowInt(2, Math.Min(MaxRetryExponent, attempt));

    protected override void Awake()
    {
        var running = instance;
        if (running.IsLive() && running != this)
        {
            // A later scene's copy: the first one stays, and this one starts nothing.
            GameObject.Destroy(gameObject);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad(gameObject);

        var settings = AdsSettings.For(world);
        foreach (var problem in settings.Problems)
            world.Log.Write(problem);
        if (settings.SdkKey.Length > 0)
            SDK_KEY = settings.SdkKey;
        if (settings.RewardAdUnitId != AdsSettings.PlaceholderAdUnitId)
            rewardAdUnitId = settings.RewardAdUnitId;
        adNetwork ??= LocalAdNetwork.Create(this, settings);
        analytics ??= new LocalAnalytics(settings.AnalyticsPath(world.Host.DataFolder), world.Host.Files, world.Host.Version);

        Init();
        InitAnalytics();
    }

    protected override void Start()
    {
        if (instance != this)
            return;
        InitializeRewardedAds();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (instance == this)
            instance = null;
    }

    /// <summary>Hands the key to the ad network and starts it.</summary>
    public void Init()
    {
        if (adNetwork is null)
            return;
        // Only whether a key is there is ever said; its text goes nowhere but the network.
        if (SDK_KEY.Length == 0)
            world.Log.Write(NoKeyLog);
        else if (!AdsSettings.IsWellFormedKey(SDK_KEY))
            world.Log.Write(OddKeyLog);
        adNetwork.SetSdkKey(SDK_KEY);
        adNetwork.Initialize();
        adNetwork.Initialized += OnSdkInitialized;
    }

    private void OnSdkInitialized()
    {
    }

    /// <summary>
    /// Starts analytics: starts the dependency check, and when it has finished switches collection on and
    /// reports a failed check. The result is picked up on the frame (at once if it is already there, else in
    /// the first frame that finds it), so nothing runs after the world has ended.
    /// </summary>
    public void InitAnalytics()
    {
        world.Log.Write(AnalyticsStartLog);
        var layer = analytics;
        if (layer is null)
            return;
        Task<DependencyStatus> check;
        try
        {
            check = layer.CheckAndFixDependenciesAsync();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            check = Task.FromException<DependencyStatus>(e);
        }
        analyticsStarting = true;
        StartCoroutine(FinishAnalytics(layer, check));
    }

    private IEnumerator FinishAnalytics(IAnalytics layer, Task<DependencyStatus> check)
    {
        while (!check.IsCompleted)
            yield return null;
        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        layer.SetAnalyticsCollectionEnabled(true);
        if (status != DependencyStatus.Available)
            world.Log.Write(AnalyticsDependencyLog + status);
        analyticsStarting = false;
    }

    /// <summary>Subscribes the rewarded-ad handlers and loads the first ad.</summary>
    public void InitializeRewardedAds()
    {
        if (adNetwork is null)
            return;
        if (!subscribed)
        {
            adNetwork.RewardedAdLoaded += OnRewardedAdLoadedEvent;
            adNetwork.RewardedAdLoadFailed += OnRewardedAdFailedEvent;
            adNetwork.RewardedAdDisplayed += OnRewardedAdDisplayedEvent;
            adNetwork.RewardedAdClicked += OnRewardedAdClickedEvent;
            adNetwork.RewardedAdHidden += OnRewardedAdHiddenEvent;
            adNetwork.RewardedAdDisplayFailed += OnRewardedAdFailedToDisplayEvent;
            adNetwork.RewardedAdReceivedReward += OnRewardedAdReceivedRewardEvent;
            subscribed = true;
        }
        LoadRewardedAd();
    }

    private void Unsubscribe()
    {
        if (adNetwork is null || !subscribed)
            return;
        adNetwork.RewardedAdLoaded -= OnRewardedAdLoadedEvent;
        adNetwork.RewardedAdLoadFailed -= OnRewardedAdFailedEvent;
        adNetwork.RewardedAdDisplayed -= OnRewardedAdDisplayedEvent;
        adNetwork.RewardedAdClicked -= OnRewardedAdClickedEvent;
        adNetwork.RewardedAdHidden -= OnRewardedAdHiddenEvent;
        adNetwork.RewardedAdDisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        adNetwork.RewardedAdReceivedReward -= OnRewardedAdReceivedRewardEvent;
        adNetwork.Initialized -= OnSdkInitialized;
        subscribed = false;
    }

    public void LoadRewardedAd() => adNetwork?.LoadRewardedAd(rewardAdUnitId);

    /// <summary>Shows the loaded ad, or only asks for one when none is ready; the callback is kept either way.</summary>
    public void ShowRewardedAd(Action<bool> callback)
    {
        rewardCallback = callback;
        ShowVideo();
    }

    public void ShowVideo()
    {
        if (adNetwork is null)
            return;
        if (adNetwork.IsRewardedAdReady(rewardAdUnitId))
            adNetwork.ShowRewardedAd(rewardAdUnitId);
        else
            LoadRewardedAd();
    }

    public bool IsRewardedAdReady => adNetwork?.IsRewardedAdReady(rewardAdUnitId) ?? false;

    // ---- the ad network's events (main thread) ------------------------------------------------------

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo) => retryAttempt = 0;

    private void OnRewardedAdFailedEvent(string adUnitId, AdError error)
    {
        retryAttempt++;
        Invoke(LoadRewardedAd, RetryDelay(retryAttempt));
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo) => LoadRewardedAd();

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError error, AdInfo adInfo) => LoadRewardedAd();

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        LoadRewardedAd();
        rewardCallback?.Invoke(true);
    }

    /// <summary>Forwards to the current world's service at the moment of the call.</summary>
    private sealed class RunningService : IRewardedAds
    {
        public bool IsRewardedAdReady => instance?.IsRewardedAdReady ?? false;

        public void ShowRewardedAd(Action<bool> callback) => instance?.ShowRewardedAd(callback);
    }
}
