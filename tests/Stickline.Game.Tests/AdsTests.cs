/*
 * Tests rewarded ads at two levels: AdsManager alone in a small world, and the whole game with its
 * win panel. Service and Game build those worlds, and the tests then move game time forward by
 * stepping, so loads, retries and viewing need no real waiting. ScriptedNetwork gives control over
 * each load and each event, while tests without it use the local network and its overlay. The
 * later tests cover the analytics start-up and the secrecy of the SDK key. Calls to the service
 * from a test are made inside world.Enter, so that code reading the current world finds the right
 * one.
 */
using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game.Tests;

public class AdsTests
{
    // A power-of-two frame: every game time is exact, so the retry delays can be compared exactly.
    private const float Tick = 1f / 64;

    /// <summary>An ad network whose loads succeed or fail as the test lists them, half a second after the ask.</summary>
    private sealed class ScriptedNetwork : Component, IAdNetwork
    {
        /// <summary>
        /// One entry is used per load. Once the queue is empty each further load fails, so a test
        /// lists just the successes it needs.
        /// </summary>
        public readonly Queue<bool> outcomes = new();
        public readonly List<float> loads = new();
        /// <summary>
        /// The game time of each reported failure. With loads it gives the retry delay: the time of
        /// a retry minus the time of the failure before it.
        /// </summary>
        public readonly List<float> failures = new();
        /// <summary>
        /// Set by a successful load and cleared by Close alone. Showing an ad or giving a reward
        /// leaves it true, so a test can show again without another load.
        /// </summary>
        public bool ready;

        public event Action? Initialized;
        public event Action<string, AdInfo>? RewardedAdLoaded;
        public event Action<string, AdError>? RewardedAdLoadFailed;
        public event Action<string, AdInfo>? RewardedAdDisplayed;
        public event Action<string, AdInfo>? RewardedAdHidden;
        public event Action<string, AdReward, AdInfo>? RewardedAdReceivedReward;

        // Never raised by this network.
        public event Action<string, AdInfo>? RewardedAdClicked { add { } remove { } }
        public event Action<string, AdError, AdInfo>? RewardedAdDisplayFailed { add { } remove { } }

        public void SetSdkKey(string sdkKey)
        {
        }

        /// <summary>
        /// Raises the event during the call itself, so whoever wants to hear it must have
        /// subscribed before.
        /// </summary>
        public void Initialize() => Initialized?.Invoke();

        public void LoadRewardedAd(string adUnitId)
        {
            loads.Add(world.Time.time);
            // The outcome is taken when the load is asked for, not when it is reported, so
            // overlapping loads keep the order of the list.
            var ok = outcomes.Count > 0 && outcomes.Dequeue();
            Invoke(() =>
            {
                if (ok)
                {
                    ready = true;
                    RewardedAdLoaded?.Invoke(adUnitId, new AdInfo(adUnitId, "scripted"));
                }
                else
                {
                    failures.Add(world.Time.time);
                    RewardedAdLoadFailed?.Invoke(adUnitId, new AdError(204, "No fill"));
                }
            }, 0.5f);
        }

        public bool IsRewardedAdReady(string adUnitId) => ready;

        /// <summary>
        /// Just reports the ad as displayed. Nothing ends it by itself; the test decides with
        /// Reward and Close what the viewer does.
        /// </summary>
        public void ShowRewardedAd(string adUnitId) => RewardedAdDisplayed?.Invoke(adUnitId, new AdInfo(adUnitId, "scripted"));

        /// <summary>The viewer has watched to the end.</summary>
        public void Reward() => RewardedAdReceivedReward?.Invoke("unit", new AdReward("coins", 2), new AdInfo("unit", "scripted"));

        /// <summary>The viewer closes the ad, as the network would report it.</summary>
        public void Close()
        {
            // Cleared before the event, so that a handler asking for readiness already sees that
            // the ad is used up.
            ready = false;
            RewardedAdHidden?.Invoke("unit", new AdInfo("unit", "scripted"));
        }
    }

    private static AdsSettings Settings(string key = "", string? analyticsFile = null) =>
        new() { SdkKey = key, LoadSeconds = 1.5f, WatchSeconds = 5f, AnalyticsFile = analyticsFile };

