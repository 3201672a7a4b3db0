using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The match's course as the manager runs it: the first frame, pause, continue, reload, and storing progress on the way out.</summary>
internal sealed class MatchFlow(GameManager gm)
{
    /// <summary>The first frame: field, trail and backgrounds hidden, level and coins settled, the level parked.</summary>
    public void StartGame()
    {
        if (gm.fingerTrail is not null && gm.fingerTrail.gameObject.activeSelf)
            gm.fingerTrail.gameObject.SetActive(false);
        if (gm.environmentMap is not null && gm.environmentMap.gameObject.activeSelf)
            gm.environmentMap.gameObject.SetActive(false);
        if (gm.gameplayEnvironment is not null && gm.gameplayEnvironment.gameObject.activeSelf)
            gm.gameplayEnvironment.gameObject.SetActive(false);

        var lm = LevelManager.Of(gm.world);
        if (lm.level < 2)
            lm.level = 1;
        lm.furthestLevel = lm.level;
        // Only a missing key means a first start: a balance spent down to 0 stays 0.
        lm.CountCoin = PlayerPrefs.HasKey(GameManager.CoinsKey) ? PlayerPrefs.GetInt(GameManager.CoinsKey) : GameManager.StartingCoins;
        SettlePendingBonus();
        lm.gameState = GameEnums.GameState.Menu;
        lm.LoadLevel();
        MatchView.Of(gm.world).RaiseCoinsRead();
    }

    /// <summary>The application went to the background: a running match pauses, progress is stored.</summary>
    public void Backgrounded()
    {
        Debug.Log("đã thoát - pause");
        // A match must not run on while the player is away: they come back to the pause panel.
        if (LevelManager.Of(gm.world).gameState == GameEnums.GameState.Gameplay)
            MatchView.Of(gm.world).RaiseAwayWhileRunning();
        SetUpExit(gm.world);
    }

    public void Quit()
    {
        Debug.Log("đã thoát - quit");
        SetUpExit(gm.world);
    }

    /// <summary>Stores level and coins.</summary>
    public static void SetUpExit(World world)
    {
        var lm = LevelManager.Of(world);
        // The furthest level reached, not the one in play: replaying an old level never takes the player back.
        lm.furthestLevel = lm.Reached;
        PlayerPrefs.SetInt(GameManager.LevelKey, lm.furthestLevel);
        PlayerPrefs.SetInt(GameManager.CoinsKey, lm.CountCoin);
        PlayerPrefs.Save();
    }

    /// <summary>Stores the raised level with the reward of the win, which NEXT or the ad settles.</summary>
    public static void SaveWin(World world, int bonus)
    {
        PlayerPrefs.SetInt(GameManager.PendingBonusKey, bonus);
        SetUpExit(world);
    }

    /// <summary>Adds the taken reward to the coins and stores both in one save, so it is never given twice.</summary>
    public static void TakeBonus(World world, long coins)
    {
        LevelManager.Of(world).AddCoins(coins);
        PlayerPrefs.DeleteKey(GameManager.PendingBonusKey);
        SetUpExit(world);
    }

    /// <summary>A game closed on the win panel: the reward it left is added once, at its single value.</summary>
    private void SettlePendingBonus()
    {
        if (!PlayerPrefs.HasKey(GameManager.PendingBonusKey))
            return;
        var pending = Math.Max(0, PlayerPrefs.GetInt(GameManager.PendingBonusKey));
        Debug.Log($"The reward of the last won level, {pending.ToString(System.Globalization.CultureInfo.InvariantCulture)} coins, was not taken; it is added now.");
        TakeBonus(gm.world, pending);
    }

    /// <summary>Freezes the stickmen and hides the building labels.</summary>
    public void Pause()
    {
        StickmenOnLines.Pause(gm.linesOfGameplayEnvironment);
        ShowLabels(false);
    }

    /// <summary>Sets Gameplay, sends every stickman on from where it stands and shows the labels again.</summary>
    public void Continue()
    {
        LevelManager.Of(gm.world).gameState = GameEnums.GameState.Gameplay;
        StickmenOnLines.Continue(gm.linesOfGameplayEnvironment, gm.stickmanSpeed);
        ShowLabels(true);
    }

    /// <summary>Clears the play field and resets the buildings to the level's initial set-up.</summary>
    public void Reload()
    {
        gm.amountTowerPlayerNow = 0;
        ClearField();
        gm.gameplayEnvironment?.gameObject.SetActive(true);
    }

    /// <summary>The clearing part of a reload: the field hidden, its lines removed, the buildings set up again.</summary>
    private void ClearField()
    {
        if (gm.gameplayEnvironment is null || !gm.gameplayEnvironment.gameObject.activeSelf)
            return;
        gm.gameplayEnvironment.gameObject.SetActive(false);
        var level = gm.levelGame;
        if (level is null)
            return;
        gm.lines.RemoveLinesOf(level);
        foreach (var b in level.Buildings())
            b.SetUpBuildingForMatch();
    }

    private void ShowLabels(bool shown)
    {
        if (gm.levelGame is not null)
            foreach (var b in gm.levelGame.Buildings())
                b.clampNameForBuilding?.canvasBuilding?.gameObject.SetActive(shown);
    }
}
