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
        public BuildingController? clickBuilding;
        public int countClickSetting;
        public int countClickSounds;
    }

    private static State S => World.Current.Local(static () => new State());

    /// <summary>The building pressed at the start of a drag, from press to release.</summary>
    public static BuildingController? clickBuilding { get => S.clickBuilding; set => S.clickBuilding = value; }

    /// <summary>Parity counter of the settings button.</summary>
    public static int countClickSetting { get => S.countClickSetting; set => S.countClickSetting = value; }

    /// <summary>Parity counter of the sound switch.</summary>
    public static int countClickSounds { get => S.countClickSounds; set => S.countClickSounds = value; }
}