    /// <summary>A world holding only the service, with the given network handed in before it wakes.</summary>
    private static (World world, AdsManager ads) Service(IAdNetwork? network = null, Func<GameObject, IAdNetwork>? make = null)
    {
        var world = new World(1, host: TestHost.For());
        // The settings go in before the service is added, so they are there when it wakes.
        world.SetLocal(Settings());
        using var scope = world.Enter();
        // Between BeginBuild and EndBuild the component can be added and then given its network
        // and analytics before it wakes. Without this bracket it could start up with neither.
        world.BeginBuild();
        var go = new GameObject(world, "AdsManager");
        var ads = go.AddComponent<AdsManager>();
        // With neither argument given this stays null, and the service then runs with the local
        // network and its AdOverlay. The make form is for a network that is itself a component and
        // needs the game object to live on.
        ads.adNetwork = network ?? make?.Invoke(go);
        ads.analytics = new LocalAnalytics(null, DiskFiles.Instance);
        world.EndBuild();
        return (world, ads);
    }

    /// <summary>The whole game in a world with its own ad settings, started on the gameplay scene or the loading one.</summary>
    private static World Game(AdsSettings settings, bool skipLoading = true)
    {
        var world = new World(1, host: TestHost.For());
        world.SetLocal(settings);
        // Tap casts the world's pointer to this type, so it has to be set here for any test that
        // presses a button.
        world.Pointer = new ScriptedPointer();
        GameSession.Boot(world, GameWorld.RepoLevels, skipLoading);
        using (world.Enter())
        {
            var gm = GameManager.OfOrNull(world);
            // There is no GameManager yet when the world starts on the loading scene. The test
            // stickmen are added just where the game has loaded none of its own.
            if (gm is not null && gm.assets.stickmanControllers.Count == 0)
                gm.assets.stickmanControllers = TestStickmen.All();
        }
        world.Step(GameWorld.Frame);
        return world;
    }

    private static void Tap(World world, Button button)
    {
        // The layout is brought up to date first, because the press is aimed at the middle of the
        // button's rectangle on the screen.
        world.UI.Layout();
        var at = button.GetComponent<RectTransform>()!.screenRect.center;
        ((ScriptedPointer)world.Pointer).Press(at).Wait(1).Release();
        // The script only queues press, wait and release; these frames play it out and let the
        // click take effect.
        world.StepFrames(4, GameWorld.Frame);
    }

    /// <summary>
    /// The delays fit a counter that is raised first and then used as a power of two, with 64 as
    /// the cap. Starting from 3 the first failure gives 2^4 = 16; starting from 0 after a success
    /// it gives 2^1 = 2. Each list repeats 64 to show that the delay stops growing.
    /// </summary>
    public static TheoryData<int, float[]> RetryRuns => new()
    {
        // Failing from start-up: the counter starts at 3.
        { 0, new[] { 16f, 32f, 64f, 64f } },
        // Failing after a load has succeeded: from 2 seconds up to the cap.
        { 1, new[] { 2f, 4f, 8f, 16f, 32f, 64f, 64f } },
    };

