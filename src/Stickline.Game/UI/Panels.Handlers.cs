using static Stickline.Game.GameEnums;

namespace Stickline.Game;

public sealed partial class pnHome
{
    /// <summary>Fires the settings dialog's slide: "MoveIn" or "MoveOut".</summary>
    public void MoveImgDialogWhenClickSetting(StateMoveBtnSetting move)
    {
        if (move == StateMoveBtnSetting.MoveIn)
            animBtnSetting?.SetTrigger(Triggers.MoveIn);
        else if (move == StateMoveBtnSetting.MoveOut)
            animBtnSetting?.SetTrigger(Triggers.MoveOut);
    }
}

public sealed partial class pnGameplay
{
    /// <summary>Pause: the pause panel over the match, every stickman stopped, the labels hidden.</summary>
    public void ClickPause()
    {
        // Only a running match pauses (the command would be refused): no pause panel over anything else.
        if (!MatchRules.Running(world))
            return;
        var mc = MainCanvas.Of(world);
        mc.pnPause?.gameObject.SetActive(true);
        mc.pnPause?.SetUpBtnSounds();
        var commands = MatchCommands.Of(world);
        commands.Give(MatchCommand.Pause(commands.LocalFaction, commands.Now));
    }
}

public sealed partial class pnPause
{
    /// <summary>The pause panel's sound button shows the switch.</summary>
    public void SetUpBtnSounds() => UIManager.Of(world).SetUpTurnOnOrOffSounds(btnSound, imgSoundOn, imgSoundOff);
}
