/*
 * Builds a full-screen rewarded advertisement in code and runs it. AdOverlayBuilder.Build creates
 * the element tree once, stores the parts that change in the fields of an AdOverlay component, and
 * leaves the tree inactive. Show then starts a timed run, Update redraws it each frame through
 * Refresh, and Close ends it and tells the ad network whether the reward was earned. The run's
 * state is the network reference, the start time, the length and the Completed flag. Show has to
 * set these and activate the object before Refresh, which would otherwise take the ad for
 * finished.
 */
using System.Globalization;
using System.Numerics;
using Stickline.Engine;

using static Stickline.Game.UiCentred;

namespace Stickline.Game;

/// <summary>
/// The local ad network's rewarded ad: a canvas of its own over every other, in reference units of a
/// 1125 × 2436 canvas. A made-up advertisement plays under a countdown; the close button is there from the
/// start, and closing before the end forgoes the reward.
/// </summary>
public static class AdOverlayBuilder
{
    public const int SortingOrder = 1000;

    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Vector2 TopRight = new(1, 0);
    private static readonly Vector2 TopCentre = new(0.5f, 0);
    private static readonly Color Night = Color.FromHex(0x0E1222);
    private static readonly Color Cream = Color.FromHex(0xFFF4E2);
    private static readonly Color Berry = Color.FromHex(0xE2457A);
    private static readonly Color Mint = Color.FromHex(0x39D2B4);
    private static readonly Color Lemon = Color.FromHex(0xFFD23F);
    private static readonly Color Cocoa = Color.FromHex(0x6B3E26);
    private static readonly Color Gold = Color.FromHex(0xFFC83D);

    /// <summary>Builds the overlay, hidden, under <paramref name="parent"/>.</summary>
    public static AdOverlay Build(World w, Transform parent)
    {
        // Paired with EndBuild in the finally block, so a step that throws does not leave the
        // world's build open.
        w.BeginBuild();
        try
        {
            var root = UiKit.Canvas(w, "AdOverlay", SortingOrder, parent);
            var overlay = root.AddComponent<AdOverlay>();
            var t = root.transform;
            UiKit.Fill(t, "Backdrop", Night);

            // The strip above the advertisement: what this is, how long is left, and the way out.
            var tag = Img(t, "AdTag", TopLeft, new Vector2(110, 130), new Vector2(120, 70), Gold, radius: 18);
            Label(tag.transform, "Text", "AD", Centre, Vector2.Zero, new Vector2(120, 70), 46, Night);
            // The caption is a placeholder: Show calls Refresh, which overwrites it with the real
            // time left.
            overlay.countdown = Label(t, "Countdown", "Reward in 5 s", TopLeft, new Vector2(470, 130), new Vector2(560, 90), 54, Color.White, TextAnchor.MiddleLeft);
            var close = Img(t, "btnCloseAd", TopRight, new Vector2(-110, 130), new Vector2(128, 128), Color.FromHex(0xFFFFFF, 0.16f), Sprites.Circle, raycast: true);
            Img(close.transform, "Cross", Centre, Vector2.Zero, new Vector2(64, 64), Color.White, Sprites.Cross);
            overlay.closeButton = close.gameObject.AddComponent<Button>().OnClick(overlay.Close);
            // Kept apart from the button because Refresh recolours this disc, faint white during
            // the countdown and pulsing green once the reward is earned.
            overlay.closeFace = close;

            BuildAdvert(t, overlay);

            // Under the advertisement: the watch so far, and what the viewer gets.
            var track = Img(t, "Track", TopCentre, new Vector2(0, 1990), new Vector2(940, 28), Color.FromHex(0xFFFFFF, 0.18f), radius: 14);
            // Same size as the track and lying exactly over it, so a fillAmount of 0 shows the
            // bare track and 1 covers it.
            var fill = Img(track.transform, "Fill", Centre, Vector2.Zero, new Vector2(940, 28), Gold, radius: 14);
            fill.filled = true;
            fill.fillAmount = 0;
            overlay.progress = fill;
            overlay.status = Label(t, "Status", AdOverlay.WatchingText, TopCentre, new Vector2(0, 2090), new Vector2(1040, 90), 50, Color.FromHex(0xD6DAE3));
            overlay.unitLabel = Label(t, "Unit", string.Empty, TopCentre, new Vector2(0, 2340), new Vector2(1040, 60), 34, Color.FromHex(0x6B7385));

            // Hidden last, when the tree is complete; Show activates it again.
            root.SetActive(false);
            return overlay;
        }
        finally
        {
            w.EndBuild();
        }
    }

