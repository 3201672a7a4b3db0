using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>The one canvas with the game's panels, and the handlers the scene binds to their buttons.</summary>
public sealed partial class MainCanvas : Singleton<MainCanvas>
{
    // The panels of the panel table, by their component's type: built and kept from its rows.
    private readonly Dictionary<System.Type, Component> panels = new();

    /// <summary>The panel whose component is <typeparamref name="T"/>, or null before it is built.</summary>
    public T? Panel<T>() where T : Component => panels.TryGetValue(typeof(T), out var pn) ? (T)pn : null;

    /// <summary>Keeps a built panel under its component's type.</summary>
    public void Keep(Component panel) => panels[panel.GetType()] = panel;

    public pnHome? pnHome => Panel<pnHome>();
    public pnGameplay? pnGameplay => Panel<pnGameplay>();
    public pnBuyStickman? pnBuyStickman => Panel<pnBuyStickman>();
    public pnPause? pnPause => Panel<pnPause>();
    public pnWin? pnWin => Panel<pnWin>();
    public pnLose? pnLose => Panel<pnLose>();
    public pnLevelMap? pnLevelMap => Panel<pnLevelMap>();
    /// <summary>The custom match's set-up.</summary>
    public pnCustom? pnCustom => Panel<pnCustom>();
    public pnVersus? pnVersus => Panel<pnVersus>();
    /// <summary>The player's statistics page.</summary>
    public pnStats? pnStats => Panel<pnStats>();
    public List<int> listCharacterBuy = new();
    /// <summary>The yes/no question over the other panels.</summary>
    public pnConfirm? pnConfirm => Panel<pnConfirm>();
    /// <summary>The labels' icon of each tower kind, in the order of <see cref="TowerKinds.All"/>, taken from the table.</summary>
    public readonly Sprite?[] kindIcons = TowerKinds.All.ToArray().Select(static k => k.Icon).ToArray();

    public const string LeaveQuestion = "Leave this level?";
    public const string RestartQuestion = "Restart this level?";

    /// <summary>The level on the field was left through home and must be set up afresh before it is played again.</summary>
    private bool playedLevelIsStale;

    protected override void Awake()
    {
        listCharacterBuy = new List<int>();
        // Counts the losses of the furthest level from the first match on.
        MoveOnOffer.Of(world);
        PlayerStatistics.Of(world);
        var view = MatchView.Of(world);
        view.AwayWhileRunning += PauseForAway;
        view.MovingOn += HideLosePanel;
        view.PlayRequested += ClickBtnPlayGame;
    }

    protected override void OnDestroy()
    {
        var view = MatchView.Of(world);
        view.AwayWhileRunning -= PauseForAway;
        view.MovingOn -= HideLosePanel;
        view.PlayRequested -= ClickBtnPlayGame;
    }

    private void PauseForAway() => pnGameplay?.ClickPause();

    private void HideLosePanel() => pnLose?.gameObject.SetActive(false);

    protected override void Start()
    {
        GameManager.Of(world).stickmanForPlayer = pnBuyStickman is null
            ? PlayerStyleSetting.First
            : PlayerStyleSetting.Read(world, pnBuyStickman.btnChoose);
        SetActivePanelCanvas(pnHome?.gameObject);
    }

    /// <summary>Shows exactly one main panel.</summary>
    public void SetActivePanelCanvas(GameObject? pn)
    {
        pnHome?.gameObject.SetActive(false);
        FunctionsAndParameters.countClickSetting = 0;
        // The others back to front; the question over them closes as it always does.
        var rows = PanelTable.FrontToBack;
        for (var i = rows.Length - 1; i >= 0; i--)
            if (rows[i].of(this) is { } shown && shown != pnHome && shown != pnConfirm)
                shown.gameObject.SetActive(false);
        pnConfirm?.Close();
        pn?.SetActive(true);
    }

