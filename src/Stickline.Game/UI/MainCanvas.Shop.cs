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
        var shop = pnBuyStickMan;
        if (shop is null)
            return;
        shop.gameObject.SetActive(true);
        shop.buyStickMan?.gameObject.SetActive(true);
        UIManager.Of(world).SetUpCoin(shop.txtCoin);
        // The stage opens on the player's choice, with nothing on sale.
        shop.Preview(null);
        if (gm.stickManForPlayer == StickManStyle.unset)
        {
            shop.SetActiveStickMan(shop.Stickman_Hockey?.gameObject);
            return;
        }
        if (shop.transform.childCount == 0)
            return;
        // Every button is visited; should two grant the same style, the last one's figure stays.
        foreach (var child in shop.transform.GetChild(0).Children)
        {
            var choose = child.gameObject.GetComponent<ChooseStickMan>();
            if (choose is not null && choose.stickManStyle == gm.stickManForPlayer)
                shop.SetActiveStickMan(choose.stickManIdle?.gameObject);
        }
    }

    /// <summary>Home leaves the shop: its stage goes with it.</summary>
    private void HideShopStage()
    {
        var stage = pnBuyStickMan?.buyStickMan;
        if (stage is not null && stage.gameObject.activeSelf)
            stage.gameObject.SetActive(false);
    }
}