    /// <summary>A bakery advertisement: a cake of three layers, sweets bouncing round it and an offer button.</summary>
    private static void BuildAdvert(Transform t, AdOverlay overlay)
    {
        var card = Img(t, "Advert", TopCentre, new Vector2(0, 1080), new Vector2(1010, 1560), Cream, radius: 70);
        var c = card.transform;
        Img(c, "SunLeft", Centre, new Vector2(-280, -520), new Vector2(420, 420), Color.FromHex(0xFFE0B8), Sprites.Circle);
        Img(c, "SunRight", Centre, new Vector2(330, -380), new Vector2(320, 320), Color.FromHex(0xFFD6E4), Sprites.Circle);
        Label(c, "Brand", "CLOUD BAKERY", TopCentre, new Vector2(0, 170), new Vector2(960, 150), 118, Berry, outline: true);
        Label(c, "Pitch", "Bake, stack and share the fluffiest cakes!", TopCentre, new Vector2(0, 290), new Vector2(960, 80), 46, Cocoa);

        // The cake: a plate, three layers and a cherry, the top layer wobbling as it settles.
        var cake = Node(c, "Cake", TopCentre, new Vector2(0, 840), new Vector2(700, 700));
        // Positions are from the centre of the cake node, with y growing downwards. Each layer
        // overlaps its neighbour: Bottom spans y 85 to 235, Cream1 75 to 115 and Middle -50 to 90,
        // so moving one layer alone opens a gap.
        var k = cake.transform;
        Img(k, "Plate", Centre, new Vector2(0, 250), new Vector2(620, 60), Color.FromHex(0xFFFFFF), radius: 30);
        Img(k, "Bottom", Centre, new Vector2(0, 160), new Vector2(520, 150), Cocoa, radius: 40);
        Img(k, "Cream1", Centre, new Vector2(0, 95), new Vector2(540, 40), Color.White, radius: 20);
        Img(k, "Middle", Centre, new Vector2(0, 20), new Vector2(420, 140), Berry, radius: 40);
        Img(k, "Cream2", Centre, new Vector2(0, -45), new Vector2(440, 40), Color.White, radius: 20);
        // Refresh writes this layer's position every frame with the same y of -120; change both
        // together or the layer jumps when the ad is shown. The cherry is its child and so sways
        // with it.
        var top = Img(k, "Top", Centre, new Vector2(0, -120), new Vector2(320, 130), Lemon, radius: 40);
        Img(top.transform, "Cherry", Centre, new Vector2(0, -95), new Vector2(90, 90), Color.FromHex(0xD7263D), Sprites.Circle);
        overlay.wobble = top.GetComponent<RectTransform>();

        // Rest positions, measured from the top centre of the card. The bounce lifts a sweet by up
        // to 60 units from here, so leave that much room above.
        var sweets = new (Vector2 at, Color color, float size)[]
        {
            (new Vector2(-400, 520), Mint, 120), (new Vector2(390, 600), Lemon, 100), (new Vector2(-330, 1000), Berry, 90),
            (new Vector2(360, 1040), Mint, 110), (new Vector2(-120, 470), Berry, 70), (new Vector2(180, 440), Color.FromHex(0x9B51E0), 80),
        };
        var bouncing = new List<RectTransform>();
        foreach (var (at, color, size) in sweets)
        {
            var sweet = Img(c, "Sweet", TopCentre, at, new Vector2(size, size), color, Sprites.Circle);
            // The highlight scales with the sweet: at size 100 it is 30 wide and sits 18 left of
            // and 18 above the centre.
            Img(sweet.transform, "Shine", Centre, new Vector2(-size * 0.18f, -size * 0.18f), new Vector2(size * 0.3f, size * 0.3f), Color.FromHex(0xFFFFFF, 0.6f), Sprites.Circle);
            bouncing.Add(sweet.GetComponent<RectTransform>()!);
        }
        overlay.sweets = bouncing.ToArray();

        Label(c, "Stars", "★★★★★  4.8", TopCentre, new Vector2(0, 1220), new Vector2(900, 80), 54, Color.FromHex(0xE8961C));
        // The offer button reports a click to the network; the ad stays open and its countdown
        // goes on.
        var install = Btn(c, "btnInstall", "PLAY FREE", TopCentre, new Vector2(0, 1380), new Vector2(640, 150), Color.FromHex(0x34C759), overlay.Clicked, fontSize: 76);
        overlay.installButton = install;
    }

    // Elements here are placed by their centre, whatever corner of the parent they hang from.
    private static Button Btn(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action onClick, float fontSize) =>
        Centred(UiKit.Button(parent, name, caption, anchor, position, size, color, onClick, fontSize: fontSize));

    /// <summary>
    /// Moves the pivot to the middle, so that the position given to the button means its centre,
    /// and returns the same component so the call can wrap the creation.
    /// </summary>
    private static T Centred<T>(T c) where T : Component
    {
        c.GetComponent<RectTransform>()!.pivot = Centre;
        return c;
    }
}

/// <summary>The shown rewarded ad: counts down on game time, animates its advertisement, and reports the close.</summary>
public sealed class AdOverlay : Component
{
    public const string WatchingText = "Watch to the end to double your coins";
    public const string EarnedText = "Reward earned! Close the ad to collect it.";

