using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The part of the settings drawer beyond the sound switch (the focus switch and the keys): shown only while
/// the drawer is out, so that the tucked drawer stays hidden behind its button.
/// </summary>
public sealed class SettingsCard : Component
{
    public GameObject? card;

    protected override void Update()
    {
        var open = FunctionsAndParameters.countClickSetting % 2 == 1;
        if (card is not null && card.activeSelf != open)
            card.SetActive(open);
    }
}

/// <summary>The "pause when away" switch's picture: a ring while on, a red cross while off.</summary>
public sealed class FocusLossMark : Component
{
    public Image? image;
    public Text? state;
    public Sprite onSprite = Sprites.Ring;
    public Sprite offSprite;

    protected override void Update()
    {
        var on = FocusLossSetting.PausesOnFocusLoss(world);
        if (image is not null)
        {
            image.sprite = on ? onSprite : offSprite;
            image.color = on ? Color.White : Color.FromHex(0xFF5A5A);
        }
        if (state is not null)
            state.text = on ? "ON" : "OFF";
    }
}
