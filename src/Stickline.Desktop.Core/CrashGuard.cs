using Stickline.Engine;

namespace Stickline.Desktop;

/// <summary>
/// Runs the window's loop and catches what escapes it: the player's progress is saved where it can be (the
/// world's quit, as closing the window does, then the preference file), a crash report is written beside the
/// preference file, and the player is told where it is.
/// </summary>
public sealed class CrashGuard(string prefsPath, string version, RunLogFile log, Func<IEnumerable<KeyValuePair<string, string?>>> settings)
{
    /// <summary>The exit code of a run that ended on an unhandled error.</summary>
    public const int CrashExitCode = 3;

    /// <summary>The world whose progress is saved; set once it exists.</summary>
    public World? World { get; set; }

    /// <summary>How the player is told (a native message box in the window); the message names the report.</summary>
    public Action<string> Tell { get; init; } = static message => Console.Error.WriteLine(message);

    /// <summary>Where the last report went.</summary>
    public string? ReportPath { get; private set; }

    private int handled;

    public int Run(Func<int> body)
    {
        try
        {
            return body();
        }
        catch (Exception e)
        {
            Handle(e);
            return CrashExitCode;
        }
    }

    /// <summary>Saves, reports and tells, once however many threads fail at the same time.</summary>
    public void Handle(Exception error)
    {
        if (Interlocked.Exchange(ref handled, 1) == 1)
            return;
        // The log file is kept too: an error's message may hold a setting's value, so it is scrubbed as the report is.
        log.Write(CrashReport.Scrub($"Stickline stopped on an error: {error.GetType().Name}: {error.Message}", settings()));
        var saved = SaveProgress();
        var text = CrashReport.Compose(version, error, log.Tail, settings(), DateTime.UtcNow);
        ReportPath = CrashReport.Write(prefsPath, text, out var problem);
        var lines = new List<string> { "Stickline stopped on an error." };
        if (ReportPath is not null)
            lines.AddRange(new[] { "A report was written to", ReportPath, "Please send it with a few words on what you were doing." });
        else
            lines.Add($"Its report could not be written ({problem}).");
        if (!saved)
            lines.Add("Your progress could not be saved.");
        var message = CrashReport.Scrub(string.Join('\n', lines), settings());
        log.Write(message.Replace('\n', ' '));
        Tell(message);
    }

    private bool SaveProgress()
    {
        var world = World;
        if (world is null)
            return true;
        try
        {
            world.Quit();
        }
        catch (Exception e)
        {
            log.Write($"The game could not finish its quit after the error: {e.Message}");
        }
        try
        {
            return world.Prefs.Save();
        }
        catch (Exception e)
        {
            log.Write($"Preferences could not be saved after the error: {e.Message}");
            return false;
        }
    }
}
