using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

public sealed partial class pnBuyStickman
{
    /// <summary>The preview stage, shown while the shop is open.</summary>
    public Transform? buyStickman;
    /// <summary>The stage's figure of each style, by the style's number.</summary>
    public readonly Transform?[] figures = new Transform?[StickmanStyles.Count];
    /// <summary>The character buttons, in display order.</summary>
    public List<ChooseStickman> btnChoose = new();
    /// <summary>The balance shown in the shop.</summary>
    public Text? txtCoin;
    /// <summary>The BUY button under the stage, shown while a character not yet owned is on it; its caption holds the price.</summary>
    public GameObject? btnBuy;
    public Text? txtBuy;
    /// <summary>How many coins the character on the stage still needs, shown in place of BUY.</summary>
    public Text? txtNeed;
    /// <summary>The character's line on the stage, which BUY takes the place of.</summary>
    public GameObject? stageLine;

    /// <summary>The character on the stage: the player's choice, or one pressed to look at.</summary>
    public ChooseStickman? previewed;

    /// <summary>The style on the stage.</summary>
    public StickmanStyle StageStyle => previewed?.stickmanStyle ?? GameManager.Of(world).stickmanForPlayer;

    /// <summary>Puts <paramref name="choose"/>'s character on the stage, with BUY and its price if it is not owned yet.</summary>
    public void Preview(ChooseStickman? choose)
    {
        previewed = choose;
        if (choose is not null)
            SetActiveStickman(choose.stickmanIdle?.gameObject);
        RefreshBuy();
    }

    /// <summary>BUY and its price, or how many coins are missing, for the character on the stage.</summary>
    public void RefreshBuy()
    {
        var selling = previewed is not null && !previewed.IsOwned && previewed.countCoinBuy > 0;
        var need = selling ? previewed!.CoinsShort : 0;
        btnBuy?.SetActive(selling && need == 0);
        txtNeed?.gameObject.SetActive(selling && need > 0);
        stageLine?.SetActive(!selling);
        if (!selling)
            return;
        if (txtBuy is not null)
            txtBuy.text = "BUY " + previewed!.countCoinBuy.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (txtNeed is not null)
            txtNeed.text = Need(need);
    }

    public static string Need(int coins) =>
        "NEED " + coins.ToString(System.Globalization.CultureInfo.InvariantCulture) + (coins == 1 ? " MORE COIN" : " MORE COINS");

    /// <summary>BUY: pays for the character on the stage and makes it the choice.</summary>
    public void ClickBuyStickman()
    {
        previewed?.Buy();
        RefreshBuy();
    }

    /// <summary>The stage's eight figures, in style order.</summary>
    public IEnumerable<Transform?> Figures() => figures;

    /// <summary>The stage's figure of <paramref name="style"/>.</summary>
    public Transform? FigureOf(StickmanStyle style) => figures[(int)style];

    /// <summary>Shows one preview figure and hides the other seven.</summary>
    public void SetActiveStickman(GameObject? g1)
    {
        foreach (var figure in Figures())
            figure?.gameObject.SetActive(false);
        g1?.SetActive(true);
    }

    /// <summary>Refreshes every button (highlight off, price tag and label from its price) and highlights <paramref name="choose"/>.</summary>
    public void SetUpBtnBuyStickman(ChooseStickman? choose)
    {
        foreach (var btn in btnChoose)
        {
            btn.imgClick?.gameObject.SetActive(false);
            btn.imgBuy?.gameObject.SetActive(btn.countCoinBuy >= 1);
            if (btn.txtCoin is not null)
                btn.txtCoin.text = btn.countCoinBuy.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        choose?.imgClick?.gameObject.SetActive(true);
    }
}
