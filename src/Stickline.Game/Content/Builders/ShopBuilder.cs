using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.GameEnums;
using static Stickline.Game.PanelColors;

namespace Stickline.Game;

/// <summary>
/// The character shop: its panel on the main canvas and its preview stage in the scene. The canvas is drawn
/// over the scene, so the panel is see-through where the stage stands: the backdrop, the card sheet, the
/// portraits and the figures are 3D pieces that follow the panel's rectangles (<see cref="ShopStageLayout"/>).
/// Reference units of a 1125 × 2436 canvas, elements placed by their centre.
/// </summary>
public static class ShopBuilder
{
    /// <summary>One character on sale: the style, its name and line on the stage, and its price in coins.</summary>
    public readonly record struct Offer(StickmanStyle style, string name, string line, int price);

    /// <summary>
    /// The characters in display order. A won level pays 10 coins (20 with an ad) and a new player has 20:
    /// the first character is one win away, and each next one costs a few wins more than the last, so a
    /// purchase is always in sight without the whole set coming cheap (94 wins buy all, 47 if every ad is watched).
    /// </summary>
    public static readonly Offer[] Offers =
    {
        new(StickmanStyle.Stickman_Hockey, "HOCKEY", "Quick on the ice", 0),
        new(StickmanStyle.Stickman_Football, "STRIKER", "Never far from the ball", 30),
        new(StickmanStyle.Stickman_Football_7, "SEVEN", "Scores, then celebrates", 50),
        new(StickmanStyle.Stickman_American_footbal, "LINEBACKER", "Built like a wall", 80),
        new(StickmanStyle.Stickman_Ballerin, "BALLERINA", "Light on her toes", 120),
        new(StickmanStyle.Stickman_Referee_01, "REFEREE", "Has a card for you", 160),
        new(StickmanStyle.Stickman_Referee_02, "LINESMAN", "Flag up: offside!", 220),
        new(StickmanStyle.Stickman_sumoist, "SUMO", "Heavy, happy, unstoppable", 300),
    };

    private static readonly Color Owned = Color.FromHex(0x8A93A6);
    private static readonly Color Backdrop = Color.FromHex(0x4361EE);
    private static readonly Color Sheet = Color.FromHex(0xF4F6FB);
    private static readonly Color SheetRim = Color.FromHex(0x2F47C4);

    // Where the stage's pieces stand, from the camera: the farther, the more others cover them.
    private const float BackdropDepth = 40, GlowDepth = 32, RimDepth = 24, SheetDepth = 22, PortraitDepth = 12, SpotDepth = 10;
    /// <summary>A stickman's height in its own units.</summary>
    private const float FigureHeight = 0.8f;

