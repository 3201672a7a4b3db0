using Stickline.Engine;

namespace Stickline.Game;

/// <summary>Root of a level: the holders of its buildings, obstacles and lines.</summary>
public sealed class LevelGameplay : Component
{
    public Transform? buildings;
    public Transform? obstacles;
    public Transform? lines;
    public Transform? lineTemp;

    /// <summary>The level's number, as loaded.</summary>
    public int levelNumber;

    /// <summary>Seconds within which a win earns the time star.</summary>
    public float parSeconds = 60;

    protected override void Start() => GameManager.Of(world).levelGameplay = this;

    private List<BuildingController>? buildingList;

    /// <summary>The level's buildings in child order (a level's buildings never change, so the list is kept).</summary>
    public List<BuildingController> Buildings()
    {
        if (buildingList is not null)
            return buildingList;
        buildingList = new List<BuildingController>();
        if (buildings is not null)
            foreach (var child in buildings.Children)
            {
                var b = child.gameObject.GetComponent<BuildingController>();
                if (b is not null)
                    buildingList.Add(b);
            }
        return buildingList;
    }
}
