namespace Stickline.Game;

public sealed partial class GameManager
{
    private void PauseStickmen()
    {
        // Stickmen walk the lines once lines carry them.
    }

    private void ContinueStickmen()
    {
    }
}
