using System.Globalization;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The two tower powers: the fire ball burns a drawn building down to neutral, the freeze stills its lines.</summary>
public sealed partial class GameManager
{
    public enum Power
    {
        FireBall,
        Freeze,
    }

    /// <summary>A power has landed on a building (for its look and sound).</summary>
    public event Action<Power, BuildingController>? PowerLanded;

    /// <summary>Not neutral, and never the player's last building.</summary>
    public bool QualifiesForPower(BuildingController? building) =>
        building is not null && building.type != Type.Neutral && (building.type != Type.Player || amountTowerPlayerNow >= 2);

    /// <summary>Some building of the level qualifies, so a power would land.</summary>
    public bool HasPowerTarget()
    {
        var holder = levelGamePlay?.buildings;
        if (holder is null)
            return false;
        for (var i = 0; i < holder.childCount; i++)
            if (QualifiesForPower(holder.GetChild(i).gameObject.GetComponent<BuildingController>()))
                return true;
        return false;
    }

    /// <summary>
    /// Draws children of the level's building holder until one qualifies. With none qualifying the draw
    /// would never end, so then nothing is drawn.
    /// </summary>
    private BuildingController? DrawPowerTarget(out int index)
    {
        index = -1;
        if (!HasPowerTarget())
            return null;
        var holder = levelGamePlay!.buildings!;
        while (true)
        {
            var i = Engine.Random.Range(0, holder.childCount);
            var building = holder.GetChild(i).gameObject.GetComponent<BuildingController>();
            if (QualifiesForPower(building))
            {
                index = i;
                return building;
            }
        }
    }

    public void SelectTowerFireBall()
    {
        var building = DrawPowerTarget(out _);
        if (building is not null)
            EventFireBall(building);
    }

    /// <summary>The fire ball on <paramref name="building"/>: neutral colours, then its lines gone.</summary>
    public void EventFireBall(BuildingController building)
    {
        if (neutralBuilding is not null)
            ChangeMaterialBuildingWhenToWin(neutralBuilding, building, Type.Neutral);
        building.TowerFireBall();
        PowerLanded?.Invoke(Power.FireBall, building);
    }

    public void SelectTowerFreeze()
    {
        var building = DrawPowerTarget(out var index);
        if (building is null)
            return;
        Debug.Log(index.ToString(CultureInfo.InvariantCulture));
        building.isFreeze = true;
        PowerLanded?.Invoke(Power.Freeze, building);
    }
}
