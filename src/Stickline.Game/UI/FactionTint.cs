using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// Keeps a picture in its faction's colour of the palette in use (normal or colour-blind), darkened by
/// <see cref="shade"/>: the home panel's towers and their dotted lines follow the setting as the field does.
/// </summary>
public sealed class FactionTint : Component
{
    public FactionType faction;
    public float shade = 1f;

    private bool? shownColourBlind;

    protected override void OnEnable() => Tint();

    protected override void Update() => Tint();

    private void Tint()
    {
        var on = ColourPalette.ColourBlind(world);
        if (shownColourBlind == on || Factions.Of(faction) is not { } f || UIParts.ImageOf(gameObject) is not { } img)
            return;
        shownColourBlind = on;
        img.color = f.ColourIn(on).Scaled(shade).WithAlpha(img.color.a);
    }
}
