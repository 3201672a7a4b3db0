using System.Text.Json;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>Result of the analytics layer's dependency check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableOther,
}

/// <summary>The analytics layer as the game uses it, called from the world's frames.</summary>
public interface IAnalytics
{
    /// <summary>
    /// Checks, and repairs where it can, what collection needs. The result may come later: the service looks
    /// at the task once a frame and never blocks on it, and stops looking when its world ends.
    /// </summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    void SetAnalyticsCollectionEnabled(bool enabled);

    /// <summary>Records an event while collection is on; dropped otherwise.</summary>
    void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null);
}

/// <summary>
/// Analytics kept on this machine: one JSON object a line in an events file (or in memory when there is no
/// file). Collection starts off; switching it on opens a session. The start-up check is a moment of file work,
/// done at once on the caller's thread: nothing of it can outlive the world that asked for it.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    public const string SessionStartEvent = "session_start";

    private readonly object gate = new();
    private readonly List<string> kept = new();
    private bool collecting;
    private bool sessionOpened;
    private long sequence;
    private readonly IFiles files;

    /// <param name="files">The host's file access; the events file is only touched through it.</param>
    /// <param name="version">The program's version, carried by every event so that each can be told apart by build; empty leaves it out.</param>
    public LocalAnalytics(string? filePath, IFiles files, string version = "")
    {
        FilePath = filePath;
        this.files = files;
        this.version = version;
    }

    private readonly string version;

    /// <summary>The events file, or null when events are kept in memory only.</summary>
    public string? FilePath { get; }

    public bool IsCollecting
    {
        get
        {
            lock (gate)
                return collecting;
        }
    }

    /// <summary>The lines recorded by this instance, oldest first.</summary>
    public IReadOnlyList<string> Recorded
    {
        get
        {
            lock (gate)
                return kept.ToArray();
        }
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(Check());

    private DependencyStatus Check()
    {
        if (FilePath is null)
            return DependencyStatus.Available;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            // The repair: a missing folder is made.
            if (!string.IsNullOrEmpty(dir))
                files.CreateFolder(dir);
            files.AppendText(FilePath, string.Empty);
            return DependencyStatus.Available;
        }
        catch (UnauthorizedAccessException)
        {
            return DependencyStatus.UnavailablePermission;
        }
        catch (DirectoryNotFoundException)
        {
            return DependencyStatus.UnavailableMissing;
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            return DependencyStatus.UnavailableOther;
        }
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        lock (gate)
        {
            collecting = enabled;
            if (!enabled || sessionOpened)
                return;
            sessionOpened = true;
            Append(SessionStartEvent, null);
        }
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        lock (gate)
        {
            if (collecting)
                Append(name, parameters);
        }
    }

    private void Append(string name, IReadOnlyDictionary<string, object?>? parameters)
    {
        var record = new Dictionary<string, object?> { ["seq"] = ++sequence, ["event"] = name };
        if (version.Length > 0)
            record["version"] = version;
        if (parameters is { Count: > 0 })
            record["params"] = parameters;
        var line = JsonSerializer.Serialize(record);
        kept.Add(line);
        if (FilePath is null)
            return;
        try
        {
            files.AppendText(FilePath, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // An unwritable file loses the event; the dependency check has already said so in the log.
        }
    }
}
