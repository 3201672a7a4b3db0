using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.PanelColors;

namespace Stickline.Game;

/// <summary>
/// The replay viewer's banner, in a world of its own that only draws it over the replay: a pill at the bottom
/// between the power buttons with "REPLAY", its state, a progress bar and the keys.
/// </summary>
public static class ReplayBannerBuilder
{
    public const string Keys = "Space pause · ←→ speed · Esc back";

    public static ReplayBanner Build(World world)
    {
        using var scope = world.Enter();
        var canvas = UiKit.Canvas(world, "ReplayCanvas", 100);
        var ui = new Ui(canvas.transform);
        var pill = ui.In(ui.Img("ReplayBanner", At.Bottom, new Vector2(0, -130), new Vector2(540, 210), Glass.WithAlpha(0.85f), radius: 50));
        var banner = canvas.AddComponent<ReplayBanner>();
        pill.Label("Title", "REPLAY", At.Top, new Vector2(-115, 48), new Vector2(280, 70), 52, Gold, outline: true);
        banner.state = pill.Label("txtState", "PLAYING 1x", At.Top, new Vector2(125, 48), new Vector2(280, 70), 44, Color.White);
        var track = pill.In(pill.Img("Track", At.Top, new Vector2(0, 110), new Vector2(470, 26), Color.FromHex(0x3A4152), radius: 13));
        banner.fill = track.Img("Fill", At.Centre, Vector2.Zero, new Vector2(470, 26), Gold, radius: 13);
        banner.fill.filled = true;
        banner.fill.fillAmount = 0;
        pill.Label("Keys", Keys, At.Top, new Vector2(0, 166), new Vector2(520, 50), 30, Color.FromHex(0xD6DAE3));
        return banner;
    }
}
