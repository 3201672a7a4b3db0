using System.Security.Cryptography;
using System.Text;

namespace Stickline.Desktop;

/// <summary>
/// A file that can tell it is whole: a mark of its kind, the key of what it was made from, the payload, and a
/// SHA-256 of all of that at its end. Read back only when all of it checks; written to a temporary name first,
/// so a failed write leaves the old file. For files the game can always make again (caches).
/// </summary>
public static class CheckedFile
{
    private const int HashSize = 32;

    /// <summary>
    /// The payload, or null: with <paramref name="why"/> set when the file is there but damaged or unreadable,
    /// and null when it is missing or was made from another key (nothing to report: it is simply made again).
    /// </summary>
    public static byte[]? Read(string path, ReadOnlySpan<byte> mark, string key, out string? why)
    {
        why = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
                return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"cannot be read ({e.Message})";
            return null;
        }
        if (bytes.Length < mark.Length + 4 + HashSize || !bytes.AsSpan(0, mark.Length).SequenceEqual(mark))
        {
            why = "is not a file of this kind";
            return null;
        }
        var body = bytes.AsSpan(0, bytes.Length - HashSize);
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(bytes.AsSpan(bytes.Length - HashSize)))
        {
            why = "is damaged (its checksum does not match)";
            return null;
        }
        var keyLength = BitConverter.ToInt32(bytes, mark.Length);
        var keyStart = mark.Length + 4;
        if (keyLength < 0 || keyLength > body.Length - keyStart)
        {
            why = "is damaged (its key does not fit)";
            return null;
        }
        if (!Encoding.UTF8.GetBytes(key).AsSpan().SequenceEqual(body.Slice(keyStart, keyLength)))
            return null;
        return body[(keyStart + keyLength)..].ToArray();
    }

    /// <summary>Writes the file whole or not at all; false with the problem when it cannot be written.</summary>
    public static bool Write(string path, ReadOnlySpan<byte> mark, string key, ReadOnlySpan<byte> payload, out string? problem)
    {
        problem = null;
        var keyBytes = Encoding.UTF8.GetBytes(key);
        var file = new byte[mark.Length + 4 + keyBytes.Length + payload.Length + HashSize];
        mark.CopyTo(file);
        BitConverter.TryWriteBytes(file.AsSpan(mark.Length), keyBytes.Length);
        keyBytes.CopyTo(file, mark.Length + 4);
        payload.CopyTo(file.AsSpan(mark.Length + 4 + keyBytes.Length));
        SHA256.HashData(file.AsSpan(0, file.Length - HashSize), file.AsSpan(file.Length - HashSize));
        var temp = path + "." + Path.GetRandomFileName() + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            File.WriteAllBytes(temp, file);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            try
            {
                File.Delete(temp);
            }
            catch (Exception f) when (f is IOException or UnauthorizedAccessException)
            {
            }
            return false;
        }
    }
}
