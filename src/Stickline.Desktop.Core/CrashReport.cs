using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Stickline.Desktop;

/// <summary>
/// What an unhandled error leaves for the player to send: "crashes/crash-NNNNNN.txt" beside the preference
/// file (the newest <see cref="Kept"/>) with the version, the system, the log's last lines and the stack. No
/// secret goes in: the value of every setting whose name says it is one is cut out of the whole text. The
/// newest report not yet pointed out is named in "crashes/unseen.txt", so the next start can say where it is.
/// </summary>
public static class CrashReport
{
    public const string FolderName = "crashes";
    public const string UnseenFileName = "unseen.txt";
    public const int Kept = 5;
    public const string Hidden = "[hidden]";

    /// <summary>Words in a setting's name that mark its value as a secret (the ad key among them).</summary>
    private static readonly string[] SecretWords = { "KEY", "PASSWORD", "PASSWD", "SECRET", "TOKEN", "CREDENTIAL", "AUTH" };

    public static string FolderBeside(string prefsPath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefsPath)) ?? ".", FolderName);

    public static bool IsSecretName(string name)
    {
        foreach (var word in SecretWords)
            if (name.Contains(word, StringComparison.OrdinalIgnoreCase))
                return true;
        return false;
    }

    /// <summary>The report's text, secrets cut out.</summary>
    public static string Compose(string version, Exception error, IReadOnlyList<string> logTail, IEnumerable<KeyValuePair<string, string?>> settings, DateTime utcNow)
    {
        var sb = new StringBuilder();
        sb.AppendLine("Stickline crash report");
        sb.Append("version: ").AppendLine(version);
        sb.Append("time (UTC): ").AppendLine(utcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        sb.Append("system: ").Append(RuntimeInformation.OSDescription).Append(" (").Append(RuntimeInformation.OSArchitecture).AppendLine(")");
        sb.Append("runtime: ").Append(RuntimeInformation.FrameworkDescription).Append(", ").Append(RuntimeInformation.ProcessArchitecture)
            .Append(", ").Append(Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture)).AppendLine(" processors");
        sb.AppendLine();
        sb.AppendLine("error:");
        sb.AppendLine(error.ToString());
        sb.AppendLine();
        sb.Append("the log's last ").Append(logTail.Count.ToString(CultureInfo.InvariantCulture)).AppendLine(" lines:");
        foreach (var line in logTail)
            sb.AppendLine(line);
        return Scrub(sb.ToString(), settings);
    }

    /// <summary>Replaces the value of every secret setting (four characters or more, so a stray "1" is not) wherever it appears.</summary>
    public static string Scrub(string text, IEnumerable<KeyValuePair<string, string?>> settings)
    {
        var secrets = settings
            .Where(s => IsSecretName(s.Key) && s.Value is { } v && v.Trim().Length >= 4)
            .Select(s => s.Value!.Trim())
            .Distinct(StringComparer.Ordinal)
            .OrderByDescending(v => v.Length);
        foreach (var secret in secrets)
            text = text.Replace(secret, Hidden, StringComparison.Ordinal);
        return text;
    }

    /// <summary>Writes the report and marks it as not yet pointed out; its path, or null with the problem.</summary>
    public static string? Write(string prefsPath, string text, out string? problem)
    {
        var folder = FolderBeside(prefsPath);
        var path = new NumberedFiles(folder, "crash-", ".txt", Kept).Write(text, null, out problem);
        if (path is null)
            return null;
        try
        {
            File.WriteAllText(Path.Combine(folder, UnseenFileName), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The report is there; only the reminder at the next start is lost.
        }
        return path;
    }

    /// <summary>The report a crash left that the player has not been told of at a start, once; null when there is none.</summary>
    public static string? TakeUnseen(string prefsPath)
    {
        var folder = FolderBeside(prefsPath);
        var marker = Path.Combine(folder, UnseenFileName);
        try
        {
            if (!File.Exists(marker))
                return null;
            var named = File.ReadAllText(marker).Trim();
            File.Delete(marker);
            // Only a report of our own folder is named, whatever the marker holds.
            var path = Path.Combine(folder, Path.GetFileName(named));
            return Path.GetFileName(named).StartsWith("crash-", StringComparison.Ordinal) && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
