using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>Opening and leaving the character shop.</summary>
public sealed partial class MainCanvas
{
    /// <summary>The home panel's shop button: the shop and its stage with the player's current choice on it.</summary>
    public void ClickShowShopBuyCharacterPlayer()
    {
        var gm = GameManager.Of(world);
        gm.environmentMap?.gameObject.SetActive(false);
        pnHome?.gameObject.SetActive(false);
        var shop = pnBuyStickman;
        if (shop is null)
            return;
        shop.gameObject.SetActive(true);
        shop.buyStickman?.gameObject.SetActive(true);
        UIManager.Of(world).SetUpCoin(shop.txtCoin);
        // The stage opens on the player's choice, with nothing on sale.
        shop.Preview(null);
        if (gm.stickmanForPlayer == StickmanStyle.unset)
        {
            shop.SetActiveStickman(shop.FigureOf(StickmanStyle.Stickman_Hockey)?.gameObject);
            return;
        }
        if (shop.transform.childCount == 0)
            return;
        // Every button is visited; should two grant the same style, the last one's figure stays.
        foreach (var child in shop.transform.GetChild(0).Children)
        {
            var choose = child.gameObject.GetComponent<ChooseStickman>();
            if (choose is not null && choose.stickmanStyle == gm.stickmanForPlayer)
                shop.SetActiveStickman(choose.stickmanIdle?.gameObject);
        }
    }

    /// <summary>Home leaves the shop: its stage goes with it.</summary>
    private void HideShopStage()
    {
        var stage = pnBuyStickman?.buyStickman;
        if (stage is not null && stage.gameObject.activeSelf)
            stage.gameObject.SetActive(false);
    }
}
