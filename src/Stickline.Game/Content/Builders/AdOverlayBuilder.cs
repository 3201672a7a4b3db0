using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The local ad network's rewarded ad: a canvas of its own over every other, in reference units of a
/// 1125 × 2436 canvas. A made-up advertisement plays under a countdown; the close button is there from the
/// start, and closing before the end forgoes the reward.
/// </summary>
public static class AdOverlayBuilder
{
    public const int SortingOrder = 1000;

    private static readonly Color Night = Color.FromHex(0x0E1222);
    private static readonly Color Cream = Color.FromHex(0xFFF4E2);
    private static readonly Color Berry = Color.FromHex(0xE2457A);
    private static readonly Color Mint = Color.FromHex(0x39D2B4);
    private static readonly Color Lemon = Color.FromHex(0xFFD23F);
    private static readonly Color Cocoa = Color.FromHex(0x6B3E26);

    /// <summary>Builds the overlay, hidden, under <paramref name="parent"/>.</summary>
    public static AdOverlay Build(World w, Transform parent)
    {
        w.BeginBuild();
        try
        {
            var root = UiKit.Canvas(w, "AdOverlay", SortingOrder, parent);
            var overlay = root.AddComponent<AdOverlay>();
            var ui = Ui.On(overlay);
            ui.Fill("Backdrop", Night);

            // The strip above the advertisement: what this is, how long is left, and the way out.
            var tag = ui.Img("AdTag", At.TopLeft, new Vector2(110, 130), new Vector2(120, 70), PanelColors.Gold, radius: 18);
            ui.In(tag).Label("Text", "AD", At.Centre, Vector2.Zero, new Vector2(120, 70), 46, Night);
            overlay.countdown = ui.Label("Countdown", "Reward in 5 s", At.TopLeft, new Vector2(470, 130), new Vector2(560, 90), 54, Color.White, TextAnchor.MiddleLeft);
            // No click sound: the advertisement is not the game's.
            overlay.closeButton = ui.Round("btnCloseAd", At.TopRight, new Vector2(-110, 130), 128, Color.FromHex(0xFFFFFF, 0.16f), overlay.Close, click: false);
            overlay.closeFace = overlay.closeButton.GetComponent<Image>();
            ui.In(overlay.closeButton).Img("Cross", At.Centre, Vector2.Zero, new Vector2(64, 64), Color.White, Sprites.Cross);

            BuildAdvert(ui, overlay);

            // Under the advertisement: the watch so far, and what the viewer gets.
            var track = ui.Img("Track", At.Top, new Vector2(0, 1990), new Vector2(940, 28), Color.FromHex(0xFFFFFF, 0.18f), radius: 14);
            var fill = ui.In(track).Img("Fill", At.Centre, Vector2.Zero, new Vector2(940, 28), PanelColors.Gold, radius: 14);
            fill.filled = true;
            fill.fillAmount = 0;
            overlay.progress = fill;
            overlay.status = ui.Label("Status", AdOverlay.WatchingText, At.Top, new Vector2(0, 2090), new Vector2(1040, 90), 50, Color.FromHex(0xD6DAE3));
            overlay.unitLabel = ui.Label("Unit", string.Empty, At.Top, new Vector2(0, 2340), new Vector2(1040, 60), 34, PanelColors.Muted);

            root.SetActive(false);
            return overlay;
        }
        finally
        {
            w.EndBuild();
        }
    }

    /// <summary>A bakery advertisement: a cake of three layers, sweets bouncing round it and an offer button.</summary>
    private static void BuildAdvert(Ui ui, AdOverlay overlay)
    {
        var c = ui.In(ui.Img("Advert", At.Top, new Vector2(0, 1080), new Vector2(1010, 1560), Cream, radius: 70));
        c.Img("SunLeft", At.Centre, new Vector2(-280, -520), new Vector2(420, 420), Color.FromHex(0xFFE0B8), Sprites.Circle);
        c.Img("SunRight", At.Centre, new Vector2(330, -380), new Vector2(320, 320), Color.FromHex(0xFFD6E4), Sprites.Circle);
        c.Label("Brand", "CLOUD BAKERY", At.Top, new Vector2(0, 170), new Vector2(960, 150), 118, Berry, outline: true);
        c.Label("Pitch", "Bake, stack and share the fluffiest cakes!", At.Top, new Vector2(0, 290), new Vector2(960, 80), 46, Cocoa);

        // The cake: a plate, three layers and a cherry, the top layer wobbling as it settles.
        var k = c.In(c.Node("Cake", At.Top, new Vector2(0, 840), new Vector2(700, 700)));
        k.Img("Plate", At.Centre, new Vector2(0, 250), new Vector2(620, 60), Color.FromHex(0xFFFFFF), radius: 30);
        k.Img("Bottom", At.Centre, new Vector2(0, 160), new Vector2(520, 150), Cocoa, radius: 40);
        k.Img("Cream1", At.Centre, new Vector2(0, 95), new Vector2(540, 40), Color.White, radius: 20);
        k.Img("Middle", At.Centre, new Vector2(0, 20), new Vector2(420, 140), Berry, radius: 40);
        k.Img("Cream2", At.Centre, new Vector2(0, -45), new Vector2(440, 40), Color.White, radius: 20);
        var top = k.Img("Top", At.Centre, new Vector2(0, -120), new Vector2(320, 130), Lemon, radius: 40);
        k.In(top).Img("Cherry", At.Centre, new Vector2(0, -95), new Vector2(90, 90), Color.FromHex(0xD7263D), Sprites.Circle);
        overlay.wobble = top.GetComponent<RectTransform>();

        var sweets = new (Vector2 at, Color color, float size)[]
        {
            (new Vector2(-400, 520), Mint, 120), (new Vector2(390, 600), Lemon, 100), (new Vector2(-330, 1000), Berry, 90),
            (new Vector2(360, 1040), Mint, 110), (new Vector2(-120, 470), Berry, 70), (new Vector2(180, 440), Color.FromHex(0x9B51E0), 80),
        };
        var bouncing = new List<RectTransform>();
        foreach (var (at, color, size) in sweets)
        {
            var sweet = c.Img("Sweet", At.Top, at, new Vector2(size, size), color, Sprites.Circle);
            c.In(sweet).Img("Shine", At.Centre, new Vector2(-size * 0.18f, -size * 0.18f), new Vector2(size * 0.3f, size * 0.3f), Color.FromHex(0xFFFFFF, 0.6f), Sprites.Circle);
            bouncing.Add(sweet.GetComponent<RectTransform>()!);
        }
        overlay.sweets = bouncing.ToArray();

        c.Label("Stars", "★★★★★  4.8", At.Top, new Vector2(0, 1220), new Vector2(900, 80), 54, PanelColors.GoldDeep);
        c.FlatButton("btnInstall", "PLAY FREE", At.Top, new Vector2(0, 1380), new Vector2(640, 150), PanelColors.Green, overlay.Clicked, fontSize: 76);
    }
}
