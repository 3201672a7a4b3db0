namespace Stickline.Desktop;

/// <summary>
/// The window's log as a file beside the preference file: "logs/stickline-NNNNNN.log", one a run, the newest
/// <see cref="Kept"/> kept. Every line is flushed as it is written, so a run that dies keeps its log; the last
/// lines are also held in memory for a crash report. A file that cannot be written stops being written, once
/// said on stderr: the game plays on without it.
/// </summary>
public sealed class RunLogFile : IDisposable
{
    public const string FolderName = "logs";
    public const int Kept = 5;
    public const int TailLines = 60;

    private readonly object gate = new();
    private readonly Queue<string> tail = new();
    private StreamWriter? writer;

    private RunLogFile(string? path, StreamWriter? writer)
    {
        Path = path;
        this.writer = writer;
    }

    /// <summary>The file of this run; null when none could be made.</summary>
    public string? Path { get; }

    /// <summary>The logs folder beside <paramref name="prefsPath"/>.</summary>
    public static string FolderBeside(string prefsPath) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(prefsPath)) ?? ".", FolderName);

    /// <summary>Starts this run's file, letting the oldest go past <see cref="Kept"/>; never throws.</summary>
    public static RunLogFile Open(string prefsPath, out string? problem)
    {
        var files = new NumberedFiles(FolderBeside(prefsPath), "stickline-", ".log", Kept);
        var path = files.Write(string.Empty, null, out problem);
        if (path is null)
            return new RunLogFile(null, null);
        try
        {
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            return new RunLogFile(path, new StreamWriter(stream) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"{path}: {e.Message}";
            return new RunLogFile(null, null);
        }
    }

    /// <summary>A log that keeps its tail in memory only (no file).</summary>
    public static RunLogFile InMemory() => new(null, null);

    public void Write(string line)
    {
        lock (gate)
        {
            tail.Enqueue(line);
            while (tail.Count > TailLines)
                tail.Dequeue();
            if (writer is null)
                return;
            try
            {
                writer.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Console.Error.WriteLine($"The log file {Path} cannot be written any more: {e.Message}");
                Close();
            }
        }
    }

    /// <summary>The last lines written, oldest first.</summary>
    public IReadOnlyList<string> Tail
    {
        get
        {
            lock (gate)
                return tail.ToArray();
        }
    }

    private void Close()
    {
        try
        {
            writer?.Dispose();
        }
        catch (IOException)
        {
        }
        writer = null;
    }

    public void Dispose()
    {
        lock (gate)
            Close();
    }
}