    /// <summary>Play: swaps the parked level in and starts a match.</summary>
    public void ClickBtnPlayGame()
    {
        var gm = GameManager.Of(world);
        var lm = LevelManager.Of(world);
        if (gm.levelGameTemp is not null)
        {
            if (gm.levelGame is not null)
                GameObject.Destroy(gm.levelGame.gameObject);
            gm.levelGame = gm.levelGameTemp;
            gm.levelGame.transform.position = System.Numerics.Vector3.Zero;
            gm.levelGame.gameObject.SetActive(true);
            gm.levelGameTemp = null;
            gm.amountTowerPlayerNow = 0;
            playedLevelIsStale = false;
        }
        if (gm.levelGame is not null)
            foreach (var b in gm.levelGame.Buildings())
                b.SetUpBuildingForMatch();
        gm.linesOfGameplayEnvironment.Clear();
        gm.buildingsOfGameplayEnvironment.Clear();
        pnHome?.gameObject.SetActive(false);
        pnGameplay?.gameObject.SetActive(true);
        gm.gameplayEnvironment?.gameObject.SetActive(true);
        UIManager.Of(world).SetColorImageOfBuilding();
        MatchReferee.Of(world).Review();
        gm.environmentMap?.gameObject.SetActive(true);
        // Only the furthest level moves the backgrounds on; an old one is played on the current set.
        if (lm.level < lm.Reached)
            gm.environmentMap?.ShowCurrent();
        else
            gm.environmentMap?.SetEnvironmentMap(lm.level);
        StickmanStyles.DrawForOpponents(gm);
        lm.gameState = GameState.Gameplay;
        if (playedLevelIsStale && gm.levelGame is not null)
        {
            // Home left this level as it ended (possibly lost, labels hidden): start it from its initial set-up.
            playedLevelIsStale = false;
            gm.amountTowerPlayerNow = 0;
            foreach (var b in gm.levelGame.Buildings())
                b.SetUpBuildingForMatch();
        }
        pnGameplay?.ShowMatchTitle(lm.level, CustomPlay.Of(world), MatchReferee.Of(world).Versus);
        MatchReferee.Of(world).scoringStarted = true;
        MatchEvents.Of(world).Raise(MatchEvents.Kind.Started);
    }

    /// <summary>The home panel's level map button.</summary>
    public void ClickShowLevelMap() => SetActivePanelCanvas(pnLevelMap?.gameObject);

    /// <summary>The home panel's CUSTOM button: the custom match's set-up.</summary>
    public void ClickShowCustom() => SetActivePanelCanvas(pnCustom?.gameObject);

    /// <summary>The home panel's DAILY button: today's daily map at once, as TODAY'S MAP on the custom panel plays it.</summary>
    public void ClickPlayDaily() => pnCustom?.PlayDaily();

    /// <summary>The home panel's VERSUS button: hosting or joining a match against people.</summary>
    public void ClickShowVersus() => SetActivePanelCanvas(pnVersus?.gameObject);

    /// <summary>The home panel's STATS button: the player's statistics.</summary>
    public void ClickShowStats() => SetActivePanelCanvas(pnStats?.gameObject);

    /// <summary>
    /// Plays <paramref name="level"/> from the level map: any level reached so far, never a locked one.
    /// The furthest level stays where it is; false when the level is locked.
    /// </summary>
    public bool PlayLevelFromMap(int level)
    {
        var lm = LevelManager.Of(world);
        if (level < 1 || LevelProgress.AccessOf(level, lm.Reached) == LevelProgress.Access.Locked)
            return false;
        pnLevelMap?.gameObject.SetActive(false);
        GameSession.PlayLevel(world, level);
        return true;
    }

    /// <summary>After an old level, home's PLAY goes on with the furthest level again: it is parked in place of the old one.</summary>
    private void ParkFurthestLevel()
    {
        var gm = GameManager.Of(world);
        var lm = LevelManager.Of(world);
        if (lm.level >= lm.Reached)
            return;
        lm.level = lm.Reached;
        if (gm.levelGameTemp is not null)
            GameObject.Destroy(gm.levelGameTemp.gameObject);
        gm.levelGameTemp = null;
        lm.LoadLevel();
    }

    /// <summary>Home: clears the match, hides the field and shows the home panel.</summary>
    public void ClickBackHome()
    {
        var gm = GameManager.Of(world);
        gm.flow.Reload();
        if (gm.environmentMap is not null && gm.environmentMap.gameObject.activeSelf)
            gm.environmentMap.gameObject.SetActive(false);
        if (gm.gameplayEnvironment is not null && gm.gameplayEnvironment.gameObject.activeSelf)
            gm.gameplayEnvironment.gameObject.SetActive(false);
        HideShopStage();
        SetActivePanelCanvas(pnHome?.gameObject);
        LevelManager.Of(world).gameState = GameState.Menu;
        playedLevelIsStale = gm.levelGame is not null;
        CustomPlay.Leave(world);
        ParkFurthestLevel();
        MatchEvents.Of(world).Raise(MatchEvents.Kind.Left);
    }
}
