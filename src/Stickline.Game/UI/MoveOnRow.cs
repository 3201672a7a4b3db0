using System.Globalization;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The lose panel's MOVE ON button and its note, shown while <see cref="MoveOnOffer"/> offers a way past the level.</summary>
public sealed class MoveOnRow : Component
{
    /// <summary>How far right of the middle MOVE ON sits; WATCH REPLAY moves as far left while it is shown.</summary>
    public const float Beside = 280;

    public GameObject? button;
    public GameObject? note;
    public RectTransform? watch;

    public void MoveOn() => MoveOnOffer.Of(world).MoveOn();

    protected override void Update()
    {
        var offered = MoveOnOffer.Of(world).Offered;
        if (button is not null && button.activeSelf != offered)
            button.SetActive(offered);
        if (watch is not null)
        {
            var x = offered ? -Beside : 0;
            if (watch.anchoredPosition.X != x)
                watch.anchoredPosition = new System.Numerics.Vector2(x, watch.anchoredPosition.Y);
        }
        if (note is null)
            return;
        if (note.activeSelf != offered)
            note.SetActive(offered);
        if (offered && note.GetComponent<Text>() is { } text)
            text.text = "to level " + LevelManager.NextLevel(LevelManager.Of(world).level).ToString(CultureInfo.InvariantCulture) + ", no stars or coins";
    }
}
