using Stickline.Engine;

namespace Stickline.Game;

/// <summary>One cell of the level map: the level it shows this page, and its pieces.</summary>
public sealed class LevelCell : Component
{
    public int level;
    public LevelProgress.Access access;
    public Image? face;
    public Text? number;
    public Image?[] stars = new Image?[StarRules.Most];
    public GameObject? lockIcon;
    public GameObject? selection;
    public Text? difficulty;
}

/// <summary>Says for a few seconds why a press on a locked level played nothing.</summary>
public sealed class LockedNote : Component
{
    public const float Seconds = 2.5f;
    public Text? text;
    /// <summary>What the note covers while it is up.</summary>
    public GameObject? covers;
    private float until = float.NegativeInfinity;

    public bool IsUp => text is not null && text.gameObject.activeSelf;

    public void Show(string message)
    {
        if (text is null)
            return;
        text.text = message;
        text.gameObject.SetActive(true);
        covers?.SetActive(false);
        until = Time.time + Seconds;
    }

    public void Hide()
    {
        text?.gameObject.SetActive(false);
        covers?.SetActive(true);
        until = float.NegativeInfinity;
    }

    protected override void OnEnable() => Hide();

    protected override void Update()
    {
        if (IsUp && Time.time >= until)
            Hide();
    }
}
