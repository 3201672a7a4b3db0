using Stickline.Engine;

namespace Stickline.Game;

public sealed partial class pnBuyStickMan
{
    /// <summary>The preview stage, shown while the shop is open.</summary>
    public Transform? buyStickMan;
    public Transform? Stickman_American_footbal;
    public Transform? Stickman_Ballerin;
    public Transform? Stickman_Football;
    public Transform? Stickman_Football_7;
    public Transform? Stickman_Hockey;
    public Transform? Stickman_Referee_01;
    public Transform? Stickman_Referee_02;
    public Transform? Stickman_Sumoist;
    /// <summary>The character buttons, in display order.</summary>
    public List<ChooseStickMan> btnChoose = new();
    /// <summary>The balance shown in the shop.</summary>
    public Text? txtCoin;

    /// <summary>The stage's eight figures, in style order.</summary>
    public IEnumerable<Transform?> Figures()
    {
        yield return Stickman_American_footbal;
        yield return Stickman_Ballerin;
        yield return Stickman_Football;
        yield return Stickman_Football_7;
        yield return Stickman_Hockey;
        yield return Stickman_Referee_01;
        yield return Stickman_Referee_02;
        yield return Stickman_Sumoist;
    }

    /// <summary>Shows one preview figure and hides the other seven.</summary>
    public void SetActiveStickMan(GameObject? g1)
    {
        foreach (var figure in Figures())
            figure?.gameObject.SetActive(false);
        g1?.SetActive(true);
    }

    /// <summary>Refreshes every button (highlight off, price tag and label from its price) and highlights <paramref name="choose"/>.</summary>
    public void SetUpBtnBuyStickMan(ChooseStickMan? choose)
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