    [Theory]
    [MemberData(nameof(RetryRuns))]
    public void Failed_loads_are_retried_after_growing_delays(int successesFirst, float[] delays)
    {
        var (world, ads) = Service(make: go => go.AddComponent<ScriptedNetwork>());
        var net = (ScriptedNetwork)ads.adNetwork!;
        for (var i = 0; i < successesFirst; i++)
            net.outcomes.Enqueue(true);
        // One second is enough for the first load to be reported, half a second after the ask.
        world.StepSeconds(1, Tick);
        if (successesFirst > 0)
        {
            Assert.True(ads.IsRewardedAdReady);
            Assert.Equal(0, ads.retryAttempt);
            // The shown ad is closed: the service loads the next one, and that load and its retries fail.
            using (world.Enter())
                net.Close();
        }
        // Each retry takes its delay plus half a second until it fails, so one second per retry
        // and one more leave room. The first run comes to 176 + 4 + 1 = 181 seconds.
        world.StepSeconds(delays.Sum() + delays.Length + 1, Tick);

        // Skips the successful loads and the first failing one, which is not a retry. After that
        // retries[i] is the load that followed failures[i]: in the second run load 0 succeeds,
        // load 1 fails as failures[0], and load 2 is the first retry.
        var retries = net.loads.Skip(successesFirst + 1).ToArray();
        Assert.True(retries.Length >= delays.Length, $"only {retries.Length} retries");
        for (var i = 0; i < delays.Length; i++)
            Assert.Equal(delays[i], retries[i] - net.failures[i]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_watched_ad_calls_back_with_true_and_a_closed_one_calls_nothing_and_both_load_the_next(bool watched)
    {
        var (world, ads) = Service();
        world.Pointer = new ScriptedPointer();
        // Longer than the 1.5 seconds that a load takes in these settings, so the first ad is
        // ready.
        world.StepSeconds(2, GameWorld.Frame);
        Assert.True(ads.IsRewardedAdReady);

        var answers = new List<bool>();
        using (world.Enter())
            ads.ShowRewardedAd(answers.Add);
        var overlay = world.FindObjectOfType<AdOverlay>()!;
        Assert.True(overlay.IsShowing);
        Assert.False(ads.IsRewardedAdReady);

        // The ad has to be watched for 5 seconds: 5.2 is past that, 2 is not.
        world.StepSeconds(watched ? 5.2f : 2f, GameWorld.Frame);
        Assert.Equal(watched, overlay.Completed);
        // Even a completed ad has not answered yet; the callback comes when the overlay is closed.
        Assert.Empty(answers);
        Tap(world, overlay.closeButton!);

        Assert.False(overlay.IsShowing);
        Assert.Equal(watched ? new[] { true } : Array.Empty<bool>(), answers);
        // The next ad is on its way either way, and arrives after the load time.
        Assert.False(ads.IsRewardedAdReady);
        world.StepSeconds(1.6f, GameWorld.Frame);
        Assert.True(ads.IsRewardedAdReady);
        // Counted again after the next ad has loaded, to show that its arrival does not call the
        // old callback a second time.
        Assert.Equal(watched ? 1 : 0, answers.Count);
    }

    [Fact]
    public void Every_reward_loads_the_next_ad_and_calls_the_last_registered_action_with_true()
    {
        var (world, ads) = Service(make: go => go.AddComponent<ScriptedNetwork>());
        var net = (ScriptedNetwork)ads.adNetwork!;
        net.outcomes.Enqueue(true);
        world.StepSeconds(1, Tick);
        var first = new List<bool>();
        var second = new List<bool>();
        using var scope = world.Enter();
        ads.ShowRewardedAd(first.Add);
        // Taken after the ad is shown, so the extra load counted below can come from the reward
        // alone.
        var loads = net.loads.Count;

        net.Reward();
        Assert.Equal(loads + 1, net.loads.Count);
        Assert.Equal(new[] { true }, first);
        // The action stays registered until a new request replaces it.
        net.Reward();
        // This second request goes through without a new load having finished, because the
        // scripted network stays ready until Close. From here rewards go to second, and first
        // keeps its two answers.
        ads.ShowRewardedAd(second.Add);
        net.Reward();
        Assert.Equal(new[] { true, true }, first);
        Assert.Equal(new[] { true }, second);
    }

    [Fact]
    public void A_request_with_no_ad_ready_shows_nothing_keeps_the_callback_and_loads()
    {
        var (world, ads) = Service(make: go => go.AddComponent<ScriptedNetwork>());
        var net = (ScriptedNetwork)ads.adNetwork!;
        // The start-up load has failed after half a second and its retry is 16 seconds away, so
        // the one extra load counted below must come from the request itself.
        world.StepSeconds(1, Tick);
        var before = net.loads.Count;
        Action<bool> answer = _ => { };
        using (world.Enter())
            ads.ShowRewardedAd(answer);
        Assert.Equal(before + 1, net.loads.Count);
        // The callback is kept although no ad was shown, so it is the one registered when a later
        // ad gives its reward.
        Assert.Same(answer, ads.rewardCallback);
    }

    // Closed by the close button or by Escape, which backs out of the ad as the button does.
    [Theory]
    [InlineData(true, 120, false)]
    [InlineData(false, 110, false)]
    [InlineData(true, 120, true)]
    [InlineData(false, 110, true)]
    public void The_win_panel_offer_runs_the_ad_and_a_watched_one_doubles_the_bonus(bool watched, int coins, bool byEscape)
    {
        var world = Game(Settings());
        using var scope = world.Enter();
        GameSession.PlayLevel(world, 1);
        world.Step(GameWorld.Frame);
        var lm = LevelManager.Of(World.Current);
        // With 100 coins and a bonus of 10, the plain reward ends at 110 and the doubled one at
        // 100 + 20 = 120.
        lm.CountCoin = 100;
        lm.bonus = 10;
        // Taking the life of the buildings that are not the player's leaves just the player
        // standing, which the score check below turns into a win.
        foreach (var b in GameManager.Of(world).levelGame!.Buildings())
            if (b.type != FactionType.Player)
                b.life = 0;
        UIManager.Of(World.Current).SetUpScoreGamePlayer();
        world.StepSeconds(2f, GameWorld.Frame);
        var mc = MainCanvas.Of(World.Current);
        Assert.True(mc.pnWin!.gameObject.activeSelf);

        var offer = mc.pnWin.gameObject.GetComponentsInChildren<Button>().Single(b => b.name == "btnX2Coin");
        Assert.True(offer.interactable);
        Tap(world, offer);
        var overlay = world.FindObjectOfType<AdOverlay>()!;
        Assert.True(overlay.IsShowing);
        // 5.2 seconds completes the 5-second ad; 1 second closes it early, which must leave the
        // bonus as it was.
        world.StepSeconds(watched ? 5.2f : 1f, GameWorld.Frame);
        if (byEscape)
        {
            ScriptedKeyboard.For(world).Press(Key.Escape);
            world.StepFrames(4, GameWorld.Frame);
        }
        else
            Tap(world, overlay.closeButton!);

        Assert.False(overlay.IsShowing);
        // The panel stays either way: a watched ad shows the doubled reward there, and NEXT takes it.
        Assert.Equal(100, lm.CountCoin);
        Assert.Equal(GameState.Win, lm.gameState);
        Assert.True(mc.pnWin.gameObject.activeSelf);
        Assert.Equal(watched ? "+20" : "+10", mc.pnWin.txtBonusCoin!.text);
        world.StepSeconds(3f, GameWorld.Frame);
        var next = mc.pnWin.gameObject.GetComponentsInChildren<Button>().Single(b => b.name == "btnNextGamePlayEnvironment");
        Tap(world, next);
        Assert.Equal(coins, lm.CountCoin);
        Assert.Equal(GameState.Gameplay, lm.gameState);
        Assert.False(mc.pnWin.gameObject.activeSelf);
    }

    [Fact]
    public void After_failed_loads_a_press_on_the_offer_loads_an_ad_at_once_and_says_so()
    {
        // Every load fails from start-up, so the service's own retry waits 16 s after the first failure.
        var world = Game(new AdsSettings { LoadSeconds = 1.5f, WatchSeconds = 5f, FailShare = 1 });
        using var scope = world.Enter();
        GameSession.PlayLevel(world, 1);
        world.Step(GameWorld.Frame);
        foreach (var b in GameManager.Of(world).levelGame!.Buildings())
            if (b.type != FactionType.Player)
                b.life = 0;
        UIManager.Of(World.Current).SetUpScoreGamePlayer();
        world.StepSeconds(2f, GameWorld.Frame);
        var mc = MainCanvas.Of(World.Current);
        Assert.True(mc.pnWin!.gameObject.activeSelf);
        Assert.Contains(world.Log.Lines, l => l.StartsWith("Ad network: load 1 ", StringComparison.Ordinal));
        var offer = mc.pnWin.gameObject.GetComponentsInChildren<Button>().Single(b => b.name == "btnX2Coin");
        var note = mc.pnWin.gameObject.GetComponentsInChildren<Text>().Single(t => t.name == "AdNote");
        // The offer stays pressable without an ad, since the press is what asks for a new load.
        // The note beside it tells the player why nothing is shown.
        Assert.True(offer.interactable);
        Assert.Equal(AdReadyButton.NoAdText, note.text);

        // The network has come back; the press asks for an ad now rather than at the next retry.
        world.FindObjectOfType<LocalAdNetwork>()!.failShare = 0;
        Tap(world, offer);
        Assert.Equal(AdReadyButton.LoadingText, note.text);
        Assert.True(note.gameObject.activeSelf);
        // Just past the 1.5 seconds of a load and far less than the 16-second retry, so the ad
        // that is ready now can only come from the press.
        world.StepSeconds(1.6f, GameWorld.Frame);
        Assert.True(AdsManager.Service.IsRewardedAdReady);
        Assert.False(note.gameObject.activeSelf);
        // The same button now shows the ad: the first press loaded it and did not open it by
        // itself once it arrived.
        Tap(world, offer);
        Assert.True(world.FindObjectOfType<AdOverlay>()!.IsShowing);
    }

    [Fact]
    public void The_service_of_the_loading_scene_survives_and_every_later_copy_removes_itself()
    {
        var world = Game(Settings(), skipLoading: false);
        var first = world.FindObjectOfType<AdsManager>()!;
        using (world.Enter())
            Assert.Same(first, AdsManager.instance);

        world.StepSeconds(Loading.WaitSeconds + 0.2f, GameWorld.Frame);
        Assert.Equal(Names.GameplayScene, world.Scenes.ActiveScene);
        // Loading this scene a second time builds another AdsManager while the first is still
        // alive, which is the case under test. The frames after it give the copy time to remove
        // itself.
        world.Scenes.LoadSceneNow(Names.LoadingScene);
        world.StepFrames(2, GameWorld.Frame);

        using (world.Enter())
            Assert.Same(first, AdsManager.instance);
        Assert.True(first.IsLive());
        // Inactive objects are searched as well, so a copy that was merely switched off would be
        // found.
        Assert.Same(first, Assert.Single(world.FindObjectsOfType<AdsManager>(includeInactive: true)));
        // The copies started nothing: one network, one overlay, one load cycle.
        Assert.Single(world.FindObjectsOfType<LocalAdNetwork>(includeInactive: true));
        Assert.Single(world.FindObjectsOfType<AdOverlay>(includeInactive: true));
        Assert.Equal(1, world.Log.Count(AdsManager.AnalyticsStartLog));
    }

    /// <summary>
    /// The first key has 30 + 4 + 50 + 2 = 86 characters and draws no complaint; the second has 20
    /// and is logged as odd. Such a complaint must not quote the key, so both are searched for
    /// afterwards.
    /// </summary>
    public static TheoryData<string, string?> Keys => new()
    {
        { new string('k', 30) + "Ab3_" + new string('Z', 50) + "q9", null },
        { "short_key_0123456789", AdsManager.OddKeyLog },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void The_key_reaches_the_network_but_never_the_log_the_analytics_file_or_the_screen(string key, string? complaint)
    {
        // A name from a new Guid keeps runs apart. Neither this folder nor "data" is made here, so
        // the analytics has to make them in order to write its file.
        var folder = Path.Combine(Path.GetTempPath(), "stickline-ads-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(folder, "data", "analytics.jsonl");
        try
        {
            var world = Game(Settings(key, file));
            var ads = world.FindObjectOfType<AdsManager>()!;
            Assert.False(ads.analyticsStarting);
            world.StepSeconds(2, GameWorld.Frame);
            // An ad is shown and closed so that the log, the file and the screen hold what a real
            // session puts there before they are searched.
            using (world.Enter())
                ads.ShowRewardedAd(_ => { });
            world.StepSeconds(5.2f, GameWorld.Frame);
            Tap(world, world.FindObjectOfType<AdOverlay>()!.closeButton!);

            // The manager holds the key and the network has received one, so a clean search below
            // cannot simply mean that the key got lost on the way.
            Assert.Equal(key, ads.SDK_KEY);
            Assert.True(((LocalAdNetwork)ads.adNetwork!).HasSdkKey);
            Assert.Equal(complaint is not null, world.Log.Contains(AdsManager.OddKeyLog));
            Assert.DoesNotContain(AdsManager.NoKeyLog, world.Log.Lines);

            var written = File.ReadAllText(file);
            Assert.Contains(LocalAnalytics.SessionStartEvent, written, StringComparison.Ordinal);
            // Includes texts that are hidden at the moment, since they could be shown later.
            var shown = world.FindObjectsOfType<Text>(includeInactive: true).Select(t => t.text);
            var everywhere = world.Log.Lines.Append(written).Concat(shown).ToList();
            // No piece of it either: every eight-letter stretch of the key is looked for.
            for (var i = 0; i + 8 <= key.Length; i++)
            {
                // The pieces overlap, starting at each position in turn: 79 for the key of 86
                // characters and 13 for the one of 20.
                var piece = key.Substring(i, 8);
                Assert.DoesNotContain(everywhere, s => s.Contains(piece, StringComparison.Ordinal));
            }
        }
        finally
        {
            // The folder may be missing if the test failed early; deleting it then would throw and
            // hide the first failure.
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_failed_analytics_check_is_logged_with_its_status_and_collection_is_on_all_the_same()
    {
        var folder = Path.Combine(Path.GetTempPath(), "stickline-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // A file where the events folder should be: the folder cannot be made.
        var blocker = Path.Combine(folder, "data");
        File.WriteAllText(blocker, "not a folder");
        try
        {
            var analytics = new LocalAnalytics(Path.Combine(blocker, "analytics.jsonl"), DiskFiles.Instance);
            var (world, ads) = Service(make: go => go.AddComponent<ScriptedNetwork>());
            // The service woke with the analytics that Service gave it. This one takes its place
            // and InitAnalytics is called by hand, so the failed check happens here.
            ads.analytics = analytics;
            using (world.Enter())
                ads.InitAnalytics();
            // A failed check is a message in the log and no reason to stop: collection is switched
            // on whatever the status.
            Assert.True(analytics.IsCollecting);
            Assert.Contains(AdsManager.AnalyticsDependencyLog + DependencyStatus.UnavailableOther, world.Log.Lines);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>An analytics layer whose check finishes when the test says so; it notes the thread of every call.</summary>
    private sealed class HeldAnalytics : IAnalytics
    {
        /// <summary>
        /// With this option, code waiting for the task does not run inside SetResult on the test's
        /// own thread, so the check that nothing happens between frames is not upset by an inline
        /// continuation.
        /// </summary>
        public readonly TaskCompletionSource<DependencyStatus> check = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Guarded by a lock when written, as the calls are noted from whatever thread they come
        /// on; a wrong thread is what the test looks for.
        /// </summary>
        public readonly List<(string call, int thread)> calls = new();

        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => check.Task;

        public void SetAnalyticsCollectionEnabled(bool enabled)
        {
            lock (calls)
                calls.Add(("collect " + enabled, Environment.CurrentManagedThreadId));
        }

        public void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null)
        {
            lock (calls)
                calls.Add((name, Environment.CurrentManagedThreadId));
        }
    }

    public static TheoryData<DependencyStatus, bool> CheckResults => new()
    {
        { DependencyStatus.Available, false },
        { DependencyStatus.UnavailablePermission, true },
    };

    [Theory]
    [MemberData(nameof(CheckResults))]
    public void The_analytics_check_is_acted_on_in_the_first_frame_after_it_finishes_on_the_worlds_thread(DependencyStatus status, bool complains)
    {
        var held = new HeldAnalytics();
        var (world, ads) = Service(make: go => go.AddComponent<ScriptedNetwork>());
        ads.analytics = held;
        using (world.Enter())
            ads.InitAnalytics();
        // The check is still open during these frames, so the world keeps stepping without waiting
        // for it and the service stays in its starting state.
        world.StepFrames(3, Tick);
        Assert.True(ads.analyticsStarting);
        Assert.Empty(held.calls);

        held.check.SetResult(status);
        // Nothing happens between frames: the result waits for the world.
        Assert.Empty(held.calls);
        // One step is enough: the finished task is picked up by the frame and not by a thread of
        // its own.
        world.Step(Tick);

        Assert.False(ads.analyticsStarting);
        // The whole list is compared, so there is exactly one call. Step runs on the test's
        // thread, which is therefore the world's thread as well.
        Assert.Equal(new[] { ("collect True", Environment.CurrentManagedThreadId) }, held.calls);
        Assert.Equal(complains, world.Log.Contains(AdsManager.AnalyticsDependencyLog + status));
    }

    [Fact]
    public void The_local_analytics_start_up_is_done_within_the_frame_that_wakes_the_service()
    {
        var folder = Directory.CreateTempSubdirectory("stickline-ads-");
        var file = Path.Combine(folder.FullName, "analytics.jsonl");
        try
        {
            var world = Game(Settings(analyticsFile: file));
            var ads = world.FindObjectOfType<AdsManager>()!;

            // Game steps a single frame after booting, so the start-up has to be complete by then
            // without any further stepping.
            Assert.False(ads.analyticsStarting);
            Assert.True(((LocalAnalytics)ads.analytics!).IsCollecting);
            Assert.Contains(LocalAnalytics.SessionStartEvent, File.ReadAllText(file), StringComparison.Ordinal);
            // The world is shut down before the folder is deleted, so that nothing of it still
            // holds or writes the file.
            world.Quit();
            world.Dispose();
        }
        finally
        {
            // Nothing is left running to write into the folder while it goes.
            folder.Delete(recursive: true);
        }
        Assert.False(Directory.Exists(folder.FullName));
    }
}
