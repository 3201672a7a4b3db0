using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// Puts each faction's marker on its band of the score bar, so the bands read by shape as well as colour.
/// A band too narrow for its marker shows none.
/// </summary>
public sealed class ScoreBarMarkers : Component
{
    public pnGameplay? panel;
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

/// <summary>
/// The match clock in the top bar: the match time (pauses do not count) against the level's par time, the
/// time star's goal; it turns red once the par time has passed.
/// </summary>
public sealed class MatchClock : Component
{
    public Text? text;
    public Image? icon;
    public Color inPar = Color.White;
    public Color overPar = Color.FromHex(0xFF8A8A);
    private int shownSecond = -1;
    private float shownPar = -1;

    protected override void Update()
    {
        if (text is null)
            return;
        var seconds = MatchStats.Of(world).seconds;
        var par = GameManager.OfOrNull(world)?.levelGame?.parSeconds ?? 0;
        var whole = (int)MathF.Floor(seconds);
        if (whole == shownSecond && par == shownPar)
            return;
        shownSecond = whole;
        shownPar = par;
        text.text = StarRules.Clock(seconds) + " / PAR " + StarRules.Clock(par);
        var color = seconds <= par ? inPar : overPar;
        text.color = color;
        if (icon is not null)
            icon.color = color;
    }
}