    /// <summary>
    /// Build fills these fields. Refresh checks the texts and pictures for null, so an overlay
    /// lacking some of them still counts down.
    /// </summary>
    public Text? countdown;
    public Text? status;
    public Text? unitLabel;
    public Image? progress;
    public Image? closeFace;
    public Button? closeButton;
    public Button? installButton;
    public RectTransform? wobble;
    public RectTransform[] sweets = Array.Empty<RectTransform>();

    /// <summary>
    /// Set by Show and cleared by Close; null means no ad is running.
    /// </summary>
    private LocalAdNetwork? network;
    /// <summary>
    /// Where each sweet stands without its bounce, in the order of sweets. Refresh adds the bounce
    /// to these, so the movement does not pile up from frame to frame.
    /// </summary>
    private Vector2[] sweetRest = Array.Empty<Vector2>();
    /// <summary>
    /// At least 0.1, because Refresh divides by it.
    /// </summary>
    private float length;
    private float shownAt;

    public bool IsShowing => network is not null && gameObject.activeSelf;

    /// <summary>The countdown has run out: closing now gives the reward.</summary>
    public bool Completed { get; private set; }

    /// <summary>Game seconds left before the reward is earned.</summary>
    public float SecondsLeft => IsShowing ? MathF.Max(0, length - (Time.time - shownAt)) : 0;

    /// <summary>
    /// Starts a fresh run. Zero or negative seconds become 0.1, so even then the ad begins
    /// unfinished and completes on a later frame.
    /// </summary>
    public void Show(LocalAdNetwork from, string adUnitId, float seconds)
    {
        network = from;
        length = MathF.Max(0.1f, seconds);
        shownAt = Time.time;
        Completed = false;
        // Taken at the first showing and kept. By a later one the sweets have been left in
        // mid-bounce, and reading them again would shift their rest positions.
        if (sweetRest.Length != sweets.Length)
        {
            sweetRest = new Vector2[sweets.Length];
            for (var i = 0; i < sweets.Length; i++)
                sweetRest[i] = sweets[i].anchoredPosition;
        }
        if (unitLabel is not null)
            unitLabel.text = "Test advertisement · ad unit " + adUnitId;
        gameObject.SetActive(true);
        // Must follow the activation: SecondsLeft is 0 while the ad is not showing, and Refresh
        // would set Completed at once. Drawing now also keeps the last run's texts off the first
        // frame.
        Refresh();
    }

    /// <summary>The close button: the ad goes, with the reward only if it ran to the end.</summary>
    public void Close()
    {
        // A second press finds the ad no longer showing, so one run reports its close once.
        if (!IsShowing)
            return;
        // The run is ended before the network hears of it, so a handler that shows the next ad
        // straight away does not have it hidden again here.
        var from = network!;
        network = null;
        gameObject.SetActive(false);
        from.NotifyClosed(Completed);
    }

    /// <summary>
    /// Does nothing when no ad is running.
    /// </summary>
    public void Clicked() => network?.NotifyClicked();

    protected override void Update()
    {
        if (IsShowing)
            Refresh();
    }

    private void Refresh()
    {
        var left = SecondsLeft;
        // Completed stays set until the next Show, and Close passes on this flag rather than
        // working out the time itself.
        if (!Completed && left <= 0)
            Completed = true;
        // Rounded up, so 4.2 seconds left reads 5 and the last second reads 1 until the text
        // changes to the earned one.
        if (countdown is not null)
            countdown.text = Completed ? "Reward earned" : "Reward in " + ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture) + " s";
        // The share already watched: with a length of 5 and 2 seconds left it is 0.6.
        if (progress is not null)
            progress.fillAmount = 1 - left / length;
        if (status is not null)
        {
            status.text = Completed ? EarnedText : WatchingText;
            status.color = Completed ? Color.FromHex(0xFFD84A) : Color.FromHex(0xD6DAE3);
        }
        // Seconds since Show; the animations below are functions of it alone, so they do not
        // depend on the frame rate.
        var t = Time.time - shownAt;
        if (closeFace is not null)
            closeFace.color = Completed
                ? Color.FromHex(0x34C759).WithAlpha(0.75f + 0.25f * MathF.Sin(t * 6))
                : Color.FromHex(0xFFFFFF, 0.16f);
        // The absolute sine makes each sweet leave its rest position upwards and drop back, about
        // every 1.2 seconds. The 1.1 per index puts them out of step with one another.
        for (var i = 0; i < sweets.Length && i < sweetRest.Length; i++)
            sweets[i].anchoredPosition = sweetRest[i] + new Vector2(0, -MathF.Abs(MathF.Sin(t * 2.6f + i * 1.1f)) * 60);
        // Sways 14 units to either side, about once in 2.1 seconds.
        if (wobble is not null)
            wobble.anchoredPosition = new Vector2(MathF.Sin(t * 3) * 14, -120);
    }
}
