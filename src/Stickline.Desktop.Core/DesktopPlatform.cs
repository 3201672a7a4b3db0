using System.Numerics;
using System.Reflection;
using Stickline.Engine;

namespace Stickline.Desktop;

/// <summary>The process's environment variables as the game's settings.</summary>
public sealed class EnvironmentSettings : ISettings
{
    public static readonly EnvironmentSettings Instance = new();

    public string? Get(string name) => Environment.GetEnvironmentVariable(name);

    /// <summary>Every variable with its value (for cutting secret ones out of a crash report).</summary>
    public static IEnumerable<KeyValuePair<string, string?>> All()
    {
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
            yield return new KeyValuePair<string, string?>((string)e.Key, e.Value as string);
    }
}

/// <summary>
/// The desktop's platform services: the window's size, where the user's files go, where the shipped
/// content is, and the environment as settings.
/// </summary>
public static class DesktopPlatform
{
    public const int WindowWidth = 540;
    public const int WindowHeight = 1170;
    public const string PrefsFileName = "prefs.json";

    /// <summary>The program's version, as written once in Directory.Build.props.</summary>
    public static string Version { get; } =
        typeof(DesktopPlatform).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The portrait size the window opens at; a headless run's screen is the same.</summary>
    public static Vector2 WindowSize => new(WindowWidth, WindowHeight);

    /// <summary>The shipped content, copied next to the program at build time.</summary>
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The preference file when the command line names none.</summary>
    public static string DefaultPrefsFile(ISettings environment) => Path.Combine(UserDataFolder(environment), PrefsFileName);

    /// <summary>$XDG_DATA_HOME/stickline or ~/.local/share/stickline on Linux and BSD; else Stickline under the local application data.</summary>
    public static string UserDataFolder(ISettings environment) =>
        UserDataFolder(environment, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), Environment.GetFolderPath);

    /// <summary>The same for a given system and folder lookup (tests).</summary>
    public static string UserDataFolder(ISettings environment, bool xdg, Func<Environment.SpecialFolder, string> folder)
    {
        if (!xdg)
            return Path.Combine(folder(Environment.SpecialFolder.LocalApplicationData), "Stickline");
        var home = environment.Get("XDG_DATA_HOME");
        // A relative value is ignored, as the XDG rules say.
        var dir = !string.IsNullOrWhiteSpace(home) && Path.IsPathRooted(home)
            ? home
            : Path.Combine(folder(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(dir, "stickline");
    }

    /// <summary>The services of a desktop run whose preferences are at <paramref name="prefsFile"/>: its other data goes beside it.</summary>
    public static HostServices Services(string prefsFile, ISettings environment) => new()
    {
        DataFolder = Path.GetDirectoryName(Path.GetFullPath(prefsFile)),
        ContentFolder = ContentFolder,
        ScreenSize = WindowSize,
        Settings = environment,
        Files = DiskFiles.Instance,
        Version = Version,
        // The player's own calendar day: the daily map changes at their midnight.
        Today = DateOnly.FromDateTime(DateTime.Now),
    };
}
