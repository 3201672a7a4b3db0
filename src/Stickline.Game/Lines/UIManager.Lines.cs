/*
 * Clears a level's field by passing each line under its holder to the game manager for removal.
 */
namespace Stickline.Game;

public sealed partial class UIManager
{
    partial void RemoveLinesOf(LevelGamePlay level)
    {
        var lines = level.lines;
        if (lines is null)
            return;
        var gm = GameManager.Instance;
        // Runs last first, so a child leaving the holder shifts no index still to visit.
        for (var i = lines.childCount - 1; i >= 0; i--)
        {
            var line = lines.GetChild(i).gameObject.GetComponent<LineProperties>();
            if (line is not null)
                gm.RemoveLineProperties(line, true);
        }
    }
}
