namespace Stickline.Engine;

/// <summary>The diagnostic log: the game's own lines, word for word, kept in order and passed to a sink.</summary>
public sealed class Log
{
    // A queue, so that dropping the oldest line past the capacity costs nothing however long a run is.
    private readonly Queue<string> lines = new();
    private readonly object gate = new();

    /// <summary>Where lines go as well (the host's console); may be called from a worker thread.</summary>
    public Action<string>? Sink { get; set; }

    /// <summary>Lines kept; older ones are dropped past this.</summary>
    public int Capacity { get; set; } = 10_000;

    public void Write(string line)
    {
        lock (gate)
        {
            lines.Enqueue(line);
            while (lines.Count > Math.Max(0, Capacity))
                lines.Dequeue();
        }
        Sink?.Invoke(line);
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
                return lines.ToArray();
        }
    }

    public bool Contains(string line)
    {
        lock (gate)
            return lines.Contains(line);
    }

    public int Count(string line)
    {
        lock (gate)
            return lines.Count(l => l == line);
    }

    public void Clear()
    {
        lock (gate)
            lines.Clear();
    }
}
