using System.Collections;
using System.Globalization;
using Stickline.Engine;
using static Stickline.Game.ManagerObject;

namespace Stickline.Game;

public sealed partial class UIManager
{
    public const float FinishPanelDelay = 1f;
    public const float NextButtonDelay = 3f;
    public const string WinLog = "Bạn đã thắng";
    public const string LoseLog = "Bạn đã thua";
    public const string LevelLogPrefix = "Level gameplay ";

    /// <summary>Win at a whole share, loss at none; an undefined share lets the match go on.</summary>
    private void EndOfMatch(float playerShare)
    {
        // An undefined share (nothing holds life) and any share strictly between lets the match go on.
        var won = playerShare >= 1;
        var lost = playerShare <= 0;
        if (!won && !lost)
            return;
        var gm = GameManager.Instance;
        var lm = LevelManager.Instance;
        gm.PauseGamePlay();
        if (won)
        {
            gm.efectWin?.gameObject.SetActive(true);
            lm.gameState = GameState.Win;
            Debug.Log(WinLog);
            var stats = MatchStats.Of(world);
            stats.Finish(won: true);
            var stars = StarRules.Earned(true, stats.towersLost, stats.seconds, gm.levelGame?.parSeconds ?? float.PositiveInfinity);
            // Only a win of the furthest level re-arms the background: an old level ten won again must
            // not let the furthest one's background move on a second time.
            if (lm.level % 10 == 0 && lm.level >= lm.Reached)
                (gm.environmentMap ?? environmentMap.Instance).RearmAdvance();
            var outcome = LevelProgress.RecordWin(lm, stars);
            lm.level = LevelManager.NextLevel(lm.level);
            Debug.Log(LevelLogPrefix + lm.level.ToString(CultureInfo.InvariantCulture));
            // The raised level, the re-armed background and the reward go into one save: a game closed
            // on the win panel neither loses the reward nor skips a background at its next start.
            gm.SaveWin(outcome.reward);
            MatchEvents.Current.Raise(MatchEvents.Kind.Won);
        }
        else
        {
            lm.gameState = GameState.Lose;
            MatchStats.Of(world).Finish(won: false);
            Debug.Log(LoseLog);
            MatchEvents.Current.Raise(MatchEvents.Kind.Lost);
        }
        StartCoroutine(DelayShowPanelFinishGamePlay(lm.gameState));
    }

    /// <summary>A second after the end: the lose panel, or the next level parked and the win panel with its bonus.</summary>
    public IEnumerator DelayShowPanelFinishGamePlay(GameState sta)
    {
        yield return new WaitForSeconds(FinishPanelDelay);
        var canvas = Canvas;
        if (sta == GameState.Lose)
        {
            canvas.pnLose?.gameObject.SetActive(true);
            SetUpCoin(canvas.pnLose?.txtCoin);
        }
        else if (sta == GameState.Win)
        {
            var lm = LevelManager.Instance;
            lm.LoadLevel();
            var pn = canvas.pnWin;
            pn?.gameObject.SetActive(true);
            pn?.btnNextGamePlayEnvironment?.SetActive(false);
            SetUpCoin(pn?.txtCoin);
            if (pn?.txtBonusCoin is not null)
                pn.txtBonusCoin.text = "+" + lm.winReward.ToString(CultureInfo.InvariantCulture);
            pn?.ShowWin();
            StartCoroutine(DelayShowBtnNextGamePlayEnvironment());
        }
    }

    /// <summary>Three seconds after the win panel, its next button.</summary>
    public IEnumerator DelayShowBtnNextGamePlayEnvironment()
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
            btn.sprite = (AudioManager.Instance.isCheckTurnOn ? on : off) ?? default;
    }
}
