using Stickline.Engine;

namespace Stickline.Game;

/// <summary>Sets a power off: a qualifying building drawn at random, the power's strike on it, and word that it landed.</summary>
internal sealed class PowerCaster(GameManager gm)
{
    /// <summary>A power has landed on a building (for its look and sound).</summary>
    public event Action<GameManager.Power, BuildingController>? Landed;

    /// <summary>Some building of the level qualifies for <paramref name="kind"/>, so it would land.</summary>
    public bool HasTarget(PowerKind kind)
    {
        var holder = gm.levelGameplay?.buildings;
        if (holder is null)
            return false;
        for (var i = 0; i < holder.childCount; i++)
            if (kind.targets(gm, holder.GetChild(i).gameObject.GetComponent<BuildingController>()))
                return true;
        return false;
    }

    /// <summary>
    /// Draws children of the level's building holder until one qualifies. With none qualifying the draw
    /// would never end, so then nothing is drawn.
    /// </summary>
    private BuildingController? DrawTarget(PowerKind kind, out int index)
    {
        index = -1;
        if (!HasTarget(kind))
            return null;
        var holder = gm.levelGameplay!.buildings!;
        while (true)
        {
            var i = Engine.Random.Range(0, holder.childCount);
            var building = holder.GetChild(i).gameObject.GetComponent<BuildingController>();
            if (kind.targets(gm, building))
            {
                index = i;
                return building;
            }
        }
    }

    /// <summary>The power on a drawn building; nothing when none qualifies.</summary>
    public void Cast(PowerKind kind)
    {
        var building = DrawTarget(kind, out var index);
        if (building is not null)
            Strike(kind, building, index);
    }

    /// <summary>The power on <paramref name="building"/>, then its look and sound.</summary>
    public void Strike(PowerKind kind, BuildingController building, int index)
    {
        kind.strike(gm, building, index);
        Landed?.Invoke(kind.power, building);
    }
}
