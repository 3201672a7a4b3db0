using System.Globalization;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The ad network of this build: rewarded ads come from the game itself. A load takes a moment of game time
/// and fails for a set share of attempts; a shown ad is a full-screen panel with a countdown, watched to the
/// end for the reward or closed early for none. Every event is raised from a timed call or a button, so on
/// the main thread and never inside the call that caused it.
/// </summary>
public sealed class LocalAdNetwork : Component, IAdNetwork
{
    public const string NetworkName = "Stickline local";
    public const int NoFillCode = 204;
    public const int NotReadyCode = -24;

    private enum UnitState
    {
        Empty,
        Loading,
        Ready,
        Showing,
    }

    public float loadSeconds = 1.5f;
    public float watchSeconds = 5f;
    /// <summary>Share of loads that fail, 0..1.</summary>
    public double failShare;
    public AdOverlay? overlay;

    private readonly Dictionary<string, UnitState> units = new(StringComparer.Ordinal);
    private System.Random? draws;
    private bool started;
    private int loads;

    /// <summary>A key was handed over; the key itself is not kept here.</summary>
    public bool HasSdkKey { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>The unit whose ad is on screen, or null.</summary>
    public string? ShowingUnit { get; private set; }

    public event Action? Initialized;
    public event Action<string, AdInfo>? RewardedAdLoaded;
    public event Action<string, AdError>? RewardedAdLoadFailed;
    public event Action<string, AdInfo>? RewardedAdDisplayed;
    public event Action<string, AdInfo>? RewardedAdClicked;
    public event Action<string, AdInfo>? RewardedAdHidden;
    public event Action<string, AdError, AdInfo>? RewardedAdDisplayFailed;
    public event Action<string, AdReward, AdInfo>? RewardedAdReceivedReward;

    /// <summary>Adds the network and its overlay to <paramref name="host"/>'s object.</summary>
    public static LocalAdNetwork Create(Component host, AdsSettings settings)
    {
        var network = host.gameObject.AddComponent<LocalAdNetwork>();
        network.loadSeconds = settings.LoadSeconds;
        network.watchSeconds = settings.WatchSeconds;
        network.failShare = settings.FailShare;
        network.overlay = AdOverlayBuilder.Build(host.world, host.transform);
        return network;
    }

    public void SetSdkKey(string sdkKey) => HasSdkKey = !string.IsNullOrEmpty(sdkKey);

    public void Initialize()
    {
        if (started)
            return;
        started = true;
        Invoke(() =>
        {
            IsInitialized = true;
            Initialized?.Invoke();
        }, 0.1f);
    }

    private UnitState StateOf(string unit) => units.TryGetValue(unit, out var s) ? s : UnitState.Empty;

    /// <summary>
    /// Loads an ad for the unit. A load under way, an ad waiting or one on screen makes this a no-op: the unit
    /// holds one ad at a time, and closing the one on screen asks for the next.
    /// </summary>
    public void LoadRewardedAd(string adUnitId)
    {
        if (StateOf(adUnitId) is UnitState.Loading or UnitState.Ready or UnitState.Showing)
            return;
        units[adUnitId] = UnitState.Loading;
        var fails = DrawFailure();
        var attempt = ++loads;
        Invoke(() => FinishLoad(adUnitId, fails, attempt), loadSeconds);
    }

    private bool DrawFailure()
    {
        if (failShare <= 0)
            return false;
        if (failShare >= 1)
            return true;
        // Its own generator: simulated outages must not shift the match's random draws.
        draws ??= new System.Random(unchecked(world.Seed * 31 + 0xAD));
        return draws.NextDouble() < failShare;
    }

    private void FinishLoad(string unit, bool fails, int attempt)
    {
        if (StateOf(unit) != UnitState.Loading)
            return;
        if (fails)
        {
            units[unit] = UnitState.Empty;
            world.Log.Write(string.Format(CultureInfo.InvariantCulture,
                "Ad network: load {0} for {1} failed at {2:0.0} s (simulated no fill).", attempt, unit, Time.time));
            RewardedAdLoadFailed?.Invoke(unit, new AdError(NoFillCode, "No fill"));
            return;
        }
        units[unit] = UnitState.Ready;
        RewardedAdLoaded?.Invoke(unit, Info(unit));
    }

    public bool IsRewardedAdReady(string adUnitId) => StateOf(adUnitId) == UnitState.Ready;

    public void ShowRewardedAd(string adUnitId)
    {
        if (StateOf(adUnitId) != UnitState.Ready || ShowingUnit is not null || overlay is null)
        {
            // Said on the next timed call, as a real network answers later.
            Invoke(() => RewardedAdDisplayFailed?.Invoke(adUnitId, new AdError(NotReadyCode, "No ad ready to show"), Info(adUnitId)), 0);
            return;
        }
        units[adUnitId] = UnitState.Showing;
        ShowingUnit = adUnitId;
        overlay.Show(this, adUnitId, watchSeconds);
        RewardedAdDisplayed?.Invoke(adUnitId, Info(adUnitId));
    }

    /// <summary>The viewer pressed the advertised offer.</summary>
    public void NotifyClicked()
    {
        if (ShowingUnit is { } unit)
            RewardedAdClicked?.Invoke(unit, Info(unit));
    }

    /// <summary>The viewer closed the ad: the reward first if it was watched to the end, then the hide.</summary>
    public void NotifyClosed(bool watchedToEnd)
    {
        if (ShowingUnit is not { } unit)
            return;
        ShowingUnit = null;
        units[unit] = UnitState.Empty;
        if (watchedToEnd)
            RewardedAdReceivedReward?.Invoke(unit, new AdReward("coins", 2), Info(unit));
        RewardedAdHidden?.Invoke(unit, Info(unit));
    }

    private static AdInfo Info(string unit) => new(unit, NetworkName);
}
