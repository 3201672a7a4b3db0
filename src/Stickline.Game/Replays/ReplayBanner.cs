using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The replay viewer's banner: what the host says of the replay (its state and how far it has played).</summary>
public sealed class ReplayBanner : Component
{
    public Text? state;
    public Image? fill;

    public void Show(string stateText, float progress)
    {
        if (state is not null && state.text != stateText)
            state.text = stateText;
        if (fill is not null)
            fill.fillAmount = progress;
    }
}
