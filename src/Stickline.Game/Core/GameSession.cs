using Stickline.Engine;

namespace Stickline.Game;

/// <summary>Brings a world up with the game's content and gives the host and tests a few entry points.</summary>
public static class GameSession
{
    /// <summary>Registers the scenes; the loading scene comes first unless <paramref name="skipLoading"/>.</summary>
    /// <param name="levelsFolder">The level files; null reads them from the host's content.</param>
    public static void Boot(World world, string? levelsFolder = null, bool skipLoading = false)
    {
        using var scope = world.Enter();
        GameScenes.Register(world, levelsFolder);
        world.Scenes.LoadSceneNow(skipLoading ? Names.GameplayScene : Names.LoadingScene);
    }

    /// <summary>
    /// Parks level <paramref name="level"/> in place of the parked one and presses play (command line, tests).
    /// A parked level that is already the one asked for is kept: loading it again would repeat its log lines.
    /// </summary>
    public static void PlayLevel(World world, int level)
    {
        using var scope = world.Enter();
        var gm = GameManager.Of(world);
        var lm = LevelManager.Of(world);
        lm.level = Math.Max(1, level);
        // A level asked for by number counts as reached.
        lm.furthestLevel = lm.Reached;
        // A level by number is the campaign's: a custom map parked in its place goes.
        CustomPlay.Leave(world);
        var parked = gm.levelGameTemp;
        if (parked is null || parked.levelNumber != lm.level)
        {
            if (parked is not null)
                GameObject.Destroy(parked.gameObject);
            gm.levelGameTemp = null;
            lm.LoadLevel();
        }
        MainCanvas.Of(world).ClickBtnPlayGame();
    }

    /// <summary>
    /// The start every world makes, recorded or played back: scenes, the match asked for, its drivers. A script
    /// that names a tower the level lacks is not run: its errors (one a line) are returned, before the match's
    /// first frame, for the host to refuse the run with; none when all is well.
    /// </summary>
    public static List<string> Start(World world, ReplayStart start, List<ScriptOrder>? script, Action firstFrame)
    {
        var custom = start.custom is null ? null : MatchSpec.FromCode(start.custom, out _);
        Boot(world, skipLoading: start.level is not null || custom is not null);
        if (custom is not null)
        {
            firstFrame();
            CustomPlay.Play(world, custom, start.daily is null ? null : DailyMap.Parse(start.daily));
        }
        else if (start.level is int level)
        {
            firstFrame();
            PlayLevel(world, level);
            if (script is not null)
            {
                var errors = CheckScriptTowers(world, script);
                if (errors.Count > 0)
                    return errors;
                RunScript(world, script);
            }
        }
        if (start.autoplay)
            Autoplayer.Attach(world);
        return new List<string>();
    }

    /// <summary>The script's orders that name a tower the level in play lacks, one error a line.</summary>
    public static List<string> CheckScriptTowers(World world, IEnumerable<ScriptOrder> script)
    {
        using var scope = world.Enter();
        var towers = GameManager.Of(world).levelGame?.Buildings().Select(b => b.name).ToHashSet(StringComparer.Ordinal) ?? new HashSet<string>();
        return MatchScript.CheckTowers(script, towers, LevelManager.Of(world).level);
    }

    /// <summary>
    /// A world that plays <paramref name="replay"/> again: its seed and stored values (in memory: a replay never
    /// touches the preference file), the same start, the recorded pointer. Step it with the returned playback.
    /// </summary>
    public static ReplayPlayback CreateReplayWorld(Replay replay, Log log, HostServices host, Action<World>? configure = null)
    {
        var prefs = PreferenceStore.InMemory(log);
        foreach (var (k, v) in replay.start.prefs)
            prefs.SetInt(k, v);
        // The recorded run's first screen, so the scenes are built for the size its first frame had.
        if (replay.runs.Count > 0)
            host = host with { ScreenSize = replay.runs[0].screen };
        // The recorded run's day, so home's daily map is the one it played.
        host = host with { Today = replay.start.today is null ? null : DailyMap.Parse(replay.start.today) };
        var world = new World(replay.start.seed, prefs, log, host);
        configure?.Invoke(world);
        var playback = new ReplayPlayback(world, replay);
        ReplayPlaceholder.Attach(world, playback);
        var script = replay.start.script is null ? null : MatchScript.Parse(replay.start.script, out _);
        playback.BeforeFirstFrame();
        Start(world, replay.start, script, playback.Step);
        return playback;
    }

