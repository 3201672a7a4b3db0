/*
 * Checks that RegularFile reads ordinary files up to a size cap and refuses everything else with
 * an exception that says why. KindOf names what a path leads to, and ReadText is tested beside it
 * so that both agree. The pipe and device tests return early on systems that do not offer them.
 */
using System.Text;

namespace Stickline.Engine.Tests.Storage;

public sealed class RegularFileTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("stickline-files-");

    private string PathOf(string name) => Path.Combine(dir.FullName, name);

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>
    /// The cap is inclusive: 16 bytes pass with a cap of 16. An empty file is a regular file and
    /// gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(0, 16)]
    [InlineData(16, 16)]
    [InlineData(200_000, 200_000)]
    public void A_regular_file_up_to_the_cap_is_read_whole(int size, int cap)
    {
        var path = PathOf("f.txt");
        File.WriteAllText(path, new string('a', size));

        Assert.Equal(size, RegularFile.ReadText(path, cap).Length);
        Assert.Equal(FileKind.Regular, RegularFile.KindOf(path));
    }

    [Fact]
    public void A_file_one_byte_past_the_cap_is_refused_and_text_decodes_as_the_system_reads_it()
    {
        var path = PathOf("f.txt");
        File.WriteAllText(path, new string('a', 17));
        // The exception carries the cap, 16, not the size of the file, 17.
        Assert.Equal(16, Assert.Throws<FileTooLargeException>(() => RegularFile.ReadText(path, 16)).MaxBytes);

        // The first three bytes are the UTF-8 byte order mark, which must not end up in the text.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("Hüll")]);
        Assert.Equal(File.ReadAllText(path), RegularFile.ReadText(path, 100));
    }

    [Fact]
    public void A_folder_is_named_a_folder_and_a_missing_file_is_not_found()
    {
        var folder = Assert.Throws<NotRegularFileException>(() => RegularFile.ReadText(dir.FullName, 100));
        Assert.Equal(FileKind.Folder, folder.Kind);
        Assert.Contains("is a folder", folder.Message, StringComparison.Ordinal);
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadText(PathOf("none"), 100));
        Assert.Equal(FileKind.Missing, RegularFile.KindOf(PathOf("none")));
    }

    // A device reports a length of 0: /dev/zero never ends, /dev/urandom never ends either.
    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("/dev/null")]
    public void A_device_is_never_read(string device)
    {
        if (!OddFiles.Supported)
            return;
        Assert.Equal(FileKind.Other, RegularFile.KindOf(device));
        Assert.Equal(FileKind.Other, Assert.Throws<NotRegularFileException>(() => RegularFile.ReadText(device, 1 << 20)).Kind);
    }

    [Fact]
    public void A_fifo_is_never_opened_and_a_link_is_read_as_what_it_leads_to()
    {
        var fifo = PathOf("fifo");
        if (!OddFiles.MakeFifo(fifo))
            return;
        // The exception is caught inside the timed call, so its type can be checked outside it.
        var error = OddFiles.Within(fifo, () => Record.Exception(() => RegularFile.ReadText(fifo, 100)));
        Assert.Equal(FileKind.Other, Assert.IsType<NotRegularFileException>(error).Kind);

        File.CreateSymbolicLink(PathOf("to-fifo"), fifo);
        Assert.Equal(FileKind.Other, RegularFile.KindOf(PathOf("to-fifo")));
        File.WriteAllText(PathOf("real"), "x");
        File.CreateSymbolicLink(PathOf("to-real"), PathOf("real"));
        // A cap of 1 is enough for the single byte of the target; the link itself does not count.
        Assert.Equal("x", RegularFile.ReadText(PathOf("to-real"), 1));
    }
}
