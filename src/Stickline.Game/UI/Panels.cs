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

    protected override void OnEnable() => UIManager.Of(world).SetUpCoin(txtCountCoin);
}

/// <summary>The in-game panel: stacked score bars, level numbers, pause.</summary>
public sealed partial class pnGameplay : Component
{
    /// <summary>The bar along the top of the match; the towers' labels keep below it.</summary>
    public RectTransform? topBar;
    public Image? imgEnergyPink;
    public Image? imgEnergyYellow;
    public Image? imgEnergyGreen;
    public Image? imgEnergyPurple;
    public Image? imgEnergyPlayer;
    public Text? txtLevelNow;
    public Text? txtLevelNext;
    /// <summary>The level circles, shown in the campaign; a custom or daily match shows its own title in their place.</summary>
    public GameObject? levelNow;
    public GameObject? levelNext;
    public GameObject? matchTitle;
    public Text? txtMatchTitle;
    public Text? txtMatchKind;

    /// <summary>The bar's left end: the level in play and the next one, or a custom, daily or versus match's own title.</summary>
    public void ShowMatchTitle(int level, CustomPlay play, bool versus = false)
    {
        var titled = play.spec is not null || versus;
        levelNow?.SetActive(!titled);
        levelNext?.SetActive(!titled);
        matchTitle?.SetActive(titled);
        if (txtLevelNow is not null)
            txtLevelNow.text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (txtLevelNext is not null)
            txtLevelNext.text = LevelManager.NextLevel(level).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (txtMatchKind is not null)
            txtMatchKind.text = versus ? "VERSUS" : play.daily is null ? "CUSTOM" : "DAILY";
        if (txtMatchTitle is not null)
            txtMatchTitle.text = play.daily is { } day ? DailyMap.Text(day)
                : play.spec?.Code ?? "LEVEL " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>The character shop.</summary>
public sealed partial class pnBuyStickman : Component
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
    /// <summary>The reward card's caption: "REWARD", then what was collected once NEXT is there.</summary>
    public Text? txtRewardCaption;
    /// <summary>The rewarded-ad offer, gone once it has doubled the reward.</summary>
    public GameObject? adOffer;
    /// <summary>The watched ad doubled this win's reward; NEXT, RETRY and HOME take it doubled.</summary>
    public bool bonusDoubled;
    /// <summary>NEXT is there: the panel shows the reward as collected.</summary>
    public bool collectedShown;

    public const string RewardCaption = "REWARD";
    public const string CollectedCaption = "COLLECTED";
    public const string DoubledCaption = "COLLECTED x2";

    /// <summary>The reward the panel gives on leaving it: this win's, doubled after a watched ad.</summary>
    public int Reward => LevelManager.Of(world).winReward * (bonusDoubled ? 2 : 1);

    /// <summary>A new win: the reward is offered, not yet shown collected.</summary>
    public void ShowWin()
    {
        bonusDoubled = false;
        collectedShown = false;
        adOffer?.SetActive(true);
        Write();
    }

    /// <summary>After the wait before NEXT: the reward as collected, with the balance it makes.</summary>
    public void ShowCollected()
    {
        collectedShown = true;
        Write();
    }

    /// <summary>The watched ad's answer: the reward doubled on the panel; nothing is added twice, and the offer goes.</summary>
    public void ShowDoubled()
    {
        bonusDoubled = true;
        adOffer?.SetActive(false);
        Write();
    }

    private void Write()
    {
        var lm = LevelManager.Of(world);
        if (txtBonusCoin is not null)
            txtBonusCoin.text = "+" + Reward.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (txtRewardCaption is not null)
            txtRewardCaption.text = !collectedShown ? RewardCaption : bonusDoubled ? DoubledCaption : CollectedCaption;
        // Before NEXT, the balance before the reward; after, the balance the reward makes.
        if (txtCoin is not null)
            txtCoin.text = (lm.CountCoin + (collectedShown ? Reward : 0)).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>The lose panel.</summary>
public sealed partial class pnLose : Component
{
    public Text? txtCoin;
}
