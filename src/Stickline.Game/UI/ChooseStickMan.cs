using System.Globalization;
using Stickline.Engine;
using static Stickline.Game.ManagerObject;

namespace Stickline.Game;

/// <summary>
/// One character button of the shop. Its index among its siblings is its identity: in the preference store
/// ("Character" and the index) and in the canvas's list of bought characters.
/// </summary>
public sealed class ChooseStickMan : Component
{
    public const string KeyPrefix = "Character";

    public StickManStyle stickManStyle;
    public Transform? stickManIdle;
    public pnBuyStickMan? pnBuyStickMan;
    /// <summary>Selection highlight.</summary>
    public Image? imgClick;
    /// <summary>Price tag, hidden once the character is bought.</summary>
    public Image? imgBuy;
    public int countCoinBuy;
    /// <summary>Price label.</summary>
    public Text? txtCoin;
    public Transform? parentShopCharacter;

    /// <summary>What the scene does after a press chose a bought character, and after a purchase (sounds).</summary>
    public Action? onChosen;
    public Action? onBought;

    public static string Key(int index) => KeyPrefix + index.ToString(CultureInfo.InvariantCulture);

    public int Index => transform.GetSiblingIndex();

    /// <summary>First activation: a character bought in an earlier run loses its price tag and joins the list.</summary>
    protected override void Awake()
    {
        var i = Index;
        if (PlayerPrefs.GetInt(Key(i)) == 0)
            return;
        imgBuy?.gameObject.SetActive(false);
        MainCanvas.Instance.listCharacterBuy.Add(i);
    }

    /// <summary>A press on the button (the pointer going down, not a completed click).</summary>
    public void OnPointerDown()
    {
        var i = Index;
        var gm = GameManager.Instance;
        var lm = LevelManager.Instance;
        var bought = MainCanvas.Instance.listCharacterBuy;
        if (bought.Contains(i))
        {
            gm.stickManForPlayer = stickManStyle;
            pnBuyStickMan?.SetActiveStickMan(stickManIdle?.gameObject);
            onChosen?.Invoke();
            return;
        }
        // Too few coins: nothing at all, not even a sound.
        if (lm.CountCoin < countCoinBuy)
            return;
        gm.stickManForPlayer = stickManStyle;
        pnBuyStickMan?.SetActiveStickMan(stickManIdle?.gameObject);
        lm.CountCoin -= countCoinBuy;
        UIManager.Instance.SetUpCoin(pnBuyStickMan?.txtCoin);
        imgBuy?.gameObject.SetActive(false);
        // The new balance goes to the file with the bought flag, in one save: a crash before the next
        // pause can no longer leave the character bought and its price unpaid.
        PlayerPrefs.SetInt(Key(i), 1);
        PlayerPrefs.SetInt(GameManager.CoinsKey, lm.CountCoin);
        PlayerPrefs.Save();
        bought.Add(i);
        onBought?.Invoke();
    }
}
