using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The player's statistics page: its lines are filled from the stored figures each time it is shown.</summary>
public sealed class pnStats : Component
{
    public readonly List<Text> lines = new();

    protected override void OnEnable()
    {
        var shown = PlayerStatistics.Lines(world);
        for (var i = 0; i < lines.Count; i++)
            lines[i].text = i < shown.Count ? shown[i] : "";
    }
}
