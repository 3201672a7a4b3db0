using System.Globalization;
using System.Text.Json;

namespace Stickline.Desktop.Net;

/// <summary>
/// What a joining program needs to take its faction back after it was stopped (killed, crashed) and started
/// again: the host it joined and the token the host gave it, and until when it is any use. It lives beside the
/// preference file, readable by its owner only, and is written whole under a temporary name then renamed. The
/// token is a secret: it is never logged, shown or put into a replay.
/// </summary>
public sealed record RejoinTicket(string Address, int Port, byte[] Token, long ExpiresUnixMs)
{
    public const string Format = "stickline-rejoin";
    public const int Version = 1;
    public const string Extension = ".rejoin";

    /// <summary>How often a playing side writes its ticket again.</summary>
    public const long RefreshMs = 5_000;

    /// <summary>
    /// A ticket is good for the host's rejoin window after the side's last sign of life: the window, and the
    /// time between two writes, since the side may have stopped just before the next one.
    /// </summary>
    public const long LifetimeMs = Stickline.Game.Versus.LockstepLimits.RejoinWindowMs + RefreshMs;

    private const int MaxBytes = 4096;

    /// <summary>The ticket of the program using <paramref name="prefsPath"/>: each preference file has its own.</summary>
    public static string PathFor(string prefsPath) => Path.GetFullPath(prefsPath) + Extension;

    /// <summary>
    /// The ticket for the host at <paramref name="address"/>:<paramref name="port"/>, or null to join as a new
    /// player: when there is none, when it is for another host, has expired (it is deleted) or is damaged (one
    /// line says so, and it is deleted).
    /// </summary>
    public static RejoinTicket? Read(string path, string address, int port, Action<string> log, long? nowUnixMs = null)
    {
        if (!File.Exists(path))
            return null;
        var now = nowUnixMs ?? DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        RejoinTicket? ticket;
        try
        {
            var info = new FileInfo(path);
            ticket = info.Length > MaxBytes ? null : Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"versus: the rejoin ticket {path} cannot be read ({e.GetType().Name}); joining as a new player");
            return null;
        }
        if (ticket is null)
        {
            log($"versus: the rejoin ticket {path} is damaged; joining as a new player");
            Delete(path);
            return null;
        }
        if (ticket.ExpiresUnixMs <= now)
        {
            log("versus: the rejoin ticket has expired; joining as a new player");
            Delete(path);
            return null;
        }
        if (ticket.Address != address || ticket.Port != port)
        {
            log("versus: the rejoin ticket is for another host; joining as a new player");
            return null;
        }
        log("versus: a rejoin ticket for this host was found; asking for this side's faction back");
        return ticket;
    }

    private static RejoinTicket? Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 2 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format
                || !root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var v) || v != Version
                || !root.TryGetProperty("address", out var address) || address.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("port", out var port) || !port.TryGetInt32(out var p) || p is < 1 or > 65535
                || !root.TryGetProperty("token", out var token) || token.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("expires", out var expires) || !expires.TryGetInt64(out var until))
                return null;
            var hex = token.GetString()!;
            if (hex.Length != 2 * Stickline.Game.Versus.LockstepLimits.TokenBytes || !hex.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f'))
                return null;
            var bytes = Convert.FromHexString(hex);
            // A token of zeros is what a new player sends: no ticket holds one.
            return bytes.All(b => b == 0) ? null : new RejoinTicket(address.GetString()!, p, bytes, until);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Writes the ticket whole over any older one, owner-only; a failure is one line, and the match goes on.</summary>
    public void Write(string path, Action<string> log)
    {
        string? temp = null;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
            Directory.CreateDirectory(folder);
            temp = Path.Combine(folder, Path.GetFileName(path) + "." + Path.GetRandomFileName() + ".tmp");
            var fileOptions = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
                fileOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var fs = new FileStream(temp, fileOptions))
            {
                fs.Write(ToJson());
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            temp = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log($"versus: the rejoin ticket could not be kept ({e.GetType().Name}); this side cannot come back if it stops");
        }
        finally
        {
            if (temp is not null)
                TryDelete(temp);
        }
    }

    private byte[] ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            w.WriteString("address", Address);
            w.WriteNumber("port", Port);
            w.WriteString("token", Convert.ToHexStringLower(Token));
            w.WriteNumber("expires", ExpiresUnixMs);
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    public static void Delete(string path) => TryDelete(path);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Never the token: a ticket shown by accident gives nothing away.</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"rejoin ticket for {Address}:{Port} until {ExpiresUnixMs}");
}
