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

    private long written;

    /// <summary>Lines written so far, the dropped ones too.</summary>
    public long Written
    {
        get
        {
            lock (gate)
                return written;
        }
    }

    /// <summary>The kept lines from the <paramref name="index"/>-th line written on (counting from 0).</summary>
    public IReadOnlyList<string> LinesFrom(long index)
    {
        lock (gate)
        {
            var first = written - lines.Count;
            return lines.Skip((int)Math.Clamp(index - first, 0, lines.Count)).ToArray();
        }
    }

    public void Write(string line)
    {
        lock (gate)
        {
            written++;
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
