using System.Globalization;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The sound settings kept between launches: the switch ("Sound", 1 or 0; missing: on) and the music and
/// effects volumes ("MusicVolume", "EffectsVolume", steps 0 to 10; missing: 10). A stored value out of
/// range is logged once and its default used; it stays in the file until the player changes it.
/// </summary>
public static class SoundSettings
{
    public const string SoundKey = "Sound";
    public const string MusicKey = "MusicVolume";
    public const string EffectsKey = "EffectsVolume";
    public const int Steps = 10;

    private sealed class Slot
    {
        public bool? on;
        public int? music;
        public int? effects;
    }

    private static Slot Of(World world) => world.Local(static () => new Slot());

    public static bool SoundOn(World world)
    {
        var slot = Of(world);
        slot.on ??= ReadSwitch(world);
        return slot.on.Value;
    }

    public static void StoreSound(World world, bool on)
    {
        Of(world).on = on;
        world.Prefs.SetInt(SoundKey, on ? 1 : 0);
        world.Prefs.Save();
    }

    /// <summary>The music's volume step, 0 to <see cref="Steps"/>.</summary>
    public static int Music(World world)
    {
        var slot = Of(world);
        slot.music ??= ReadStep(world, MusicKey);
        return slot.music.Value;
    }

    /// <summary>The effects' volume step, 0 to <see cref="Steps"/>.</summary>
    public static int Effects(World world)
    {
        var slot = Of(world);
        slot.effects ??= ReadStep(world, EffectsKey);
        return slot.effects.Value;
    }

    /// <summary>Moves the music's volume <paramref name="delta"/> steps, kept within 0 to 10, and stores it at once.</summary>
    public static int StepMusic(World world, int delta)
    {
        var step = Math.Clamp(Music(world) + delta, 0, Steps);
        Of(world).music = step;
        Store(world, MusicKey, step);
        return step;
    }

    /// <summary>Moves the effects' volume <paramref name="delta"/> steps, kept within 0 to 10, and stores it at once.</summary>
    public static int StepEffects(World world, int delta)
    {
        var step = Math.Clamp(Effects(world) + delta, 0, Steps);
        Of(world).effects = step;
        Store(world, EffectsKey, step);
        return step;
    }

    private static void Store(World world, string key, int step)
    {
        world.Prefs.SetInt(key, step);
        world.Prefs.Save();
    }

    private static bool ReadSwitch(World world)
    {
        if (!world.Prefs.HasKey(SoundKey))
            return true;
        var stored = world.Prefs.GetInt(SoundKey);
        if (stored is 0 or 1)
            return stored == 1;
        world.Log.Write($"The preference \"{SoundKey}\" is {stored.ToString(CultureInfo.InvariantCulture)}, not 0 or 1; the sound is on.");
        return true;
    }

    private static int ReadStep(World world, string key)
    {
        if (!world.Prefs.HasKey(key))
            return Steps;
        var stored = world.Prefs.GetInt(key);
        if (stored is >= 0 and <= Steps)
            return stored;
        world.Log.Write($"The preference \"{key}\" is {stored.ToString(CultureInfo.InvariantCulture)}, not 0 to {Steps}; it is {Steps}.");
        return Steps;
    }
}
