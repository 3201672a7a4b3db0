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

    private sealed class Slot
    {
        public int speed;
    }

    /// <summary>The chosen speed of the running world.</summary>
    public static int Current => Of(World.Current);

    /// <summary>The chosen speed, read from the preference file on first use (missing or unusable: 1×).</summary>
    public static int Of(World world)
    {
        var slot = world.Local(static () => new Slot());
        if (slot.speed == 0)
            slot.speed = Read(world);
        return slot.speed;
    }

    /// <summary>World steps per drawn frame: the chosen speed while a match runs, else one (panels move at their own pace).</summary>
    public static int StepsPerFrame(World world)
    {
        using var scope = world.Enter();
        // Looked up without making one: the loading scene has no level manager.
        if (!LevelManager.Exists() || LevelManager.Instance.gameState != ManagerObject.GameState.Gameplay)
            return 1;
        return Of(world);
    }

    /// <summary>The speed after the current one: 1×, 2×, 3×, then 1× again.</summary>
    public static int Next(World world) => Of(world) % Fastest + 1;

    public static void Set(World world, int speed)
    {
        speed = Math.Clamp(speed, Slowest, Fastest);
        world.Local(static () => new Slot()).speed = speed;
        world.Prefs.SetInt(Key, speed);
        world.Prefs.Save();
    }

    /// <summary>The button's caption: "1×", "2×", "3×".</summary>
    public static string Caption(int speed) => speed.ToString(CultureInfo.InvariantCulture) + "×";

    private static int Read(World world)
    {
        if (!world.Prefs.HasKey(Key))
            return Slowest;
        var stored = world.Prefs.GetInt(Key);
        if (stored is >= Slowest and <= Fastest)
            return stored;
        // The stored value stays as it is until the player picks a speed.
        world.Log.Write($"The preference \"{Key}\" is {stored.ToString(CultureInfo.InvariantCulture)}, not 1, 2 or 3; the game runs at 1×.");
        return Slowest;
    }
}

/// <summary>
/// Whether a running match pauses when the window loses focus (preference "PauseOnFocusLoss", 1 or 0;
/// missing: on). The host reads it; minimising always pauses, since a minimised window does not step.
/// </summary>
public static class FocusLossSetting
{
    public const string Key = "PauseOnFocusLoss";

    private sealed class Slot
    {
        public bool? on;
    }

    public static bool PausesOnFocusLoss(World world)
    {
        var slot = world.Local(static () => new Slot());
        slot.on ??= Read(world);
        return slot.on.Value;
    }

    /// <summary>Turns the setting over and stores it at once; returns the new value.</summary>
    public static bool Toggle(World world)
    {
        var on = !PausesOnFocusLoss(world);
        world.Local(static () => new Slot()).on = on;
        world.Prefs.SetInt(Key, on ? 1 : 0);
        world.Prefs.Save();
        return on;
    }

    private static bool Read(World world)
    {
        if (!world.Prefs.HasKey(Key))
            return true;
        var stored = world.Prefs.GetInt(Key);
        if (stored is 0 or 1)
            return stored == 1;
        world.Log.Write($"The preference \"{Key}\" is {stored.ToString(CultureInfo.InvariantCulture)}, not 0 or 1; a match pauses when the window loses focus.");
        return true;
    }
}
