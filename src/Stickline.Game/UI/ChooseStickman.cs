using System.Globalization;
using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>
/// One character button of the shop. Its index among its siblings is its identity: in the preference store
/// ("Character" and the index) and in the canvas's list of bought characters. A press puts the character on
/// the stage; one already owned (or free) becomes the choice at once, any other waits for the shop's BUY.
/// </summary>
public sealed class ChooseStickman : Component
{
    public const string KeyPrefix = "Character";

    public StickmanStyle stickmanStyle;
    public Transform? stickmanIdle;
    public pnBuyStickman? pnBuyStickman;
    /// <summary>Selection highlight.</summary>
    public Image? imgClick;
    /// <summary>Price tag, hidden once the character is bought.</summary>
    public Image? imgBuy;
    public int countCoinBuy;
    /// <summary>Price label.</summary>
    public Text? txtCoin;

    /// <summary>What the scene does after a press chose or showed a character, after a purchase, and when the coins fall short (sounds).</summary>
    public Action? onChosen;
    public Action? onBought;
    public Action? onTooDear;

    public static string Key(int index) => KeyPrefix + index.ToString(CultureInfo.InvariantCulture);

    public int Index => transform.GetSiblingIndex();

    /// <summary>Bought in this run or an earlier one, as the file says (the list fills only when the shop is first opened).</summary>
    public bool IsOwned => MainCanvas.Of(world).listCharacterBuy.Contains(Index) || PlayerPrefs.GetInt(Key(Index)) != 0;

    /// <summary>Coins still missing before it can be bought; 0 when the balance covers it.</summary>
    public int CoinsShort => Math.Max(0, countCoinBuy - LevelManager.Of(world).CountCoin);

    /// <summary>First activation: a character bought in an earlier run loses its price tag and joins the list.</summary>
    protected override void Awake()
    {
        var i = Index;
        if (PlayerPrefs.GetInt(Key(i)) == 0)
            return;
        imgBuy?.gameObject.SetActive(false);
        MainCanvas.Of(world).listCharacterBuy.Add(i);
    }

    /// <summary>A press on the button (the pointer going down, not a completed click): the character goes on the stage.</summary>
    public void OnPointerDown()
    {
        if (MainCanvas.Of(world).listCharacterBuy.Contains(Index) || countCoinBuy <= 0)
        {
            // Owned, or free: nothing to confirm.
            Buy();
            return;
        }
        pnBuyStickman?.Preview(this);
        if (CoinsShort > 0)
            onTooDear?.Invoke();
        else
            onChosen?.Invoke();
    }

    /// <summary>
    /// The shop's BUY for this character: paid and chosen when the coins cover its price; an owned one is
    /// only chosen. False, with the short sound, when the coins fall short.
    /// </summary>
    public bool Buy()
    {
        var i = Index;
        var lm = LevelManager.Of(world);
        var bought = MainCanvas.Of(world).listCharacterBuy;
        if (bought.Contains(i))
        {
            Choose();
            onChosen?.Invoke();
            return true;
        }
        if (lm.CountCoin < countCoinBuy)
        {
            pnBuyStickman?.Preview(this);
            onTooDear?.Invoke();
            return false;
        }
        lm.CountCoin -= countCoinBuy;
        UIManager.Of(world).SetUpCoin(pnBuyStickman?.txtCoin);
        imgBuy?.gameObject.SetActive(false);
        bought.Add(i);
        // The new balance goes to the file with the bought flag and the choice, in one save: a crash
        // before the next pause can no longer leave the character bought and its price unpaid.
        PlayerPrefs.SetInt(Key(i), 1);
        PlayerPrefs.SetInt(GameManager.CoinsKey, lm.CountCoin);
        Choose();
        onBought?.Invoke();
        return true;
    }

    private void Choose()
    {
        GameManager.Of(world).stickmanForPlayer = stickmanStyle;
        PlayerStyleSetting.Store(world, stickmanStyle);
        pnBuyStickman?.Preview(this);
    }
}

/// <summary>
/// The player's chosen character, kept between launches (preference "PlayerStyle": the style's number).
/// Missing: the first character. A stored style that is not owned, or no style at all, is logged and the
/// first character is used; the stored value stays until the player chooses again.
/// </summary>
public static class PlayerStyleSetting
{
    public const string Key = "PlayerStyle";
    public const StickmanStyle First = StickmanStyle.Stickman_Hockey;

    public static void Store(World world, StickmanStyle style)
    {
        world.Prefs.SetInt(Key, (int)style);
        world.Prefs.Save();
    }

    /// <summary>The stored choice, if the shop's buttons say the player owns it.</summary>
    public static StickmanStyle Read(World world, IReadOnlyList<ChooseStickman> buttons)
    {
        if (!world.Prefs.HasKey(Key))
            return First;
        var stored = world.Prefs.GetInt(Key);
        var button = buttons.FirstOrDefault(b => (int)b.stickmanStyle == stored);
        if (button is not null && (button.countCoinBuy <= 0 || world.Prefs.GetInt(ChooseStickman.Key(button.Index)) != 0))
            return button.stickmanStyle;
        var why = button is null ? "no character of the shop" : "a character not bought";
        world.Log.Write($"The preference \"{Key}\" is {stored.ToString(CultureInfo.InvariantCulture)}, {why}; the player's stickmen are {First}.");
        return First;
    }
}
