using Stickline.Engine;

namespace Stickline.Game;

/// <summary>What the two tower powers leave on a building: the freeze's mark, and the fire ball's burning down.</summary>
public sealed class TowerPowers
{
    /// <summary>Frozen: the building's lines neither animate nor release stickmen. Never cleared.</summary>
    public bool isFreeze;

    private readonly BuildingController b;

    public TowerPowers(BuildingController building) => b = building;

    /// <summary>
    /// Burns the building down: its lines (and the stickmen on them) go, it turns neutral and keeps its life.
    /// The buildings at both ends of the burnt lines have their busy and attached flags worked out again as
    /// any removal does, so a target that no longer receives anything grows again.
    /// </summary>
    public void Fireball()
    {
        b.numberOfCreatedLines = 0;
        var burnt = b.createdLines.ToArray();
        foreach (var line in burnt)
            if (line.IsLive())
                GameObject.Destroy(line.gameObject);
        foreach (var indicator in b.indicators)
            indicator.SetActive(false);
        b.createdLines.Clear();
        b.freeBuildings.Clear();
        b.aiStopCreateLines = false;
        b.numberOfCreatedLines = 0;
        var before = b.type;
        b.type = FactionType.Neutral;
        MatchEvents.Of(b.world).RaiseTowerChanged(b, before, b.type);
        b.gameObject.KillTweens();

        var gm = b.Match;
        foreach (var line in burnt)
        {
            if (line.lineOrigin is null || line.lineTarget is null)
                continue;
            gm.lines.CheckBusyOfBuilding(line);
            // A line cut back to meet the burnt one runs the whole way again.
            LineRegistry.StretchReverseOf(gm.linesOfGameplayEnvironment, line.lineOrigin, line.lineTarget);
        }
    }
}
