using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// One setting kept in the preference file: its key, its value when the file has none, and the values it may
/// take. Read once a world; a stored value outside the range is named in one log line, left in the file as
/// it is, and the default used until the player sets it. Set values are stored at once.
/// </summary>
public sealed class Setting
{
    public string key { get; }
    public int fallback { get; }
    public int min { get; }
    public int max { get; }
    private readonly Func<int, string>? refused;

    /// <param name="refused">The log line for a stored value outside the range; none says nothing.</param>
    public Setting(string key, int fallback, int min, int max, Func<int, string>? refused = null)
    {
        this.key = key;
        this.fallback = fallback;
        this.min = min;
        this.max = max;
        this.refused = refused;
    }

    /// <summary>Every setting of the game.</summary>
    public static IReadOnlyList<Setting> All => new[] { GameSpeed.Setting, FocusLossSetting.Setting, ColourPalette.Setting, Difficulty.Setting };

    private sealed class Values
    {
        public readonly Dictionary<string, int> read = new(StringComparer.Ordinal);
    }

    public int Get(World world)
    {
        var values = world.Local(static () => new Values()).read;
        if (!values.TryGetValue(key, out var value))
        {
            value = Read(world);
            values[key] = value;
        }
        return value;
    }

    /// <summary>Sets the value (brought into the range) and stores it at once.</summary>
    public void Set(World world, int value)
    {
        value = Math.Clamp(value, min, max);
        world.Local(static () => new Values()).read[key] = value;
        world.Prefs.SetInt(key, value);
        world.Prefs.Save();
    }

    private int Read(World world)
    {
        if (!world.Prefs.HasKey(key))
            return fallback;
        var stored = world.Prefs.GetInt(key);
        if (stored >= min && stored <= max)
            return stored;
        if (refused is not null)
            world.Log.Write(refused(stored));
        return fallback;
    }
}
