using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The settings card's difficulty button: it steps Relaxed, Normal and Hard, stored at once, and shows the choice.</summary>
public sealed class DifficultyRow : Component
{
    public Text? caption;

    public void Cycle() => Difficulty.Cycle(world);

    protected override void Update()
    {
        if (caption is not null)
            caption.text = Difficulty.RulesOf(world).Caption;
    }
}
