using Stickline.Engine;

namespace Stickline.Game;

/// <summary>A building's link to its label: the canvas's scaling, the refresh, the line indicators.</summary>
public sealed class BuildingLabel
{
    public const int IndicatorCount = 3;

    private readonly BuildingController b;

    public BuildingLabel(BuildingController building) => b = building;

    /// <summary>The label's canvas scales with the screen height against the reference resolution.</summary>
    public void FitCanvas()
    {
        var scaler = b.clampNameForBuilding?.canvasBuilding?.gameObject.GetComponent<CanvasScaler>();
        if (scaler is null)
            return;
        scaler.referenceResolution = new System.Numerics.Vector2(1125, 2436);
        scaler.matchWidthOrHeight = 1f;
    }

    /// <summary>Flag position, kind icon and life text, as the label works them out.</summary>
    public void Refresh() => b.clampNameForBuilding?.SetUpTextForBuilding();

    /// <summary>One indicator per line slot: coloured while in use, white while free, hidden beyond capacity.</summary>
    public void ShowLineSlots()
    {
        // Counts outside 0..3 are clamped so the three indicators are never indexed beyond their range.
        var shown = Math.Clamp(b.numberOfLinesSupported, 0, IndicatorCount);
        var used = Math.Clamp(b.numberOfCreatedLines, 0, IndicatorCount);
        var indicators = b.indicators;
        var count = Math.Min(IndicatorCount, indicators.Count);
        for (var i = 0; i < count; i++)
        {
            var indicator = indicators[i];
            if (indicator.activeSelf != i < shown)
                indicator.SetActive(i < shown);
            var img = UIParts.ImageOf(indicator);
            if (img is not null)
                img.color = i < used && b.MaterialOfBuilding is not null ? b.MaterialOfBuilding.color : Color.White;
        }
    }
}