    /// <summary>Builds the shop panel (inactive) under the canvas and its stage (inactive) in the scene.</summary>
    public static pnBuyStickman Build(Transform canvas, MainCanvas mc, Palette palette)
    {
        var w = canvas.gameObject.world;
        var shop = PanelKit.Panel<pnBuyStickman>(canvas, "pnBuyStickMan", out var ui, hide: false);
        var t = shop.transform;

        // The buttons' container must be the panel's first child: a button's index in it is its identity.
        var grid = ui.Node("Characters", At.Bottom, new Vector2(0, -40), new Vector2(1080, 1000), At.Bottom);
        Header(ui, shop, mc);
        var stageWindow = ui.Node("StageSpot", At.Top, new Vector2(0, 1010), new Vector2(520, 520), At.Bottom);
        var glowWindow = ui.Node("StageGlow", At.Top, new Vector2(0, 740), new Vector2(820, 820));
        var plate = shop.gameObject.AddComponent<ShopNamePlate>();
        plate.title = ui.Label("Name", "HOCKEY", At.Top, new Vector2(0, 1222), new Vector2(1000, 120), 92, Color.White, outline: true);
        plate.line = ui.Label("Line", "", At.Top, new Vector2(0, 1300), new Vector2(1000, 60), 46, Color.FromHex(0xDCE4FF));
        plate.shop = shop;
        shop.stageLine = plate.line.gameObject;
        // BUY takes the line's place while a character not yet owned is on the stage.
        var buy = ui.Button("btnBuy", "BUY 0", At.Top, new Vector2(0, 1318), new Vector2(400, 84), Green, shop.ClickBuyStickman, fontSize: 54, depth: 8);
        // The button sits on the still holder: showing it shows the whole of BUY.
        shop.btnBuy = buy.gameObject;
        shop.txtBuy = buy.GetComponentsInChildren<Text>(includeInactive: true).First(t => t.name == "Caption");
        shop.txtNeed = ui.Label("txtNeed", "", At.Top, new Vector2(0, 1296), new Vector2(1000, 70), 52, Color.FromHex(0xFFB4B4), outline: true);
        shop.btnBuy.SetActive(false);
        shop.txtNeed.gameObject.SetActive(false);
        foreach (var o in Offers)
            plate.names[o.style] = (o.name, o.line);
        var sheetRect = SheetRect(t, "Sheet", 1080);
        var rimRect = SheetRect(t, "SheetRim", 1094);

        var stage = new GameObject(w, "buyStickMan");
        var layout = stage.AddComponent<ShopStageLayout>();
        shop.buyStickman = stage.transform;

        var backdrop = Piece(stage.transform, "Backdrop", Mesh.Box, Unlit("Backdrop", Backdrop));
        layout.Add(shop.GetComponent<RectTransform>()!, backdrop.transform, BackdropDepth, stretch: true);
        var glow = new GameObject(w, "Glow", stage.transform);
        layout.Add(glowWindow.GetComponent<RectTransform>()!, glow.transform, GlowDepth);
        foreach (var (size, rgb) in new[] { (1.0f, 0x5673F0u), (0.78f, 0x6A86F4u), (0.56f, 0x829BF7u) })
            Disc(glow.transform, "Ring", new Vector3(0, 0, -size * 0.01f), new Vector2(size, size), Unlit("Glow", Color.FromHex(rgb)));
        SheetPiece(stage.transform, layout, rimRect, "SheetRim", SheetRim, RimDepth);
        SheetPiece(stage.transform, layout, sheetRect, "Sheet", Sheet, SheetDepth);

        var spot = new GameObject(w, "Spot", stage.transform);
        layout.Add(stageWindow.GetComponent<RectTransform>()!, spot.transform, SpotDepth, new Vector2(0.5f, 1));
        Podium(spot.transform);
        var figures = new Dictionary<StickmanStyle, Transform>();
        var dresser = w.FindObjectOfType<GameManager>(includeInactive: true);
        for (var i = 0; i < 8; i++)
        {
            var style = (StickmanStyle)i;
            var holder = new GameObject(w, style.ToString(), spot.transform);
            var sway = holder.AddComponent<StageSway>();
            sway.baseYaw = 18;
            sway.tilt = 12;
            Figure(w, holder.transform, style, dresser, palette, 1f / FigureHeight, Vector3.Zero, i * 0.37f);
            holder.SetActive(false);
            figures[style] = holder.transform;
        }
        foreach (var (style, figure) in figures)
            shop.figures[(int)style] = figure;

        for (var i = 0; i < Offers.Length; i++)
        {
            var choose = CharacterButton(grid.transform, i, Offers[i], shop, mc, out var portrait);
            choose.stickmanIdle = figures[Offers[i].style];
            shop.btnChoose.Add(choose);
            Portrait(w, stage.transform, layout, choose, portrait, dresser, palette, i);
        }
        // Labels and tags from the prices, the player's first character marked.
        shop.SetUpBtnBuyStickman(shop.btnChoose[0]);

        stage.SetActive(false);
        shop.gameObject.SetActive(false);
        return shop;
    }

    // ---- interface -------------------------------------------------------------------------------

