/*
 * Drives the character shop and checks that the coins, the owned characters, the chosen style, the
 * stage figure and the price tags agree, both on screen and after a restart. Each test works on a
 * preference file in a temporary folder of its own: Launch starts a game on it, and OnDisk reads
 * it back through a fresh store. Pressing a priced character not yet owned only puts it on the
 * stage; BUY then takes the coins and makes it the choice. The canvas and shop are found through
 * World.Current, so Launch has to come before they are used.
 */
using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game.Tests;

public sealed class ShopTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each theory row gets its
    /// own folder and starts with no preference file.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "stickline-shop-" + Guid.NewGuid().ToString("N"));

    public ShopTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string PrefsPath => Path.Combine(folder, "prefs.json");

    /// <summary>A game on the preference file of this test, as a launch of the application would be.</summary>
    private GameWorld Launch() => new(prefs: PreferenceStore.Open(PrefsPath, new Log()));

    /// <summary>What is in the file now, read as the next launch would read it.</summary>
    private PreferenceStore OnDisk() => PreferenceStore.Open(PrefsPath, new Log());

    /// <summary>
    /// Looked up on each read, not stored, so after a second Launch the same property gives the
    /// canvas of the new game.
    /// </summary>
    private static MainCanvas Mc => MainCanvas.Of(World.Current);
    private static pnBuyStickman Shop => Mc.pnBuyStickman!;

    private static ChooseStickman ButtonOf(StickmanStyle style) => Shop.btnChoose.Single(b => b.stickmanStyle == style);

    /// <summary>
    /// Tries the style numbers 0 to 7 and relies on Figures() being in that same order. Single
    /// throws when no figure or more than one is active, so each use also checks that exactly one
    /// is on the stage.
    /// </summary>
    private static StickmanStyle ShownFigure() =>
        Enumerable.Range(0, 8).Select(i => (StickmanStyle)i).Single(s => Shop.Figures().ElementAt((int)s)!.gameObject.activeSelf);

    /// <summary>
    /// Replaces the balance before the shop opens, so a test that wants to keep a loaded balance
    /// has to pass that balance in. The click handler is called directly; only the home button test
    /// goes through the pointer.
    /// </summary>
    private static void OpenShop(GameWorld g, int coins)
    {
        g.Lm.CountCoin = coins;
        Mc.ClickShowShopBuyCharacterPlayer();
        g.Step();
    }

    /// <summary>Puts the pointer down on a character button and lifts it again, as a finger would.</summary>
    private static void Press(GameWorld g, ChooseStickman button)
    {
        // The point to press is read from screenRect, so the layout has to be brought up to date
        // first.
        g.World.UI.Layout();
        var at = button.GetComponent<RectTransform>()!.screenRect.center;
        g.Pointer.Press(at).Wait(1).Release();
        g.Step(3);
    }

    [Fact]
    public void The_home_button_opens_the_shop_on_the_players_first_character_with_every_price_on_show()
    {
        using var g = Launch();
        var home = Mc.pnHome!.GetComponentsInChildren<Button>().Single(b => b.name == "btnShop");
        g.World.UI.Layout();
        g.Pointer.Press(home.GetComponent<RectTransform>()!.screenRect.center).Wait(1).Release();
        g.Step(3);

        Assert.True(Shop.gameObject.activeSelf);
        Assert.True(Shop.buyStickman!.gameObject.activeSelf);
        Assert.False(Mc.pnHome.gameObject.activeSelf);
        Assert.False(g.Gm.environmentMap!.gameObject.activeSelf);
        // With no preference file yet, the game starts with 20 coins.
        Assert.Equal("20", Shop.txtCoin!.text);
        Assert.Equal(StickmanStyle.Stickman_Hockey, ShownFigure());
        Assert.All(Shop.btnChoose, b => Assert.Equal(b.countCoinBuy >= 1, b.imgBuy!.gameObject.activeSelf));
        Assert.All(Shop.btnChoose, b => Assert.Equal(b.countCoinBuy.ToString(System.Globalization.CultureInfo.InvariantCulture), b.txtCoin!.text));
        // The first character is free and already chosen, but it is not listed as bought.
        Assert.Empty(Mc.listCharacterBuy);

        Mc.ClickBackHome();
        Assert.False(Shop.buyStickman.gameObject.activeSelf);
        Assert.False(Shop.gameObject.activeSelf);
        Assert.True(Mc.pnHome.gameObject.activeSelf);
    }

    /// <summary>Presses the character, then the BUY under the stage, as a player buys one.</summary>
    private static void PressAndBuy(GameWorld g, ChooseStickman button)
    {
        Press(g, button);
        PressBuy(g);
    }

    private static void PressBuy(GameWorld g)
    {
        g.World.UI.Layout();
        // btnBuy is the object that gets shown and hidden; the press needs the rectangle of the
        // one Button found in it.
        var face = Shop.btnBuy!.GetComponentsInChildren<Button>().Single();
        g.Pointer.Press(face.GetComponent<RectTransform>()!.screenRect.center).Wait(1).Release();
        g.Step(3);
    }

    /// <summary>
    /// The price is 80: 100 leaves 20 and 80 leaves 0, while 50 and 79 buy nothing and stay whole.
    /// </summary>
    [Theory]
    // Enough coins, exactly enough, too few by 30 and by 1.
    [InlineData(100, 20)]
    [InlineData(80, 0)]
    [InlineData(50, 50)]
    [InlineData(79, 79)]
    public void A_press_shows_the_character_and_only_BUY_pays_for_it_when_the_coins_cover_its_price(int coins, int left)
    {
        using var g = Launch();
        OpenShop(g, coins);
        var button = ButtonOf(StickmanStyle.Stickman_American_footbal);
        var audio = (SilentAudioBackend)g.World.Audio;
        audio.Calls.Clear();
        Press(g, button);

        // On the stage with its name, nothing paid, nothing chosen.
        Assert.Equal(StickmanStyle.Stickman_American_footbal, ShownFigure());
        Assert.Equal("LINEBACKER", Shop.transform.Find("Name")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal(coins, g.Lm.CountCoin);
        Assert.Equal(StickmanStyle.Stickman_Hockey, g.Gm.stickmanForPlayer);
        Assert.DoesNotContain(button.Index, Mc.listCharacterBuy);
        // The limit is inclusive: a balance of exactly 80 is enough.
        var affordable = coins >= 80;
        Assert.Equal(affordable, Shop.btnBuy!.activeSelf);
        // The label is filled in even when BUY itself stays hidden for lack of coins.
        Assert.Equal("BUY 80", Shop.txtBuy!.text);
        Assert.Equal(!affordable, Shop.txtNeed!.gameObject.activeSelf);
        if (!affordable)
            Assert.Equal(80 - coins == 1 ? "NEED 1 MORE COIN" : $"NEED {80 - coins} MORE COINS", Shop.txtNeed.text);
        Assert.Equal(new[] { affordable ? "play click" : "play denied" }, audio.Calls);

        audio.Calls.Clear();
        // BUY, pressed when it is shown; a short balance is answered by the stage's message, never by a purchase.
        if (affordable)
            PressBuy(g);
        else
            Shop.ClickBuyStickman();
        Assert.Equal(left, g.Lm.CountCoin);
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), Shop.txtCoin!.text);
        var chosen = affordable ? StickmanStyle.Stickman_American_footbal : StickmanStyle.Stickman_Hockey;
        Assert.Equal(chosen, g.Gm.stickmanForPlayer);
        // A purchase shows in three places that have to agree: the list of bought characters, the
        // hidden price tag, and a stored 1 under the key made from the button's index.
        Assert.Equal(affordable, Mc.listCharacterBuy.Contains(button.Index));
        Assert.Equal(!affordable, button.imgBuy!.gameObject.activeSelf);
        Assert.Equal(affordable ? 1 : 0, g.World.Prefs.GetInt(ChooseStickman.Key(button.Index)));
        // Hidden in both outcomes: after a purchase there is nothing left to buy, and with too few
        // coins it was not shown at all.
        Assert.False(Shop.btnBuy.activeSelf);
        Assert.Equal(affordable ? new[] { "play click", "play coin" } : new[] { "play denied" }, audio.Calls);

        // The next match sends the player's stickmen out in the chosen style, never in one only looked at.
        Mc.ClickBackHome();
        g.Play(1);
        Assert.All(g.Buildings.Where(b => b.type == FactionType.Player), b => Assert.Equal(chosen, b.stickmanType));
    }

    [Fact]
    public void Leaving_the_shop_while_looking_at_a_character_keeps_the_choice_and_reopens_on_it()
    {
        using var g = Launch();
        OpenShop(g, 100);
        Press(g, ButtonOf(StickmanStyle.Stickman_sumoist));
        Mc.ClickBackHome();
        OpenShop(g, 100);
        // 100 coins were enough for BUY to be offered on the sumo, so a stage that was not reset
        // on reopening would still show that figure and the button.
        Assert.Equal(StickmanStyle.Stickman_Hockey, ShownFigure());
        Assert.False(Shop.btnBuy!.activeSelf);
        Assert.False(Shop.txtNeed!.gameObject.activeSelf);
    }

    [Fact]
    public void A_bought_character_pressed_again_becomes_the_choice_without_taking_coins()
    {
        using var g = Launch();
        OpenShop(g, 100);
        var striker = ButtonOf(StickmanStyle.Stickman_Football);
        var sumo = ButtonOf(StickmanStyle.Stickman_sumoist);
        PressAndBuy(g, striker);
        Press(g, ButtonOf(StickmanStyle.Stickman_Hockey));
        // The striker costs 30, so 100 becomes 70, and going back to the free first character
        // takes nothing.
        Assert.Equal(70, g.Lm.CountCoin);
        Assert.Equal(StickmanStyle.Stickman_Hockey, g.Gm.stickmanForPlayer);

        // An owned character becomes the choice on the press itself, with no BUY, whereas the sumo
        // pressed next is not owned and must leave that choice alone.
        Press(g, striker);
        Press(g, sumo);
        Assert.Equal(70, g.Lm.CountCoin);
        Assert.Equal(StickmanStyle.Stickman_Football, g.Gm.stickmanForPlayer);
        // The sumo is only looked at: on the stage, not chosen.
        Assert.Equal(StickmanStyle.Stickman_sumoist, ShownFigure());
        // Pressing an owned character again must not list it a second time.
        Assert.Equal(1, Mc.listCharacterBuy.Count(i => i == striker.Index));
        // The highlight follows the choice.
        Assert.True(striker.imgClick!.gameObject.activeSelf);
        Assert.All(Shop.btnChoose.Where(b => b != striker), b => Assert.False(b.imgClick!.gameObject.activeSelf));
    }

    [Fact]
    public void A_purchase_is_on_disk_with_its_price_paid_even_if_the_game_dies_right_after_it()
    {
        int index;
        // The index is copied out of the block because the button belongs to a world that is
        // disposed at its end, while the key on disk is made from the number alone.
        using (var g = Launch())
        {
            OpenShop(g, 45);
            var striker = ButtonOf(StickmanStyle.Stickman_Football);
            index = striker.Index;
            PressAndBuy(g, striker);
            Assert.Equal(15, g.Lm.CountCoin);
            // No pause and no quit: the process is gone here.
        }
        var disk = OnDisk();
        Assert.Equal(1, disk.GetInt(ChooseStickman.Key(index)));
        // Both halves must be saved: the character without the 45 - 30 = 15 would be free after a
        // crash, and the coins without the character would be lost.
        Assert.Equal(15, disk.GetInt(GameManager.CoinsKey));
    }

    [Fact]
    public void Spending_every_coin_leaves_none_at_the_next_start()
    {
        using (var g = Launch())
        {
            OpenShop(g, 80);
            PressAndBuy(g, ButtonOf(StickmanStyle.Stickman_American_footbal));
            Assert.Equal(0, g.Lm.CountCoin);
            g.World.Quit();
        }
        using var again = Launch();
        // A stored 0 must be told apart from no stored value, which would give the 20 coins of a
        // first start.
        Assert.Equal(0, again.Lm.CountCoin);
        Assert.Equal("0", Mc.pnHome!.txtCountCoin!.text);
    }

    [Fact]
    public void After_a_restart_bought_characters_keep_their_tags_hidden_and_the_choice_is_kept()
    {
        int bought;
        using (var g = Launch())
        {
            OpenShop(g, 200);
            var ballerina = ButtonOf(StickmanStyle.Stickman_Ballerin);
            bought = ballerina.Index;
            PressAndBuy(g, ballerina);
            Assert.Equal(StickmanStyle.Stickman_Ballerin, g.Gm.stickmanForPlayer);
            // Only looked at: not the choice.
            Press(g, ButtonOf(StickmanStyle.Stickman_sumoist));
            // No pause and no quit: the choice is on disk already.
        }
        using var again = Launch();
        Assert.Equal(StickmanStyle.Stickman_Ballerin, again.Gm.stickmanForPlayer);
        Assert.Equal(80, again.Lm.CountCoin);
        // Passes the loaded balance back in, because OpenShop would otherwise overwrite the 200 -
        // 120 = 80 that came from the file.
        OpenShop(again, again.Lm.CountCoin);
        Assert.Equal(StickmanStyle.Stickman_Ballerin, ShownFigure());
        Assert.Equal(new[] { bought }, Mc.listCharacterBuy);
        // A tag is hidden for two separate reasons: the character was bought, or it has no price.
        Assert.All(Shop.btnChoose, b => Assert.Equal(b.Index != bought && b.countCoinBuy >= 1, b.imgBuy!.gameObject.activeSelf));

        // Choosing the first character again costs nothing and is kept too.
        Press(again, ButtonOf(StickmanStyle.Stickman_Hockey));
        Assert.Equal(80, again.Lm.CountCoin);
        Assert.Equal((int)StickmanStyle.Stickman_Hockey, OnDisk().GetInt(PlayerStyleSetting.Key));
    }

    [Theory]
    // A style never bought, a number no style has, a negative one.
    [InlineData((int)StickmanStyle.Stickman_sumoist, "a character not bought")]
    [InlineData(8, "no character of the shop")]
    [InlineData(-1, "no character of the shop")]
    public void A_stored_choice_the_player_does_not_own_gives_the_first_character_and_one_log_line(int stored, string why)
    {
        // Written before Launch, so it is what the game reads at its start. It holds no entry for
        // a bought character, which is why the valid style number in the first row is refused too.
        File.WriteAllText(PrefsPath, "{\"PlayerStyle\": " + stored + ", \"Coins\": 5}");
        using var g = Launch();
        Assert.Equal(StickmanStyle.Stickman_Hockey, g.Gm.stickmanForPlayer);
        Assert.Single(g.World.Log.Lines, l => l.Contains("\"PlayerStyle\"") && l.Contains(why));
        // The value stays until the player chooses again.
        Assert.Equal(stored, g.World.Prefs.GetInt(PlayerStyleSetting.Key));
        // A refused style does not spoil the rest of the file: the coins beside it are still
        // loaded.
        Assert.Equal(5, g.Lm.CountCoin);
    }

    [Fact]
    public void Refreshing_the_buttons_shows_every_priced_tag_bought_or_not_and_highlights_one()
    {
        using var g = Launch();
        OpenShop(g, 100);
        var striker = ButtonOf(StickmanStyle.Stickman_Football);
        PressAndBuy(g, striker);
        Assert.False(striker.imgBuy!.gameObject.activeSelf);
        var sumo = ButtonOf(StickmanStyle.Stickman_sumoist);
        // This call goes by price alone: the striker's tag, hidden by the purchase, comes back,
        // and the free character's stays hidden. The highlight goes to the button passed in,
        // although the sumo is neither bought nor chosen.
        Shop.SetUpBtnBuyStickman(sumo);
        Assert.True(striker.imgBuy.gameObject.activeSelf);
        Assert.False(ButtonOf(StickmanStyle.Stickman_Hockey).imgBuy!.gameObject.activeSelf);
        Assert.Equal(new[] { sumo }, Shop.btnChoose.Where(b => b.imgClick!.gameObject.activeSelf));
    }

    [Fact]
    public void Each_portrait_figure_stands_in_its_button_and_the_chosen_figure_on_the_stage()
    {
        using var g = Launch();
        OpenShop(g, 20);
        g.Step();
        var cam = g.World.MainCamera!;
        var stage = Shop.buyStickman!;
        foreach (var b in Shop.btnChoose)
        {
            var rect = b.transform.Find("Portrait")!.gameObject.GetComponent<RectTransform>()!.screenRect;
            // Button and figure are separate objects, one in the interface and one in the 3D
            // stage, paired only by the index in the anchor's name. The figure's position is
            // therefore projected to the screen to compare the two.
            var anchor = stage.Find("Portrait" + b.Index)!;
            var centre = cam.WorldToScreenPoint(anchor.position);
            Assert.True(centre.Z > 0, "behind the camera");
            Assert.Equal(rect.center.X, centre.X, 0.5f);
            Assert.Equal(rect.center.Y, centre.Y, 0.5f);
            // One unit of the anchor spans the rectangle's height on screen.
            var up = anchor.up * anchor.localScale.Y * 0.5f;
            // The offset is half the anchor's height along its own up direction, so the two
            // projected points lie one full anchor height apart, and their distance in pixels must
            // match the rectangle's height within 1.
            var top = cam.WorldToScreenPoint(anchor.position + up);
            var bottom = cam.WorldToScreenPoint(anchor.position - up);
            Assert.Equal(rect.height, Vector2.Distance(new Vector2(top.X, top.Y), new Vector2(bottom.X, bottom.Y)), 1f);
            // It faces the eye: the figure shows its front, not its back.
            Assert.True(Vector3.Dot(anchor.forward, Vector3.Normalize(cam.transform.position - anchor.position)) > 0.99f);
        }
        // The card sheet spans its rectangle from side to side.
        var sheetRect = Shop.transform.Find("Sheet")!.gameObject.GetComponent<RectTransform>()!.screenRect;
        var sheet = stage.Find("Sheet")!;
        // The sheet's scale stands for its height, so the width is that scale times the
        // rectangle's width over height. A 300 by 200 rectangle gives 1.5 times the scale, and
        // half of it, 0.75, reaches from the centre to each side.
        var half = sheet.right * sheet.localScale.X * (sheetRect.width / sheetRect.height) * 0.5f;
        var left = cam.WorldToScreenPoint(sheet.position - half);
        var right = cam.WorldToScreenPoint(sheet.position + half);
        Assert.Equal(sheetRect.x, left.X, 1f);
        Assert.Equal(sheetRect.x + sheetRect.width, right.X, 1f);
        // The shown stage figure is on screen above the name plate, and nothing on the stage is a stickman that could walk or fight.
        var figure = cam.WorldToScreenPoint(Shop.FigureOf(StickmanStyle.Stickman_Hockey)!.position);
        // Screen Y grows downwards here, so a figure above the name plate has a Y between 0 and
        // the plate's top edge.
        Assert.InRange(figure.Y, 0, Shop.transform.Find("Name")!.gameObject.GetComponent<RectTransform>()!.screenRect.y);
        // Inactive objects are included, so the figures not on show are checked as well.
        Assert.Empty(stage.gameObject.GetComponentsInChildren<StickmanController>(includeInactive: true));
        Assert.Empty(stage.gameObject.GetComponentsInChildren<Collider>(includeInactive: true));
    }
}
