using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// Shared values that one call leaves for a later one. Each world has its own set, so matches running
/// side by side never see each other's values. Values that are only scratch within one operation are
/// locals of that operation.
/// </summary>
public static class FunctionsAndParameters
{
    private sealed class State
    {
        public string nameObject = string.Empty;
        public string nameTagObject = string.Empty;
        public LineProperties? lineTempForChangeDirection;
        public float sumLife;
        public readonly float[] life = new float[Factions.Count];
        public List<BuildingController>? availableBuildings;
        public BuildingController? clickBuilding;
        public int countClickSetting;
        public int countClickSounds;
    }

    private static State S => World.Current.Local(static () => new State());

    /// <summary>"LineCollider" from the first line collider on.</summary>
    public static string nameObject { get => S.nameObject; set => S.nameObject = value; }

    /// <summary>"Building" from the first opponent search on.</summary>
    public static string nameTagObject { get => S.nameTagObject; set => S.nameTagObject = value; }

    /// <summary>The line found by the direction check, read by the line set-up that follows it.</summary>
    public static LineProperties? lineTempForChangeDirection { get => S.lineTempForChangeDirection; set => S.lineTempForChangeDirection = value; }

    public static float sumLife { get => S.sumLife; set => S.sumLife = value; }
    /// <summary>A faction's total life at the last score update.</summary>
    public static float LifeOf(FactionType faction) => S.life[(int)faction];

    public static void SetLifeOf(FactionType faction, float value) => S.life[(int)faction] = value;

    public static float lifeBuildingPlayer { get => LifeOf(FactionType.Player); set => SetLifeOf(FactionType.Player, value); }
    public static float lifeBuildingPink { get => LifeOf(FactionType.OpponentRed); set => SetLifeOf(FactionType.OpponentRed, value); }
    public static float lifeBuildingYellow { get => LifeOf(FactionType.OpponentYellow); set => SetLifeOf(FactionType.OpponentYellow, value); }
    public static float lifeBuildingGreen { get => LifeOf(FactionType.OpponentGreen); set => SetLifeOf(FactionType.OpponentGreen, value); }
    public static float lifeBuildingPurple { get => LifeOf(FactionType.OpponentPurple); set => SetLifeOf(FactionType.OpponentPurple, value); }
    public static float lifeBuildingNeutral { get => LifeOf(FactionType.Neutral); set => SetLifeOf(FactionType.Neutral, value); }

    /// <summary>The list returned by the opponent search, a new one per call.</summary>
    public static List<BuildingController>? availableBuildings { get => S.availableBuildings; set => S.availableBuildings = value; }

    /// <summary>The building pressed at the start of a drag, from press to release.</summary>
    public static BuildingController? clickBuilding { get => S.clickBuilding; set => S.clickBuilding = value; }

    /// <summary>Parity counter of the settings button.</summary>
    public static int countClickSetting { get => S.countClickSetting; set => S.countClickSetting = value; }

    /// <summary>Parity counter of the sound switch.</summary>
    public static int countClickSounds { get => S.countClickSounds; set => S.countClickSounds = value; }
}
