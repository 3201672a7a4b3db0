using System.Globalization;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>Hands the canvas to the UI manager when both exist.</summary>
public sealed class UIManagerLink : Component
{
    protected override void Awake() => UIManager.Of(world).MainCanvas = GetComponent<MainCanvas>();
}

/// <summary>Shows the level to play on the home panel.</summary>
public sealed class HomeLevelLabel : Component
{
    public Text? text;
    private int shown = int.MinValue;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var level = LevelManager.Of(world).level;
        if (text is null || level == shown)
            return;
        shown = level;
        text.text = "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
    }
}