    private static void Header(Ui ui, pnBuyStickman shop, MainCanvas mc)
    {
        var back = ui.Round("btnHome", At.TopLeft, new Vector2(105, 130), 136, Glass.WithAlpha(1), mc.ClickBackHome);
        ui.In(back).Label("Arrow", "←", At.Centre, new Vector2(-2, -4), new Vector2(136, 136), 84, Color.White);
        shop.txtCoin = ui.CoinPill("CoinBox");
        ui.Label("Title", "CHARACTERS", At.Top, new Vector2(0, 300), new Vector2(1100, 150), 110, Color.White, outline: true);
    }

    private static GameObject SheetRect(Transform t, string name, float height)
    {
        var go = new GameObject(t.gameObject.world, name, t);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = new Vector2(-24, height);
        return go;
    }

    /// <param name="portrait">The button's place for its portrait, which the stage's 3D figure follows.</param>
    private static ChooseStickman CharacterButton(Transform grid, int index, Offer offer, pnBuyStickman shop, MainCanvas mc, out RectTransform portrait)
    {
        var col = index % 4;
        var row = index / 4;
        var at = new Vector2(-405 + col * 270, 250 + row * 505);
        var hit = new Ui(grid).Img("btn" + offer.name, At.Top, at, new Vector2(256, 480), Color.Clear, raycast: true);
        var b = Ui.On(hit);
        var choose = hit.gameObject.AddComponent<ChooseStickman>();
        choose.stickmanStyle = offer.style;
        choose.countCoinBuy = offer.price;
        choose.pnBuyStickman = shop;
        choose.onChosen = () => mc.SoundsClickBtn(AudioManager.Of(mc.world).clickBtn);
        choose.onBought = () => mc.SoundsClickBtn(AudioManager.Of(mc.world).coin);
        choose.onTooDear = () => mc.SoundsClickBtn(AudioManager.Of(mc.world).denied);
        var button = hit.gameObject.AddComponent<Button>();
        button.onPointerDown.Add(choose.OnPointerDown);

        portrait = b.Node("Portrait", At.Centre, new Vector2(0, -95), new Vector2(236, 236)).GetComponent<RectTransform>()!;
        b.Label("Name", offer.name, At.Centre, new Vector2(0, 68), new Vector2(270, 60), offer.name.Length > 8 ? 36 : 42, Ink);

        var slot = new Vector2(0, 160);
        var size = new Vector2(214, 80);
        b.Label("Owned", "OWNED", At.Centre, slot, size, 36, Owned);
        var mark = b.Img("imgClick", At.Centre, slot, size, Gold, radius: 40);
        b.In(mark).Label("Caption", "✓ IN USE", At.Centre, Vector2.Zero, size, 38, Color.White, outline: true);
        choose.imgClick = mark;
        var tag = b.Img("imgBuy", At.Centre, slot, size, Ink, radius: 40);
        b.In(tag).Coin("Coin", At.Left, new Vector2(44, 0), 58);
        choose.txtCoin = b.In(tag).Label("txtCoin", "0", At.Centre, new Vector2(24, 0), new Vector2(140, 76), 48, Color.White);
        choose.imgBuy = tag;
        var marker = hit.gameObject.AddComponent<ChoiceMarker>();
        marker.choose = choose;
        return choose;
    }

    // ---- stage -----------------------------------------------------------------------------------

    private static void SheetPiece(Transform stage, ShopStageLayout layout, GameObject rect, string name, Color color, float depth)
    {
        var anchor = new GameObject(stage.gameObject.world, name, stage);
        layout.Add(rect.GetComponent<RectTransform>()!, anchor.transform, depth, flat: true);
        var body = Piece(anchor.transform, "Body", Mesh.Box, Unlit(name, color));
        var sheet = anchor.AddComponent<RoundedSheet>();
        sheet.rect = rect.GetComponent<RectTransform>();
        sheet.body = body;
        sheet.radius = 0.07f;
        sheet.topOnly = true;
    }

