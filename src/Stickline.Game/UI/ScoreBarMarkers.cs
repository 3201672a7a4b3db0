using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// Puts each faction's marker on its band of the score bar, so the bands read by shape as well as colour.
/// A band too narrow for its marker shows none.
/// </summary>
public sealed class ScoreBarMarkers : Component
{
    public pnGamePlay? panel;
    public RectTransform? track;
    public readonly List<(FactionType faction, Image marker)> markers = new();

    protected override void Update()
    {
        if (panel is null || track is null)
            return;
        var width = track.sizeDelta.X;
        var below = 0f;
        foreach (var (faction, marker) in markers)
        {
            var f = Factions.Of(faction);
            var fill = f?.scoreBar?.Invoke(panel)?.fillAmount ?? below;
            var band = (fill - below) * width;
            var size = marker.GetComponent<RectTransform>()!;
            var show = band >= size.sizeDelta.X + 12;
            if (marker.gameObject.activeSelf != show)
                marker.gameObject.SetActive(show);
            if (show)
                size.anchoredPosition = new Vector2(((below + fill) / 2 - 0.5f) * width, 0);
            below = Math.Max(below, fill);
        }
    }
}
