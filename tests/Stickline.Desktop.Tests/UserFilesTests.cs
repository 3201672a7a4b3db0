/*
 * Puts a bounded file reader and the level loader in front of paths that a plain open might block
 * on or read without end. UserFiles.ReadText is expected to return null with a full sentence in
 * its out parameter, while LevelLoader.Load falls back to a generated map and writes to its log.
 * The odd files live in a temporary folder that belongs to one test instance and goes with it in
 * Dispose.
 */
using Stickline.Desktop;
using Stickline.Engine.Tests.Storage;
using Stickline.Game;

namespace Stickline.Desktop.Tests;

/// <summary>Scripts, replays and level files that are folders, pipes, devices or too long.</summary>
public sealed class UserFilesTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("stickline-userfiles-");

    private string PathOf(string name) => Path.Combine(dir.FullName, name);

    public void Dispose() => dir.Delete(recursive: true);

    [Theory]
    [InlineData("script")]
    [InlineData("replay")]
    public void A_folder_is_said_to_be_a_folder(string what)
    {
        Assert.Null(UserFiles.ReadText(dir.FullName, what, 100, out var error));

        Assert.Equal($"cannot read the {what} '{dir.FullName}': it is a folder, not a file", error);
    }

    [Fact]
    public void A_fifo_or_a_device_is_refused_unopened_and_a_long_file_by_its_cap()
    {
        var fifo = PathOf("script.txt");
        // Where no FIFO can be made, the test ends here and passes without having checked
        // anything.
        if (!OddFiles.MakeFifo(fifo))
            return;
        // Opening a FIFO to read blocks until a writer comes, so the call goes through
        // OddFiles.Within; the tuple carries the out value out of the lambda.
        var (text, error) = OddFiles.Within(fifo, () => (UserFiles.ReadText(fifo, "script", UserFiles.MaxScriptBytes, out var e), e));
        Assert.Null(text);
        Assert.Equal($"cannot read the script '{fifo}': it is not a regular file (a pipe, a device or a socket)", error);

        Assert.Null(UserFiles.ReadText("/dev/zero", "replay", UserFiles.MaxReplayBytes, out error));
        Assert.Equal("cannot read the replay '/dev/zero': it is not a regular file (a pipe, a device or a socket)", error);

        // '#' is one byte in UTF-8, so the file is exactly one byte over the cap.
        File.WriteAllText(PathOf("long.txt"), new string('#', (int)UserFiles.MaxScriptBytes + 1));
        Assert.Null(UserFiles.ReadText(PathOf("long.txt"), "script", UserFiles.MaxScriptBytes, out error));
        Assert.EndsWith($"it is more than {UserFiles.MaxScriptBytes} bytes", error, StringComparison.Ordinal);
        File.WriteAllText(PathOf("short.txt"), "at 1 key P\n");
        Assert.Equal("at 1 key P\n", UserFiles.ReadText(PathOf("short.txt"), "script", UserFiles.MaxScriptBytes, out error));
        Assert.Null(error);
    }

    [Fact]
    public void A_level_file_that_is_a_fifo_or_too_long_gives_a_generated_map_with_one_log_line()
    {
        var fifo = PathOf(LevelLoader.FileName(3));
        if (!OddFiles.MakeFifo(fifo))
            return;
        File.WriteAllText(PathOf(LevelLoader.FileName(4)), new string(' ', (int)LevelLimits.MaxFileBytes + 1));
        var log = new Log();

        var fromFifo = OddFiles.Within(fifo, () => LevelLoader.Load(dir.FullName, 3, log, DiskFiles.Instance));
        var fromLong = LevelLoader.Load(dir.FullName, 4, log, DiskFiles.Instance);

        // The generator gives the same building names for the same level number, which is how the
        // fallback is recognised.
        Assert.Equal(LevelGenerator.Generate(3).buildings.Select(b => b.name), fromFifo.buildings.Select(b => b.name));
        Assert.Equal(LevelGenerator.Generate(4).buildings.Select(b => b.name), fromLong.buildings.Select(b => b.name));
        Assert.Equal(2, log.Lines.Count);
        // Lines stand in the order of the loads: the FIFO's first, then the long file's.
        Assert.Contains("is not a regular file", log.Lines[0], StringComparison.Ordinal);
        Assert.Contains($"more than {LevelLimits.MaxFileBytes} bytes", log.Lines[1], StringComparison.Ordinal);
    }
}
