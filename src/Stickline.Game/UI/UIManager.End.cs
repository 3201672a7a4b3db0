using System.Collections;
using System.Globalization;
using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

public sealed partial class UIManager
{
    public const float FinishPanelDelay = 1f;
    public const float NextButtonDelay = 3f;
    public const string WinLog = MatchReferee.WinLog;
    public const string LoseLog = MatchReferee.LoseLog;
    public const string LevelLogPrefix = MatchReferee.LevelLogPrefix;

    /// <summary>The end the referee decided: the win's effect, then the end panel a moment later.</summary>
    private void ShowEnd(bool won)
    {
        // In versus the stars fall for the winner's own player only: the end is everyone's, the win one side's.
        var referee = MatchReferee.Of(world);
        if (referee.Versus)
            won = referee.Winner is { } winner && winner == GameManager.Of(world).commands.LocalFaction;
        if (won)
            GameManager.Of(world).effectWin?.gameObject.SetActive(true);
        StartCoroutine(DelayShowPanelFinishGameplay(LevelManager.Of(world).gameState));
    }

    /// <summary>A second after the end: the lose panel, or the next level parked and the win panel with its bonus.</summary>
    public IEnumerator DelayShowPanelFinishGameplay(GameState state)
    {
        yield return new WaitForSeconds(FinishPanelDelay);
        var canvas = Canvas;
        if (state == GameState.Lose)
        {
            canvas.pnLose?.gameObject.SetActive(true);
            CustomPlay.CaptionEndButton(canvas.pnLose, "btnReload", "TRY AGAIN");
            SetUpCoin(canvas.pnLose?.txtCoin);
        }
        else if (state == GameState.Win)
        {
            var lm = LevelManager.Of(world);
            lm.LoadLevel();
            var pn = canvas.pnWin;
            pn?.gameObject.SetActive(true);
            pn?.btnNextGamePlayEnvironment?.SetActive(false);
            CustomPlay.CaptionEndButton(pn, "btnNextGamePlayEnvironment", "NEXT");
            SetUpCoin(pn?.txtCoin);
            if (pn?.txtBonusCoin is not null)
                pn.txtBonusCoin.text = "+" + lm.winReward.ToString(CultureInfo.InvariantCulture);
            pn?.ShowWin();
            StartCoroutine(DelayShowBtnNextGameplayEnvironment());
        }
    }

    /// <summary>Three seconds after the win panel, its next button.</summary>
    public IEnumerator DelayShowBtnNextGameplayEnvironment()
    {
        yield return new WaitForSeconds(NextButtonDelay);
        Canvas.pnWin?.btnNextGamePlayEnvironment?.SetActive(true);
        // With NEXT comes the reward as collected, whichever way it came.
        Canvas.pnWin?.ShowCollected();
    }

    /// <summary>Shows the picture that matches the sound switch.</summary>
    public void SetUpTurnOnOrOffSounds(Image? btn, Sprite? on, Sprite? off)
    {
        if (btn is not null)
            btn.sprite = (AudioManager.Of(world).soundOn ? on : off) ?? default;
    }
}
