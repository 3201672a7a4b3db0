using System.Text.Json;

namespace Stickline.Engine;

/// <summary>
/// 32-bit integers by key, kept in one JSON file. Missing keys read 0. <see cref="Save"/> writes a
/// temporary file and renames it over the old one, so a failed save leaves the old file whole. A file
/// that cannot be read as preferences is moved aside, the game starts from defaults and says so in one
/// log line.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Log log;
    private bool savingDisabled;

    private PreferenceStore(string? path, Log log)
    {
        FilePath = path;
        this.log = log;
    }

    /// <summary>The file behind the store, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    public bool IsDirty { get; private set; }

    /// <summary>Test hook: runs after the temporary file is written and before it is renamed.</summary>
    internal Action? BeforeRename { get; set; }

    public static PreferenceStore InMemory(Log log) => new(null, log);

    /// <summary>Opens (or starts) the store at <paramref name="path"/>; never throws.</summary>
    public static PreferenceStore Open(string path, Log log)
    {
        var store = new PreferenceStore(path, log);
        store.Load();
        return store;
    }

    public IReadOnlyDictionary<string, int> Values => values;

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old == value)
            return;
        values[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
            IsDirty = true;
    }

    /// <summary>Writes the store to its file atomically; a failure is logged, the old file stays.</summary>
    public bool Save()
    {
        if (FilePath is null || savingDisabled)
        {
            IsDirty = false;
            return FilePath is null;
        }
        var temp = FilePath + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            var sorted = new SortedDictionary<string, int>(values, StringComparer.Ordinal);
            var bytes = JsonSerializer.SerializeToUtf8Bytes(sorted, new JsonSerializerOptions { WriteIndented = true });
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke();
            File.Move(temp, FilePath, overwrite: true);
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            TryDelete(temp);
            log.Write($"Preferences could not be saved to {FilePath}: {e.Message}");
            return false;
        }
    }

    private void Load()
    {
        var path = FilePath!;
        TryDelete(path + ".tmp");
        if (!File.Exists(path))
            return;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(path, $"unreadable ({e.Message})");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("not an object");
            var bad = new List<string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v))
                    values[p.Name] = v;
                else
                    bad.Add(p.Name);
            }
            if (bad.Count > 0)
                log.Write($"Preferences file {path}: ignored keys that are not 32-bit integers: {string.Join(", ", bad)}; they read 0.");
        }
        catch (JsonException)
        {
            values.Clear();
            MoveAside(path, "damaged");
        }
    }

    private void MoveAside(string path, string why)
    {
        var aside = path + ".damaged";
        for (var n = 1; File.Exists(aside); n++)
            aside = $"{path}.damaged{n}";
        try
        {
            File.Move(path, aside);
            log.Write($"Preferences file {path} is {why}; it was kept as {aside} and the game starts from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            savingDisabled = true;
            log.Write($"Preferences file {path} is {why} and could not be moved aside; the game runs on defaults and will not overwrite it.");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless; the next save replaces it.
        }
    }
}

/// <summary>The running world's preference store.</summary>
public static class PlayerPrefs
{
    public static int GetInt(string key, int defaultValue = 0) => World.Current.Prefs.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => World.Current.Prefs.SetInt(key, value);
    public static bool HasKey(string key) => World.Current.Prefs.HasKey(key);
    public static void DeleteKey(string key) => World.Current.Prefs.DeleteKey(key);
    public static void Save() => World.Current.Prefs.Save();
}
