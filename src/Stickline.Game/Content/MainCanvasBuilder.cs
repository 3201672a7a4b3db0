using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The main canvas and its panels.</summary>
public static class MainCanvasBuilder
{
    public static MainCanvas Build(World w, Palette palette)
    {
        var root = UiKit.Canvas(w, "MainCanvas", order: 10);
        var mc = root.AddComponent<MainCanvas>();
        mc.attackIcon = Sprites.Sword;
        mc.defenseIcon = Sprites.Shield;
        root.AddComponent<UIManagerLink>();

        mc.pnHome = BuildHome(root.transform, mc);
        mc.pnGamePlay = BuildGamePlay(root.transform, palette);
        mc.pnBuyStickMan = Panel<pnBuyStickMan>(root.transform, "pnBuyStickMan");
        mc.pnPause = Panel<pnPause>(root.transform, "pnPause");
        mc.pnWin = Panel<pnWin>(root.transform, "pnWin");
        mc.pnLose = Panel<pnLose>(root.transform, "pnLose");
        return mc;
    }

    private static T Panel<T>(Transform parent, string name) where T : Component, new()
    {
        var go = new GameObject(parent.gameObject.world, name, parent);
        go.AddComponent<RectTransform>().Stretch();
        var pn = go.AddComponent<T>();
        go.SetActive(false);
        return pn;
    }

    private static pnHome BuildHome(Transform parent, MainCanvas mc)
    {
        var home = Panel<pnHome>(parent, "pnHome");
        var t = home.transform;
        UiKit.Fill(t, "Shade", Color.FromHex(0x10203A, 0.35f), blocksPointer: false);
        UiKit.Label(t, "Title", "STICKLINE", new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(1100, 240), 200, Color.White, outline: true);
        UiKit.Label(t, "Tagline", "draw the lines, take the towers", new Vector2(0.5f, 0.265f), Vector2.Zero, new Vector2(1000, 90), 54, Color.White, outline: true);
        var coinBox = UiKit.Image(t, "CoinBox", new Vector2(1, 0), new Vector2(-40, 60), new Vector2(330, 110), Color.FromHex(0x1E2230, 0.7f), radius: 55);
        coinBox.transform.gameObject.GetComponent<RectTransform>()!.pivot = new Vector2(1, 0);
        UiKit.Image(coinBox.transform, "Coin", new Vector2(0, 0.5f), new Vector2(65, 0), new Vector2(80, 80), Color.White, Sprites.Coin);
        home.txtCountCoin = UiKit.Label(coinBox.transform, "txtCountCoin", "0", new Vector2(0.5f, 0.5f), new Vector2(35, 0), new Vector2(220, 100), 66, Color.White);
        var levelText = UiKit.Label(t, "txtLevel", "", new Vector2(0.5f, 0.74f), Vector2.Zero, new Vector2(800, 100), 64, Color.White, outline: true);
        home.gameObject.AddComponent<HomeLevelLabel>().text = levelText;
        UiKit.Button(t, "btnPlay", "PLAY", new Vector2(0.5f, 0.81f), Vector2.Zero, new Vector2(620, 200), UiKit.Go, () => mc._ClickBtnPlayGame(), Sprites.Play, fontSize: 100);
        return home;
    }

    private static pnGamePlay BuildGamePlay(Transform parent, Palette palette)
    {
        var pn = Panel<pnGamePlay>(parent, "pnGamePlay");
        var t = pn.transform;
        var top = UiKit.Image(t, "TopBar", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1060, 150), Color.FromHex(0x1E2230, 0.55f), radius: 50);
        top.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0);
        var now = UiKit.Image(top.transform, "LevelNow", new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(110, 110), palette.blue.color, Sprites.Circle);
        pn.txtLevelNow = UiKit.Label(now.transform, "txtLevelNow", "1", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110), 60, Color.White);
        var next = UiKit.Image(top.transform, "LevelNext", new Vector2(1, 0.5f), new Vector2(-80, 0), new Vector2(110, 110), Color.FromHex(0x8A93A6), Sprites.Circle);
        pn.txtLevelNext = UiKit.Label(next.transform, "txtLevelNext", "2", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110), 60, Color.White);
        // The bars lie on top of each other and fill from the left: pink at the back, the player's in front.
        var track = UiKit.Image(top.transform, "Track", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 58), Color.FromHex(0xFFFFFF, 0.25f), radius: 29);
        Image Bar(string name)
        {
            var img = UiKit.Image(track.transform, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 58), Color.White, radius: 29);
            img.filled = true;
            img.fillAmount = 0;
            return img;
        }
        pn.imgEnergyPink = Bar("imgEnergyPink");
        pn.imgEnergyYellow = Bar("imgEnergyYellow");
        pn.imgEnergyGreen = Bar("imgEnergyGreen");
        pn.imgEnergyPurple = Bar("imgEnergyPurple");
        pn.imgEnergyPlayer = Bar("imgEnergyPlayer");
        return pn;
    }
}

/// <summary>Hands the canvas to the UI manager when both exist.</summary>
public sealed class UIManagerLink : Component
{
    protected override void Awake() => UIManager.Instance.MainCanvas = GetComponent<MainCanvas>();
}

/// <summary>Shows the level to play on the home panel.</summary>
public sealed class HomeLevelLabel : Component
{
    public Text? text;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (text is not null)
            text.text = "Level " + LevelManager.Instance.level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