    /// <summary>Runs a match script from now on (command line, tests).</summary>
    public static MatchScript RunScript(World world, IEnumerable<ScriptOrder> orders)
    {
        using var scope = world.Enter();
        var go = new GameObject(world, "MatchScript");
        var script = go.AddComponent<MatchScript>();
        script.Load(orders);
        return script;
    }

    /// <summary>The panel a player sees on top: an open overlay, else the main panel; null when none is shown.</summary>
    public static string? ShownPanel(MainCanvas mc)
    {
        return PanelTable.InFront(mc)?.of(mc)?.name;
    }

    /// <summary>The match as the headless command line reports it.</summary>
    public static Dictionary<string, object?> Snapshot(World world)
    {
        using var scope = world.Enter();
        var result = new Dictionary<string, object?>();
        var gm = GameManager.OfOrNull(world);
        if (gm is null)
            return result;
        var lm = LevelManager.Of(world);
        result["state"] = lm.gameState.ToString();
        result["level"] = lm.level;
        // Only a custom or daily match has these, so a campaign report reads as it always has.
        if (CustomPlay.Of(world).spec is { } custom)
        {
            result["custom"] = custom.Code;
            if (CustomPlay.Of(world).daily is { } day)
                result["daily"] = DailyMap.Text(day);
        }
        result["coins"] = lm.CountCoin;
        result["result"] = lm.gameState switch
        {
            GameEnums.GameState.Win => "win",
            GameEnums.GameState.Lose => "lose",
            _ => "running",
        };
        // A versus match's own, the same on every peer: who won (the last faction left, or the most life at
        // the time limit; null for a draw) and the factions out, in the order they fell.
        if (MatchReferee.Of(world) is { Versus: true } referee)
        {
            result["winner"] = referee.Leader()?.ToString();
            result["out"] = referee.Fallen.Select(f => f.ToString()).ToList();
        }
        var canvas = world.FindObjectOfType<MainCanvas>(includeInactive: true);
        result["panel"] = canvas is null ? null : ShownPanel(canvas);
        var bars = new Dictionary<string, float>();
        if (canvas?.pnGameplay is { } pn)
        {
            // Front to back, as the bars lie on top of each other; each fill is cumulative.
            bars["player"] = pn.imgEnergyPlayer?.fillAmount ?? 0;
            bars["purple"] = pn.imgEnergyPurple?.fillAmount ?? 0;
            bars["green"] = pn.imgEnergyGreen?.fillAmount ?? 0;
            bars["yellow"] = pn.imgEnergyYellow?.fillAmount ?? 0;
            bars["pink"] = pn.imgEnergyPink?.fillAmount ?? 0;
        }
        result["bars"] = bars;
        var buildings = new List<Dictionary<string, object?>>();
        if (gm.levelGame is not null)
            foreach (var b in gm.levelGame.Buildings())
                buildings.Add(new Dictionary<string, object?>
                {
                    ["name"] = b.name,
                    ["faction"] = b.type.ToString(),
                    ["life"] = b.life,
                    ["maxLife"] = b.maxLife,
                    ["blocks"] = b.blocks.Count,
                    ["lines"] = b.numberOfCreatedLines,
                });
        result["buildings"] = buildings;
        var lines = new List<Dictionary<string, object?>>();
        if (gm.levelGame?.lines is { } holder)
            foreach (var child in holder.Children)
            {
                var l = child.gameObject.GetComponent<LineProperties>();
                if (l is null || l.gameObject.IsDestroyPending || l.lineOrigin is null || l.lineTarget is null)
                    continue;
                lines.Add(new Dictionary<string, object?>
                {
                    ["name"] = l.name,
                    ["origin"] = l.lineOrigin.name,
                    ["target"] = l.lineTarget.name,
                    ["cutBack"] = l.isCutBack,
                });
            }
        result["lines"] = lines;
        var stickmen = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var s in world.FindObjectsOfType<StickmanController>())
        {
            if (!s.isOnItsWay)
                continue;
            var key = s.type.ToString();
            stickmen[key] = stickmen.TryGetValue(key, out var n) ? n + 1 : 1;
        }
        result["stickmen"] = stickmen;
        var stats = MatchStats.Of(world);
        var figures = stats.Report();
        if (lm.lastWin is { } win && stats.result == "win")
        {
            figures["stars"] = win.stars.stars;
            figures["reward"] = win.reward;
        }
        result["stats"] = figures;
        return result;
    }
}
