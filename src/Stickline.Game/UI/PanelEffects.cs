using System.Globalization;
using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>A button's face sinks onto its shadow while it is held down.</summary>
public sealed class PressDip : Component
{
    public Button? button;
    public RectTransform? face;
    public Vector2 rest;
    public float depth = 10f;

    protected override void Update()
    {
        if (face is null || button is null)
            return;
        face.anchoredPosition = rest + new Vector2(0, button.isPressed ? depth : 0);
    }
}

/// <summary>Slides an element in from an offset each time it is shown, after an optional delay.</summary>
public sealed class SlideIn : Component
{
    public Vector2 rest;
    public Vector2 offset = new(0, 400);
    public float duration = 0.3f;
    public float delay;
    private float shownAt;

    protected override void OnEnable()
    {
        shownAt = Time.time;
        Pose();
    }

    protected override void Update() => Pose();

    private void Pose()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null)
            return;
        var t = duration <= 0 ? 1 : MathX.Clamp01((Time.time - shownAt - delay) / duration);
        // Ease out with a small overshoot, as casual games pop their cards in.
        var k = 1.7f;
        var u = t - 1;
        var eased = 1 + (k + 1) * u * u * u + k * u * u;
        rt.anchoredPosition = rest + offset * (1 - eased);
    }
}

/// <summary>The in-game pause button works only while the match runs (not in the second before an end panel).</summary>
public sealed class PlayOnlyButton : Component
{
    protected override void Update()
    {
        var b = GetComponent<Button>();
        if (b is not null)
            b.interactable = LevelManager.Of(world).gameState == GameState.Gameplay;
    }
}

/// <summary>
/// The rewarded-ad button stays pressable while no advertisement is ready, since a press is what asks for
/// one; its note says that none is ready, or that one is loading after such a press. Only a canvas with no
/// ad service at all greys it out.
/// </summary>
public sealed class AdReadyButton : Component
{
    public const string NoAdText = "No ad ready yet";
    public const string LoadingText = "Loading an ad...";

    public MainCanvas? canvas;
    public GameObject? note;
    public Text? noteText;

    // Each showing of the panel starts without a request of its own.
    protected override void OnEnable()
    {
        if (canvas is not null)
            canvas.isLoadingAdForOffer = false;
    }

    protected override void Update()
    {
        var mc = canvas ?? MainCanvas.Of(world);
        var ads = mc.rewardedAds;
        var ready = ads.IsRewardedAdReady;
        if (ready)
            mc.isLoadingAdForOffer = false;
        var b = GetComponent<Button>();
        if (b is not null)
            b.interactable = ads is not NoRewardedAds;
        if (note is not null && note.activeSelf == ready)
            note.SetActive(!ready);
        var text = mc.isLoadingAdForOffer ? LoadingText : NoAdText;
        if (noteText is not null && noteText.text != text)
            noteText.text = text;
    }
}

/// <summary>The sound button's mark: white while the sound is on, red while it is off.</summary>
public sealed class SoundMark : Component
{
    public Sprite offSprite;
    public Color onColor = Color.White;
    public Color offColor = Color.FromHex(0xC9CED8);

    protected override void Update()
    {
        var img = GetComponent<Image>();
        if (img is not null)
            img.color = img.sprite == offSprite ? offColor : onColor;
    }
}

/// <summary>Writes the number of the level just played into a text, with a prefix and a suffix.</summary>
public sealed class PlayedLevelLabel : Component
{
    public Text? text;
    public string prefix = "LEVEL ";
    public string suffix = string.Empty;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private int shown = int.MinValue;

    private void Refresh()
    {
        var gm = GameManager.OfOrNull(world);
        if (text is null || gm is null)
            return;
        // A custom or daily map has no level number: its name instead.
        if (CustomPlay.Of(world).Active)
        {
            shown = int.MinValue;
            text.text = CustomPlay.Of(world).Title;
            return;
        }
        var n = gm.levelGame?.levelNumber ?? LevelManager.Of(world).level;
        if (n == shown)
            return;
        shown = n;
        text.text = prefix + n.ToString(CultureInfo.InvariantCulture) + suffix;
    }
}

/// <summary>The settings dialog starts tucked behind its button whenever the home panel is shown.</summary>
public sealed class SettingsDialogRest : Component
{
    public Animator? animator;
    public string restState = "Tucked";

    protected override void OnEnable() => animator?.Play(restState);
}
