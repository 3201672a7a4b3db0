using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>The handlers of the settings dialog and of the pause, win and lose panels.</summary>
public sealed partial class MainCanvas
{
    /// <summary>Where the win panel's doubled bonus comes from.</summary>
    public IRewardedAds rewardedAds = NoRewardedAds.Instance;

    /// <summary>The home panel's settings button: odd presses slide the dialog out, even ones back in.</summary>
    public void ShowSetting()
    {
        var home = pnHome;
        if (home is null)
            return;
        UIManager.Of(world).SetUpTurnOnOrOffSounds(home.btnSound, home.imgSoundOn, home.imgSoundOff);
        FunctionsAndParameters.countClickSetting++;
        home.btnSound?.transform.parent?.gameObject.SetActive(true);
        home.MoveImgDialogWhenClickSetting(FunctionsAndParameters.countClickSetting % 2 == 1
            ? pnHome.StateMoveBtnSetting.MoveOut
            : pnHome.StateMoveBtnSetting.MoveIn);
        if (FunctionsAndParameters.countClickSetting == 2)
            FunctionsAndParameters.countClickSetting = 0;
    }

    /// <summary>Continue: the pause panel closes and every stickman walks on from where it stands.</summary>
    public void ClickContinueGameplay()
    {
        pnPause?.gameObject.SetActive(false);
        var commands = MatchCommands.Of(world);
        commands.Give(MatchCommand.Resume(commands.LocalFaction, commands.Now));
    }

    /// <summary>Reload, from the pause or the lose panel: the same level from its initial set-up, the in-game panel still shown.</summary>
    public void ClickReloadGameplay()
    {
        if (pnPause is not null && pnPause.gameObject.activeSelf)
            pnPause.gameObject.SetActive(false);
        if (pnLose is not null && pnLose.gameObject.activeSelf)
            pnLose.gameObject.SetActive(false);
        LevelManager.Of(world).gameState = GameState.Gameplay;
        GameManager.Of(world).flow.Reload();
        MatchEvents.Of(world).Raise(MatchEvents.Kind.Started);
    }

    /// <summary>A match is on the field, running or paused: leaving or restarting it would lose it.</summary>
    public bool MatchInProgress => LevelManager.Of(world).gameState is GameState.Gameplay or GameState.Pause;

    /// <summary>Home during a match: asks "Leave this level?" first; yes goes home.</summary>
    public void AskBackHome() => AskFirst(LeaveQuestion, ClickBackHome);

    /// <summary>Restart during a match: asks "Restart this level?" first; yes restarts.</summary>
    public void AskReloadGameplay() => AskFirst(RestartQuestion, ClickReloadGameplay);

    private void AskFirst(string question, Action then)
    {
        if (MatchInProgress && pnConfirm is not null)
            pnConfirm.Ask(question, then);
        else
            then();
    }

    /// <summary>The offer was pressed while no ad was ready: the press asked for one, which is loading.</summary>
    public bool isLoadingAdForOffer;

    /// <summary>The win panel's offer: a rewarded ad doubles the bonus. With none ready, the request starts a load.</summary>
    public void ClickX2CoinBuyWatchAds()
    {
        if (!rewardedAds.IsRewardedAdReady)
            isLoadingAdForOffer = true;
        rewardedAds.ShowRewardedAd(CallbackX2Coin);
    }

    /// <summary>
    /// The ad service's answer: a watched ad doubles the bonus, and the win panel shows it doubled before
    /// NEXT, RETRY or HOME takes it; an answer that comes after the panel has been left changes nothing.
    /// </summary>
    public void CallbackX2Coin(bool completed)
    {
        if (!completed || pnWin is null || !pnWin.gameObject.activeSelf || pnWin.bonusDoubled)
            return;
        var lm = LevelManager.Of(world);
        lm.doubleBonus = (int)LevelManager.BonusGameplay.Double;
        pnWin.ShowDoubled();
        // The doubled reward waits in the file as the single one did: a game closed now still gets it, once.
        MatchFlow.SaveWin(world, lm.winReward * lm.doubleBonus);
    }

    /// <summary>NEXT on the win panel: the reward, doubled if the ad was watched, and the next level.</summary>
    public void ClickNextAfterWin() => ClickNextGameplayEnvironment(pnWin?.bonusDoubled ?? false);

    /// <summary>Takes the win's reward once (doubled after a watched ad) and closes the win panel.</summary>
    private void TakeWinReward()
    {
        var lm = LevelManager.Of(world);
        if (pnWin is null || !pnWin.gameObject.activeSelf)
            return;
        lm.doubleBonus = (int)(pnWin.bonusDoubled ? LevelManager.BonusGameplay.Double : LevelManager.BonusGameplay.NoBonus);
        MatchFlow.TakeBonus(world, (long)lm.winReward * lm.doubleBonus);
        pnWin.gameObject.SetActive(false);
    }

    /// <summary>RETRY on the win panel: the reward taken, then the level just won played again (a replay, as from the map).</summary>
    public void ClickRetryAfterWin()
    {
        var won = LevelManager.Of(world).lastWin?.level ?? GameManager.Of(world).levelGame?.levelNumber ?? 1;
        TakeWinReward();
        PlayLevelFromMap(won);
    }

    /// <summary>HOME on the win panel: the reward taken, then home.</summary>
    public void ClickHomeAfterWin()
    {
        TakeWinReward();
        ClickBackHome();
    }

    /// <summary>Takes the bonus (doubled when <paramref name="checkBonus"/> comes from a watched ad) and plays the next level.</summary>
    public void ClickNextGameplayEnvironment(bool checkBonus)
    {
        var lm = LevelManager.Of(world);
        if (!checkBonus)
            lm.doubleBonus = (int)LevelManager.BonusGameplay.NoBonus;
        MatchFlow.TakeBonus(world, (long)lm.winReward * lm.doubleBonus);
        pnWin?.gameObject.SetActive(false);
        ClickBtnPlayGame();
    }
}
