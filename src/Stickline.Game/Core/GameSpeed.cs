using System.Globalization;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// How fast a match runs: 1×, 2× or 3×. The world always steps 1/60 s at a time; a faster match takes more
/// steps a frame, so it plays out exactly as it would at 1×. Kept in the preference file under "GameSpeed".
/// </summary>
public static class GameSpeed
{
    public const string Key = "GameSpeed";
    public const int Slowest = 1;
    public const int Fastest = 3;

    public static readonly Setting Setting = new(Key, Slowest, Slowest, Fastest,
        static stored => $"The preference \"{Key}\" is {stored.ToString(CultureInfo.InvariantCulture)}, not 1, 2 or 3; the game runs at 1×.");

    /// <summary>The chosen speed of the running world.</summary>
    public static int Current => Of(World.Current);

    /// <summary>The chosen speed, read from the preference file on first use (missing or unusable: 1×).</summary>
    public static int Of(World world) => Setting.Get(world);

    /// <summary>World steps per drawn frame: the chosen speed while a match runs, else one (panels move at their own pace).</summary>
    public static int StepsPerFrame(World world)
    {
        using var scope = world.Enter();
        // Looked up without making one: the loading scene has no level manager.
        if (!LevelManager.Exists(world) || LevelManager.Of(world).gameState != GameEnums.GameState.Gameplay)
            return 1;
        return Of(world);
    }

    /// <summary>The speed after the current one: 1×, 2×, 3×, then 1× again.</summary>
    public static int Next(World world) => Of(world) % Fastest + 1;

    public static void Set(World world, int speed) => Setting.Set(world, speed);

    /// <summary>The button's caption: "1×", "2×", "3×".</summary>
    public static string Caption(int speed) => speed.ToString(CultureInfo.InvariantCulture) + "×";
}

/// <summary>
/// Whether a running match pauses when the window loses focus (preference "PauseOnFocusLoss", 1 or 0;
/// missing: on). The host reads it; minimising always pauses, since a minimised window does not step.
/// </summary>
public static class FocusLossSetting
{
    public const string Key = "PauseOnFocusLoss";

    public static readonly Setting Setting = new(Key, 1, 0, 1,
        static stored => $"The preference \"{Key}\" is {stored.ToString(CultureInfo.InvariantCulture)}, not 0 or 1; a match pauses when the window loses focus.");

    public static bool PausesOnFocusLoss(World world) => Setting.Get(world) == 1;

    /// <summary>Turns the setting over and stores it at once; returns the new value.</summary>
    public static bool Toggle(World world)
    {
        var on = !PausesOnFocusLoss(world);
        Setting.Set(world, on ? 1 : 0);
        return on;
    }
}
