/*
 * Runs a rewarded ad on game time and tells the network that opened it whether the reward was
 * earned. Show records the network and start time, then Refresh redraws the panel at once and
 * again from Update while the ad is showing. Refresh latches Completed when time runs out, and
 * Close passes that flag on.
 */
using System.Globalization;
using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The shown rewarded ad: counts down on game time, animates its advertisement, and reports the close.</summary>
public sealed class AdOverlay : Component
{
    public const string WatchingText = "Watch to the end to double your coins";
    public const string EarnedText = "Reward earned! Close the ad to collect it.";

    public Text? countdown;
    public Text? status;
    public Text? unitLabel;
    public Image? progress;
    public Image? closeFace;
    public Button? closeButton;
    public RectTransform? wobble;
    public RectTransform[] sweets = Array.Empty<RectTransform>();

    private LocalAdNetwork? network;
    private Vector2[] sweetRest = Array.Empty<Vector2>();
    private float length;
    private float shownAt;

    public bool IsShowing => network is not null && gameObject.activeSelf;

    /// <summary>The countdown has run out: closing now gives the reward.</summary>
    public bool Completed { get; private set; }

    /// <summary>Game seconds left before the reward is earned.</summary>
    public float SecondsLeft => IsShowing ? MathF.Max(0, length - (Time.time - shownAt)) : 0;

    public void Show(LocalAdNetwork from, string adUnitId, float seconds)
    {
        network = from;
        // The floor of 0.1 keeps the division by length in Refresh away from zero.
        length = MathF.Max(0.1f, seconds);
        shownAt = Time.time;
        Completed = false;
        // Rest positions are read before Refresh first moves the sweets; later shows reuse them,
        // so bounce offsets do not add up.
        if (sweetRest.Length != sweets.Length)
        {
            sweetRest = new Vector2[sweets.Length];
            for (var i = 0; i < sweets.Length; i++)
                sweetRest[i] = sweets[i].anchoredPosition;
        }
        if (unitLabel is not null)
            unitLabel.text = "Test advertisement · ad unit " + adUnitId;
        // Must come before Refresh: while the object is inactive SecondsLeft is 0, which would
        // complete the ad at once.
        gameObject.SetActive(true);
        Refresh();
    }

    /// <summary>The close button: the ad goes, with the reward only if it ran to the end.</summary>
    public void Close()
    {
        if (!IsShowing)
            return;
        var from = network!;
        // Cleared before the network is notified, so a Close made from that callback does nothing
        // and a new Show keeps its network.
        network = null;
        gameObject.SetActive(false);
        from.NotifyClosed(Completed);
    }

    public void Clicked() => network?.NotifyClicked();

    protected override void Update()
    {
        if (IsShowing)
            Refresh();
    }

    private void Refresh()
    {
        var left = SecondsLeft;
        if (!Completed && left <= 0)
            Completed = true;
        // Rounded up, so 4.2 seconds left reads 5 and 0 is never shown.
        if (countdown is not null)
            countdown.text = Completed ? "Reward earned" : "Reward in " + ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture) + " s";
        // Fills as time passes: 12 of 30 seconds left gives 0.6.
        if (progress is not null)
            progress.fillAmount = 1 - left / length;
        if (status is not null)
        {
            status.text = Completed ? EarnedText : WatchingText;
            status.color = Completed ? Color.FromHex(0xFFD84A) : Color.FromHex(0xD6DAE3);
        }
        var t = Time.time - shownAt;
        if (closeFace is not null)
            closeFace.color = Completed
                ? Color.FromHex(0x34C759).WithAlpha(0.75f + 0.25f * MathF.Sin(t * 6))
                : Color.FromHex(0xFFFFFF, 0.16f);
        // Each sweet dips 0 to 60 units below its rest position, out of step with its neighbour by
        // 1.1 radians.
        for (var i = 0; i < sweets.Length && i < sweetRest.Length; i++)
            sweets[i].anchoredPosition = sweetRest[i] + new Vector2(0, -MathF.Abs(MathF.Sin(t * 2.6f + i * 1.1f)) * 60);
        if (wobble is not null)
            wobble.anchoredPosition = new Vector2(MathF.Sin(t * 3) * 14, -120);
    }
}
