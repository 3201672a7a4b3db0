namespace Stickline.Game;

/// <summary>The settings rows beside the sound switch.</summary>
public sealed partial class MainCanvas
{
    /// <summary>The settings' "pause when away" switch: turns pausing on focus loss over, stored at once.</summary>
    public void TurnOnOffPauseOnFocusLoss() => FocusLossSetting.Toggle(world);
}
