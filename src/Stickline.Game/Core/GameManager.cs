using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The scene's game manager: brings the game up on the first frame, dispatches the pointer while a match
/// runs, and carries the match operations (start, pause, continue, reload, exit).
/// </summary>
public sealed partial class GameManager : FuncManager
{
    private sealed class Slot
    {
        public GameManager? instance;
    }

    public const string LevelKey = "Level";
    public const string CoinsKey = "Coins";
    /// <summary>The reward of a won level not yet taken; stored with the raised level, so a closed game keeps it.</summary>
    public const string PendingBonusKey = "PendingBonus";
    /// <summary>The coins of a first start.</summary>
    public const int StartingCoins = 20;

    /// <summary>The manager of the running world's scene.</summary>
    public static GameManager Instance
    {
        get => World.Current.Local(static () => new Slot()).instance
            ?? throw new InvalidOperationException("The gameplay scene has no game manager.");
        private set => World.Current.Local(static () => new Slot()).instance = value;
    }

    public static GameManager? InstanceOrNull => World.CurrentOrNull?.GetLocal<Slot>()?.instance;

    public ClickMouse? clickMouse;
    public LevelGamePlay? levelGamePlay;
    public int amountTowerPlayerNow;

    protected override void Awake()
    {
        Instance = this;
        BuildingCollisionTarget = null;
        lineOfGamePlayEnvironment = new List<LineProperties>();
        buildingOfGamePlayeEnvironment = new List<BuildingController>();
        LevelManager.Instance.level = PlayerPrefs.GetInt(LevelKey);
    }

    protected override void Start() => StartGame(this);

    public override void StartGame(GameManager manager)
    {
        if (manager.fingerTrail is not null && manager.fingerTrail.gameObject.activeSelf)
            manager.fingerTrail.gameObject.SetActive(false);
        if (manager.environmentMap is not null && manager.environmentMap.gameObject.activeSelf)
            manager.environmentMap.gameObject.SetActive(false);
        if (manager.gameplayEnvironment is not null && manager.gameplayEnvironment.gameObject.activeSelf)
            manager.gameplayEnvironment.gameObject.SetActive(false);

        var lm = LevelManager.Instance;
        if (lm.level < 2)
            lm.level = 1;
        // Only a missing key means a first start: a balance spent down to 0 stays 0.
        lm.CountCoin = PlayerPrefs.HasKey(CoinsKey) ? PlayerPrefs.GetInt(CoinsKey) : StartingCoins;
        SettlePendingBonus();
        lm.gameState = GameState.Menu;
        lm.LoadLevel();
        UIManager.Instance.SetUpCoin(MainCanvas.Instance.pnHome?.txtCountCoin);
    }

    protected override void Update()
    {
        if (LevelManager.Instance.gameState != GameState.Gameplay)
            return;
        if (Input.GetMouseButtonDown(0))
            clickMouseDown(this);
        if (Input.GetMouseButton(0))
            clickMouseDrag(this);
        if (Input.GetMouseButtonUp(0))
            clickMouseUp(this);
    }

    /// <summary>The game manager's handler for the application going to the background (true) or back (false).</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
            return;
        Debug.Log("đã thoát - pause");
        // A match must not run on while the player is away: they come back to the pause panel.
        if (LevelManager.Instance.gameState == GameState.Gameplay && MainCanvas.Instance.pnGamePlay is { } inGame)
            inGame._ClickPause();
        SetUpExit();
    }

    protected override void OnApplicationQuit()
    {
        Debug.Log("đã thoát - quit");
        SetUpExit();
    }

    /// <summary>Stores level and coins.</summary>
    public void SetUpExit()
    {
        var lm = LevelManager.Instance;
        PlayerPrefs.SetInt(LevelKey, lm.level);
        PlayerPrefs.SetInt(CoinsKey, lm.CountCoin);
        PlayerPrefs.Save();
    }

    /// <summary>Stores the raised level with the reward of the win, which NEXT or the ad settles.</summary>
    public void SaveWin(int bonus)
    {
        PlayerPrefs.SetInt(PendingBonusKey, bonus);
        SetUpExit();
    }

    /// <summary>Adds the taken reward to the coins and stores both in one save, so it is never given twice.</summary>
    public void TakeBonus(long coins)
    {
        LevelManager.Instance.AddCoins(coins);
        PlayerPrefs.DeleteKey(PendingBonusKey);
        SetUpExit();
    }

    /// <summary>A game closed on the win panel: the reward it left is added once, at its single value.</summary>
    private void SettlePendingBonus()
    {
        if (!PlayerPrefs.HasKey(PendingBonusKey))
            return;
        var pending = Math.Max(0, PlayerPrefs.GetInt(PendingBonusKey));
        Debug.Log($"The reward of the last won level, {pending.ToString(System.Globalization.CultureInfo.InvariantCulture)} coins, was not taken; it is added now.");
        TakeBonus(pending);
    }

    /// <summary>Freezes the stickmen and hides the building labels.</summary>
    public void PauseGamePlay()
    {
        PauseStickmen();
        if (levelGame is not null)
            foreach (var b in levelGame.Buildings())
                b.clampNameForBuilding?.canvasBuilding?.gameObject.SetActive(false);
    }

    /// <summary>Sets Gameplay, sends every stickman on from where it stands and shows the labels again.</summary>
    public void ContinueGameplay()
    {
        LevelManager.Instance.gameState = GameState.Gameplay;
        ContinueStickmen();
        if (levelGame is not null)
            foreach (var b in levelGame.Buildings())
                b.clampNameForBuilding?.canvasBuilding?.gameObject.SetActive(true);
    }

    /// <summary>Clears the play field and resets the buildings to the level's initial set-up.</summary>
    public void ReloadGamePlay()
    {
        amountTowerPlayerNow = 0;
        UIManager.Instance.ResetGamePlay();
        gameplayEnvironment?.gameObject.SetActive(true);
    }
}
