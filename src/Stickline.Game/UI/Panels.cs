using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The home panel: coin balance, play, shop and settings.</summary>
public sealed partial class pnHome : Component
{
    public enum StateMoveBtnSetting
    {
        MoveIn = 0,
        MoveOut = 1,
    }

    public Text? txtCountCoin;
    public Image? btnSound;
    public Transform? btnSetting;
    public Sprite? imgSoundOn;
    public Sprite? imgSoundOff;
    public Animator? animBtnSetting;

    protected override void OnEnable() => UIManager.Instance.SetUpCoin(txtCountCoin);
}

/// <summary>The in-game panel: stacked score bars, level numbers, pause.</summary>
public sealed partial class pnGamePlay : Component
{
    public Image? imgEnergyPink;
    public Image? imgEnergyYellow;
    public Image? imgEnergyGreen;
    public Image? imgEnergyPurple;
    public Image? imgEnergyPlayer;
    public Text? txtLevelNow;
    public Text? txtLevelNext;
}

/// <summary>The character shop.</summary>
public sealed partial class pnBuyStickMan : Component
{
}

/// <summary>The pause panel.</summary>
public sealed partial class pnPause : Component
{
    public Image? btnSound;
    public Sprite? imgSoundOn;
    public Sprite? imgSoundOff;
}

/// <summary>The win panel: balance, bonus and the next button.</summary>
public sealed partial class pnWin : Component
{
    public GameObject? btnNextGamePlayEnvironment;
    public Text? txtCoin;
    public Text? txtBonusCoin;
}

/// <summary>The lose panel.</summary>
public sealed partial class pnLose : Component
{
    public Text? txtCoin;
}
