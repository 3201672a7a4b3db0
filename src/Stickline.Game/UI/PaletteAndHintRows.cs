using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The settings card's rows for the colour-blind palette and "Show hints again": what their buttons do and
/// what their texts say.
/// </summary>
public sealed class PaletteAndHintRows : Component
{
    public Text? hintsNote;
    /// <summary>The caption of "Show hints again"'s button: what a press does, then that it is done.</summary>
    public Text? hintsButton;
    private bool hintsReset;

    public const string ShowHints = "Show hints again";
    public const string HintsOnce = "each tip once more";
    public const string HintsReset = "they will show again";

    public void ToggleColourBlind() => ColourPalette.Set(world, !ColourPalette.ColourBlind(world));

    public void ShowHintsAgain()
    {
        MatchHints.ShowAgain(world);
        hintsReset = true;
    }

    // Each visit to the home panel starts with the plain note.
    protected override void OnEnable() => hintsReset = false;

    protected override void Update()
    {
        if (hintsNote is not null)
            hintsNote.text = hintsReset ? HintsReset : HintsOnce;
        if (hintsButton is not null)
            hintsButton.text = hintsReset ? "DONE" : "SHOW";
    }
}
