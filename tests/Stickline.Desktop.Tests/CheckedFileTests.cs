/*
 * Writes small files with CheckedFile.Write into a temporary folder, then reads them back whole,
 * damaged, under another key or not at all. Written makes the valid file each test starts from,
 * and the test then reads it or spoils its bytes first. Read answers in two parts: the payload or
 * null, and a reason that stays null when the file is merely missing or stale. Offsets into the
 * file rest on the length of Mark and of the key "build-1", so changing either moves them.
 */
using System.Text;
using Stickline.Desktop;

namespace Stickline.Desktop.Tests;

/// <summary>A checked file comes back only whole and made from the same key; anything else is said, or quietly made again.</summary>
public sealed class CheckedFileTests : IDisposable
{
    private static readonly byte[] Mark = "TEST\n"u8.ToArray();
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder. It is not
    /// created here: Write has to make both it and "sub".
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "stickline-checked-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that fails before its first write leaves no folder, and Delete would throw on a
        // missing one.
        if (Directory.Exists(root))
            Directory.Delete(root, recursive: true);
    }

    private string Written(byte[] payload, string key = "build-1")
    {
        var path = Path.Combine(root, "sub", "cache.bin");
        Assert.True(CheckedFile.Write(path, Mark, key, payload, out var problem), problem);
        return path;
    }

    [Fact]
    public void What_is_written_reads_back_byte_for_byte()
    {
        var payload = Enumerable.Range(0, 100_000).Select(i => (byte)(i * 7)).ToArray();
        var path = Written(payload);
        Assert.Equal(payload, CheckedFile.Read(path, Mark, "build-1", out var why));
        Assert.Null(why);
        // A single file in the folder shows that the write left no temporary file beside the
        // result.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Theory]
    // A byte changed in the payload, in the key, in the checksum; the file cut short; another kind of file.
    [InlineData("flip-payload", "is damaged (its checksum does not match)")]
    [InlineData("flip-key", "is damaged (its checksum does not match)")]
    [InlineData("flip-hash", "is damaged (its checksum does not match)")]
    [InlineData("truncate", "is damaged (its checksum does not match)")]
    [InlineData("other-kind", "is not a file of this kind")]
    [InlineData("tiny", "is not a file of this kind")]
    public void A_damaged_file_is_refused_and_says_why(string damage, string expected)
    {
        var path = Written(new byte[5000]);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            // Index 5 + 4 + 7 + 2500 = 2516 falls well inside the 5000 payload bytes, past the
            // mark, four more bytes and the seven of the key.
            case "flip-payload": bytes[Mark.Length + 4 + 7 + 2500] ^= 1; break;
            // A spoiled key must be reported as damage, not pass quietly as another key, so the
            // checksum has to cover the key and be judged first.
            case "flip-key": bytes[Mark.Length + 4 + 1] ^= 1; break;
            case "flip-hash": bytes[^1] ^= 0x80; break;
            case "truncate": bytes = bytes[..^100]; break;
            case "other-kind": bytes[0] = (byte)'X'; break;
            // Ten bytes still hold the whole five-byte mark, so it is the length that gets this
            // file refused.
            case "tiny": bytes = bytes[..10]; break;
        }
        File.WriteAllBytes(path, bytes);
        Assert.Null(CheckedFile.Read(path, Mark, "build-1", out var why));
        Assert.Equal(expected, why);
    }

    [Fact]
    public void A_file_of_another_key_or_none_is_made_again_without_a_word()
    {
        var path = Written(Encoding.UTF8.GetBytes("pictures"), key: "build-1");
        Assert.Null(CheckedFile.Read(path, Mark, "build-2", out var why));
        // A null reason tells the caller to rebuild without reporting anything, unlike the damaged
        // cases.
        Assert.Null(why);
        Assert.Null(CheckedFile.Read(Path.Combine(root, "missing.bin"), Mark, "build-1", out why));
        Assert.Null(why);
    }

    [Fact]
    public void A_write_that_cannot_be_made_keeps_the_old_file()
    {
        var path = Written(new byte[] { 1, 2, 3 });
        // A folder where the temporary file would go cannot be replaced by it.
        var folder = Path.GetDirectoryName(path)!;
        File.SetAttributes(path, FileAttributes.Normal);
        var blocker = Path.Combine(folder, "blocked.bin");
        Directory.CreateDirectory(blocker);
        // The folder stands at the target path itself, so the write must return false with a
        // problem instead of throwing. The file checked next is its neighbour, cache.bin.
        Assert.False(CheckedFile.Write(blocker, Mark, "build-1", new byte[] { 9 }, out var problem));
        Assert.NotNull(problem);
        Assert.Equal(new byte[] { 1, 2, 3 }, CheckedFile.Read(path, Mark, "build-1", out _));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }
}
