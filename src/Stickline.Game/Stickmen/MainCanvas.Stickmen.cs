/*
 * Hands the game manager the level's buildings, null without a level, and the stickman pool.
 */
namespace Stickline.Game;

public sealed partial class MainCanvas
{
    partial void DrawOpponentStyles(GameManager gm) => gm.FilterStickManForUse(gm.levelGame?.buildings, gm.PoolObjectCharacter);
}
