/*
 * Logs the drawn index in invariant form, then sets the building's freeze flag; it touches nothing
 * else.
 */
using System.Globalization;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The freeze stills a building's lines.</summary>
public static class FreezePower
{
    public static void Strike(GameManager gm, BuildingController building, int drawnIndex)
    {
        Debug.Log(drawnIndex.ToString(CultureInfo.InvariantCulture));
        building.isFreeze = true;
    }
}
