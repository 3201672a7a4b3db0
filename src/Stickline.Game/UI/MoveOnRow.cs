using System.Globalization;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The lose panel's MOVE ON button and its note, shown while <see cref="MoveOnOffer"/> offers a way past the level.</summary>
public sealed class MoveOnRow : Component
{
    public GameObject? button;
    public GameObject? note;

    public void MoveOn() => MoveOnOffer.Of(world).MoveOn();

    protected override void Update()
    {
        var offered = MoveOnOffer.Of(world).Offered;
        if (button is not null && button.activeSelf != offered)
            button.SetActive(offered);
        if (note is null)
            return;
        if (note.activeSelf != offered)
            note.SetActive(offered);
        if (offered && note.GetComponent<Text>() is { } text)
            text.text = "to level " + LevelManager.NextLevel(LevelManager.Instance.level).ToString(CultureInfo.InvariantCulture) + ", without stars or coins";
    }
}
