using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The settings drawer's rows under the sound switch: the colour-blind palette and "Show hints again". They
/// slide out with the drawer, one under the other, and hide while it is tucked behind its button.
/// </summary>
public sealed class SettingsRows : Component
{
    public RectTransform? drawer;
    public Vector2 shut;
    public Vector2 open;
    /// <summary>How far below the drawer's centre each next row sits once out, in reference units.</summary>
    public float step = 150;
    public readonly List<RectTransform> rows = new();
    public Text? colourBlindCaption;
    public Text? hintsCaption;
    private bool hintsReset;

    public const string ColourBlindOn = "Colour-blind colours: ON";
    public const string ColourBlindOff = "Colour-blind colours: OFF";
    public const string ShowHints = "Show hints again";
    public const string HintsReset = "Hints will show again";

    public void ToggleColourBlind() => ColourPalette.Set(world, !ColourPalette.ColourBlind(world));

    public void ShowHintsAgain()
    {
        MatchHints.ShowAgain(world);
        hintsReset = true;
    }

    protected override void OnEnable() => hintsReset = false;

    protected override void Update()
    {
        if (drawer is null)
            return;
        var span = open.Y - shut.Y;
        var openness = span == 0 ? 0 : MathX.Clamp01((drawer.anchoredPosition.Y - shut.Y) / span);
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var show = openness > 0.05f;
            if (row.gameObject.activeSelf != show)
                row.gameObject.SetActive(show);
            row.anchoredPosition = new Vector2(row.anchoredPosition.X, step * (i + 1) * openness);
        }
        if (colourBlindCaption is not null)
            colourBlindCaption.text = ColourPalette.ColourBlind(world) ? ColourBlindOn : ColourBlindOff;
        if (hintsCaption is not null)
            hintsCaption.text = hintsReset ? HintsReset : ShowHints;
    }
}
