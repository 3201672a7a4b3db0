using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>The in-game speed button: shows the speed ("1×", "2×", "3×") and moves on to the next one when pressed.</summary>
public sealed class SpeedButton : Component
{
    public const string Name = "btnSpeed";

    public Button? button;
    public Text? caption;

    private int shown;

    /// <summary>The click: the next speed, kept for the next matches too.</summary>
    public void ClickSpeed()
    {
        if (LevelManager.Of(world).gameState != GameState.Gameplay)
            return;
        var commands = MatchCommands.Of(world);
        commands.Give(MatchCommand.Speed(commands.LocalFaction, commands.Now, GameSpeed.Next(world)));
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (button is not null)
            button.interactable = LevelManager.Of(world).gameState == GameState.Gameplay;
        Refresh();
    }

    private void Refresh()
    {
        var speed = GameSpeed.Of(world);
        if (caption is null || speed == shown)
            return;
        shown = speed;
        caption.text = GameSpeed.Caption(speed);
    }
}
