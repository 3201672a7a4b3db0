namespace Stickline.Game;

/// <summary>The fire ball burns a building down to neutral: neutral colours, then its lines gone.</summary>
public static class FireballPower
{
    public static void Strike(GameManager gm, BuildingController building, int drawnIndex)
    {
        if (gm.assets.neutralBuilding is not null)
            BuildingPaint.Recolour(gm.assets.neutralBuilding, building, FactionType.Neutral);
        building.TowerFireball();
    }
}