    /// <summary>A round portrait behind a small figure, following the button's portrait rectangle.</summary>
    private static void Portrait(World w, Transform stage, ShopStageLayout layout, ChooseStickman choose, RectTransform rect, GameManager? dresser, Palette palette, int index)
    {
        var anchor = new GameObject(w, "Portrait" + index, stage);
        layout.Add(rect, anchor.transform, PortraitDepth);
        var face = Unlit("Portrait", Color.FromHex(0xDCE6FF));
        Disc(anchor.transform, "Disc", new Vector3(0, 0, -0.3f), new Vector2(1, 1), face);
        Disc(anchor.transform, "Shadow", new Vector3(0, -0.36f, -0.05f), new Vector2(0.5f, 0.12f), Unlit("Shadow", Color.FromHex(0x1E2230, 0.14f)));
        var holder = new GameObject(w, "Figure", anchor.transform);
        holder.transform.localPosition = new Vector3(0, -0.37f, 0);
        var sway = holder.AddComponent<StageSway>();
        sway.baseYaw = 16;
        sway.amplitude = 8;
        sway.tilt = 8;
        Figure(w, holder.transform, choose.stickmanStyle, dresser, palette, 0.9f / FigureHeight, Vector3.Zero, 1.3f + index * 0.61f);
        var marker = choose.GetComponent<ChoiceMarker>()!;
        marker.portrait = face;
    }

    /// <summary>The round pedestal the chosen character stands on, its top at the anchor: a gold-topped tier on a wider base.</summary>
    private static void Podium(Transform spot)
    {
        Tier(spot, "PodiumTop", new Vector3(0, -0.06f, 0), new Vector3(0.9f, 0.12f, 0.9f), 0xF4F6FB, 0xFFD666);
        Tier(spot, "PodiumBase", new Vector3(0, -0.16f, 0), new Vector3(1.04f, 0.09f, 1.04f), 0x2F47C4, 0x8FA4FF);
    }

    private static void Tier(Transform spot, string name, Vector3 at, Vector3 size, uint side, uint top)
    {
        var r = Piece(spot, name, Mesh.Cylinder, new Material(name + "Side", Color.FromHex(side)));
        r.materials = new[] { r.materials[0], new Material(name + "Top", Color.FromHex(top)) };
        r.transform.localPosition = at;
        r.transform.localScale = size;
        // Leant back like the figure on it, so its top shows.
        r.transform.localEulerAngles = new Vector3(12, 0, 0);
    }

    /// <summary>A stickman of <paramref name="style"/> in the player's blue, posed, with nothing of a walking stickman left on it.</summary>
    private static void Figure(World w, Transform holder, StickmanStyle style, GameManager? dresser, Palette palette, float scale, Vector3 at, float phase)
    {
        var wrapper = w.Instantiate(StickmanTemplates.For(style), holder);
        wrapper.transform.localPosition = at;
        wrapper.transform.localRotation = Quaternion.Identity;
        wrapper.transform.localScale = new Vector3(scale, scale, scale);
        var controller = wrapper.GetComponentInChildren<StickmanController>(includeInactive: true);
        if (controller is not null)
        {
            if (dresser is not null)
                StickmanStyles.Dress(controller, style, palette.blue);
            // A figure on show: it neither walks, nor fights, nor touches anything.
            GameObject.Destroy(controller.gameObject.GetComponent<Rigidbody>());
            GameObject.Destroy(controller.boxStickman);
            GameObject.Destroy(controller);
        }
        GameObject.Destroy(wrapper.GetComponent<ParentOfStickman>());
        ShopPoses.Apply(wrapper, style, phase);
    }

    private static MeshRenderer Piece(Transform parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(parent.gameObject.world, name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.materials = new[] { material };
        return r;
    }

    /// <summary>A flat disc (or ellipse) facing +Z, the eye, <paramref name="size"/> across.</summary>
    private static void Disc(Transform parent, string name, Vector3 at, Vector2 size, Material material)
    {
        var r = Piece(parent, name, Mesh.Cylinder, material);
        r.submeshes = new[] { new Submesh(Mesh.Cylinder, Vector3.Zero, new Vector3(size.X, 0.01f, size.Y), new Vector3(90, 0, 0), 0) };
        r.transform.localPosition = at;
    }

    private static Material Unlit(string name, Color color) => new(name, color) { unlit = true };
}
