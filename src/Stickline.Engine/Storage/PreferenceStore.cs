using System.Text.Json;

namespace Stickline.Engine;

/// <summary>
/// 32-bit integers by key, kept in one JSON file. Missing keys read 0. <see cref="Save"/> writes a
/// temporary file and renames it over the old one, so a failed save leaves the old file whole. A file
/// that cannot be read as preferences is moved aside, the game starts from defaults and says so in one
/// log line. A readable file with some values that are not 32-bit integers keeps every other value; it is
/// copied aside before anything is dropped, and one log line names the dropped keys and what each starts
/// at now. A number written with a fraction part of zero (5.0, 1e3) is read as the integer it is; one that
/// is not exactly a whole number (1e-30) is dropped, never rounded.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Log log;
    private bool savingDisabled;
    // A failure is said once: the quit saves twice in a row (the game's own save and the world's flush).
    private bool lastSaveFailed;

    // What the game makes of a key it finds unset, for the log line about dropped keys; a key not listed reads 0.
    private readonly IReadOnlyDictionary<string, int> firstRunValues;

    private PreferenceStore(string? path, Log log, IReadOnlyDictionary<string, int>? firstRunValues)
    {
        FilePath = path;
        this.log = log;
        this.firstRunValues = firstRunValues ?? new Dictionary<string, int>();
    }

    /// <summary>The file behind the store, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    public bool IsDirty { get; private set; }

    /// <summary>Test hook: runs after the temporary file is written and before it is renamed.</summary>
    internal Action? BeforeRename { get; set; }

    public static PreferenceStore InMemory(Log log) => new(null, log, null);

    /// <summary>Opens (or starts) the store at <paramref name="path"/>; never throws.</summary>
    /// <param name="firstRunValues">What the game starts a key at when it is unset (coins, say), so that a line
    /// about dropped keys tells what each becomes; keys not listed read 0.</param>
    public static PreferenceStore Open(string path, Log log, IReadOnlyDictionary<string, int>? firstRunValues = null)
    {
        var store = new PreferenceStore(path, log, firstRunValues);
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
        // A linked file is saved where the link leads: renaming over the link itself would leave its
        // target with the old values for good.
        var target = FilePath;
        var temp = target + ".tmp";
        try
        {
            target = SavedPath(FilePath);
            temp = target + ".tmp";
            var dir = Path.GetDirectoryName(target);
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
            File.Move(temp, target, overwrite: true);
            IsDirty = false;
            lastSaveFailed = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            TryDelete(temp);
            if (!lastSaveFailed)
                log.Write($"Preferences could not be saved to {FilePath}: {e.Message}");
            lastSaveFailed = true;
            return false;
        }
    }

    /// <summary>The largest preference file read; a real one is a few hundred bytes.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>The file a save replaces: the path itself, or the final target of a link at the path.</summary>
    private static string SavedPath(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is null)
            return path;
        var final = info.ResolveLinkTarget(returnFinalTarget: true);
        return final?.FullName ?? path;
    }

    private void Load()
    {
        var path = FilePath!;
        try
        {
            TryDelete(SavedPath(path) + ".tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A link that leads nowhere readable: the save says so.
        }
        var kind = RegularFile.KindOf(path);
        if (kind == FileKind.Missing)
            return;
        if (kind != FileKind.Regular)
        {
            // Neither read nor moved nor replaced: whatever it is, it is not ours to change.
            savingDisabled = true;
            log.Write($"Preferences file {path} is {(kind == FileKind.Folder ? "a folder" : "not a regular file (a pipe, a device or a socket)")}; the game runs on defaults and will not write to it.");
            return;
        }
        string text;
        try
        {
            text = RegularFile.ReadText(path, MaxFileBytes);
        }
        catch (FileTooLargeException)
        {
            MoveAside(path, $"more than {MaxFileBytes} bytes");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(path, $"unreadable ({e.Message})");
            return;
        }
        var notIntegers = new List<string>();
        var repeated = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("not an object");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!seen.Add(p.Name) && !repeated.Contains(p.Name))
                    repeated.Add(p.Name);
                // Of a repeated key the last integer wins, as the last value does in any JSON reader.
                if (ReadInt(p.Value) is int v)
                    values[p.Name] = v;
                else if (!notIntegers.Contains(p.Name))
                    notIntegers.Add(p.Name);
            }
            notIntegers.RemoveAll(values.ContainsKey);
        }
        catch (JsonException)
        {
            values.Clear();
            MoveAside(path, "damaged");
            return;
        }
        if (notIntegers.Count > 0 || repeated.Count > 0)
            KeepDamagedCopy(path, notIntegers, repeated);
    }

    /// <summary>
    /// The value as a 32-bit integer: a JSON number that is exactly a whole number in range (5 or 5.0), else
    /// null. It is checked as written, before any rounding: 1e-30 and 5.0000000000000001 are not whole.
    /// </summary>
    private static int? ReadInt(JsonElement value) =>
        ExactNumber.TryRead(value, out var n) && n.TryGetInt32(out var v) ? v : null;

    /// <summary>
    /// Some values were dropped: the file as it was is copied aside first, then rewritten with the values kept,
    /// so what it held is never lost. If no copy can be made the file is left alone and never overwritten.
    /// </summary>
    private void KeepDamagedCopy(string path, List<string> notIntegers, List<string> repeated)
    {
        var dropped = new List<string>();
        if (notIntegers.Count > 0)
            dropped.Add("dropped keys that are not 32-bit integers, which start again as on a first run: "
                + string.Join(", ", notIntegers.Select(k => Printable(k) + " at " + FirstRunValue(k).ToString(System.Globalization.CultureInfo.InvariantCulture))));
        if (repeated.Count > 0)
            dropped.Add("dropped the other values of keys given more than once: " + string.Join(", ", repeated.Select(Printable)));
        var what = string.Join("; ", dropped);
        var aside = FreeAsideName(path);
        try
        {
            File.Copy(path, aside, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            savingDisabled = true;
            log.Write($"Preferences file {path}: {what}; the file could not be copied aside, so the game will not overwrite it.");
            return;
        }
        log.Write($"Preferences file {path}: {what}; every other value is kept, and the file as it was is kept as {aside}.");
        IsDirty = true;
        Save();
    }

    private int FirstRunValue(string key) => firstRunValues.TryGetValue(key, out var v) ? v : 0;

    /// <summary>A key as a log line shows it: quoted, control characters as '?', so the line stays one line.</summary>
    private static string Printable(string key)
    {
        var shown = key.Length > 60 ? key[..60] + "..." : key;
        return string.Concat(shown.Select(c => char.IsControl(c) || c is '\u2028' or '\u2029' ? '?' : c));
    }

    private static string FreeAsideName(string path)
    {
        var aside = path + ".damaged";
        for (var n = 1; File.Exists(aside); n++)
            aside = $"{path}.damaged{n}";
        return aside;
    }

    private void MoveAside(string path, string why)
    {
        var aside = FreeAsideName(path);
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
