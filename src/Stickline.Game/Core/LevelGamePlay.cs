using Stickline.Engine;

namespace Stickline.Game;

/// <summary>Root of a level: the holders of its buildings, obstacles and lines.</summary>
public sealed class LevelGamePlay : Component
{
    public Transform? buildings;
    public Transform? obstacles;
    public Transform? lines;
    public Transform? lineTemp;

    /// <summary>The level's number, as loaded.</summary>
    public int levelNumber;

    protected override void Start() => GameManager.Instance.levelGamePlay = this;

    /// <summary>The level's buildings in child order.</summary>
    public IEnumerable<BuildingController> Buildings()
    {
        if (buildings is null)
            yield break;
        foreach (var child in buildings.Children.ToArray())
        {
            var b = child.gameObject.GetComponent<BuildingController>();
            if (b is not null)
                yield return b;
        }
    }
}
