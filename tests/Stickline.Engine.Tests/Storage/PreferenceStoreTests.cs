/*
 * Runs PreferenceStore against real files, so that what reaches the disk is checked along with
 * what the store returns. A typical test writes a file by hand or through the store, opens it,
 * reads values, then looks at the log and at the names left in the folder. Reopening the path with
 * another store proves that a value was saved and not just held in memory. The second class does
 * the same for paths that are links, pipes or devices, and for an oversized file. Beside the file
 * itself, a save uses a ".tmp" name and a kept copy a ".damaged" name.
 */
namespace Stickline.Engine.Tests.Storage;

/// <summary>The store against real files in a fresh temporary folder.</summary>
public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// folder and Dispose removes it afterwards. That is why the tests can share the name
    /// prefs.json.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("stickline-prefs-");

    private string PathOf(string name) => Path.Combine(dir.FullName, name);

    /// <summary>
    /// Sorted by ordinal order because a directory listing has no promised order. Comparing the
    /// whole list also catches a leftover temporary file or an unexpected kept copy.
    /// </summary>
    private string[] FileNames() => dir.GetFiles().Select(f => f.Name).Order(StringComparer.Ordinal).ToArray();

    public void Dispose() => dir.Delete(recursive: true);

    [Fact]
    public void Values_survive_a_round_trip_and_missing_keys_read_0()
    {
        var path = PathOf("prefs.json");
        var log = new Log();
        var store = PreferenceStore.Open(path, log);
        // Read before the file exists: a missing file is an ordinary first run, so the read gives
        // 0 and, as the last assertion shows, nothing is logged.
        Assert.Equal(0, store.GetInt("LevelReached"));
        store.SetInt("LevelReached", 12);
        store.SetInt("Min", int.MinValue);
        store.SetInt("Max", int.MaxValue);
        // The quotes must be escaped in JSON and the ü takes more than one byte in UTF-8, so this
        // key comes back only if writing and reading agree on both.
        store.SetInt("odd \"key\" ü", -7);
        store.SetInt("Gone", 5);
        store.DeleteKey("Gone");

        Assert.True(store.Save());
        var again = PreferenceStore.Open(path, log);

        Assert.Equal(12, again.GetInt("LevelReached"));
        Assert.Equal(int.MinValue, again.GetInt("Min"));
        Assert.Equal(int.MaxValue, again.GetInt("Max"));
        Assert.Equal(-7, again.GetInt("odd \"key\" ü"));
        // GetInt gives 0 for a deleted key and for a stored 0 alike; only HasKey can show that the
        // key is really gone from the file.
        Assert.False(again.HasKey("Gone"));
        Assert.Equal(0, again.GetInt("Gone"));
        Assert.Equal(0, again.GetInt("NeverSet"));
        Assert.Equal(["prefs.json"], FileNames());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_world_reads_and_flushes_its_store_through_the_static_accessors_on_quit()
    {
        var path = PathOf("prefs.json");
        // The test makes no Save call of its own, so the value found on disk afterwards must have
        // been written by the world as it shut down. Enter comes before PlayerPrefs because the
        // static accessors work on the entered world.
        using (var world = new World(prefs: PreferenceStore.Open(path, new Log())))
        using (world.Enter())
        {
            PlayerPrefs.SetInt("Coins", 250);
            Assert.Equal(250, PlayerPrefs.GetInt("Coins"));
            world.Quit();
        }

        Assert.Equal(250, PreferenceStore.Open(path, new Log()).GetInt("Coins"));
    }

    /// <summary>
    /// The first three contents do not parse as JSON. The last three do, but their root is not an
    /// object, so they hold no keys. An empty file counts as damaged too, unlike a missing one.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "garbage", [0xFF, 0xFE, 0x00, 0x13, 0x37, 0x80, 0x81] },
        { "empty", [] },
        { "cut short", "{\"LevelReached\": 4, \"Coi"u8.ToArray() },
        { "an array", "[1, 2, 3]"u8.ToArray() },
        { "a bare number", "42"u8.ToArray() },
        { "null", "null"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_from_defaults(string kind, byte[] content)
    {
        var path = PathOf("prefs.json");
        File.WriteAllBytes(path, content);
        var log = new Log();

        var store = PreferenceStore.Open(path, log);

        // For the content that was cut short, this means that even the complete "LevelReached": 4
        // before the cut is not rescued: a file that does not parse gives nothing.
        Assert.Empty(store.Values);
        Assert.Equal(0, store.GetInt("LevelReached"));
        // The damaged file is moved, not copied, so its old name is free for the next save. A file
        // with just some bad values is treated differently: it stays in place and is copied.
        Assert.False(File.Exists(path), kind);
        Assert.Equal(content, File.ReadAllBytes(path + ".damaged"));
        var line = Assert.Single(log.Lines);
        Assert.Contains(path + ".damaged", line, StringComparison.Ordinal);

        // The game goes on and saves a fresh file; the damaged copy is left alone.
        store.SetInt("LevelReached", 2);
        Assert.True(store.Save());
        Assert.Equal(2, PreferenceStore.Open(path, log).GetInt("LevelReached"));
        Assert.Equal(content, File.ReadAllBytes(path + ".damaged"));
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_kept_copy()
    {
        var path = PathOf("prefs.json");
        File.WriteAllText(path, "first");
        // Opening is enough to move the file away, so the second write below makes a new file
        // under the free name. The second move finds ".damaged" taken and goes to ".damaged1".
        PreferenceStore.Open(path, new Log());
        File.WriteAllText(path, "second");
        PreferenceStore.Open(path, new Log());

        Assert.Equal("first", File.ReadAllText(path + ".damaged"));
        Assert.Equal("second", File.ReadAllText(path + ".damaged1"));
    }

    [Fact]
    public void Values_that_are_not_32_bit_integers_read_0_and_the_others_are_kept()
    {
        var path = PathOf("prefs.json");
        // 3000000000 is above int.MaxValue (2147483647), 1.5 is not whole, and "7" and true are
        // not converted although they could be read as 7 and 1. Coins stands before the bad values
        // and Level after them, so reading has to go on past each one.
        File.WriteAllText(path, """{"Coins": 12, "Big": 3000000000, "Half": 1.5, "Word": "7", "Flag": true, "Nested": {"a": 1}, "Level": -3}""");
        var log = new Log();

        var store = PreferenceStore.Open(path, log);

        Assert.Equal(12, store.GetInt("Coins"));
        Assert.Equal(-3, store.GetInt("Level"));
        foreach (var key in new[] { "Big", "Half", "Word", "Flag", "Nested" })
        {
            Assert.False(store.HasKey(key), key);
            Assert.Equal(0, store.GetInt(key));
        }
        var line = Assert.Single(log.Lines);
        // The dropped keys are listed in the order in which the file has them, all in one log
        // line.
        Assert.Contains("Big at 0, Half at 0, Word at 0, Flag at 0, Nested at 0", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each text is put into the file as a raw JSON value. 2147483648 is one past int.MaxValue. The
    /// two values just outside the range would become int.MaxValue and int.MinValue if their
    /// fraction were cut off, so the range has to be checked on the exact number. 1e400 is too
    /// large for a finite double.
    /// </summary>
    public static TheoryData<string, string> OneBadValue => new()
    {
        { "a fraction", "5.5" },
        { "a text", "\"5\"" },
        { "out of range", "2147483648" },
        { "an array", "[5]" },
        { "null", "null" },
        // Rounded to 0 or to a whole number by a double or a decimal, these once read as integers in silence.
        { "a tiny fraction", "1e-30" },
        { "the smallest double", "5e-324" },
        { "below the smallest double", "-1e-400" },
        { "a fraction past a double's digits", "5.0000000000000001" },
        { "a fraction past a decimal's digits", "7.00000000000000000000000000001" },
        { "just above the range", "2147483647.5" },
        { "just below the range", "-2147483648.000001" },
        { "far out of range", "1e400" },
    };

    [Theory]
    [MemberData(nameof(OneBadValue))]
    public void A_bad_value_is_dropped_alone_the_file_is_copied_aside_first_and_the_progress_stays(string kind, string bad)
    {
        var path = PathOf("prefs.json");
        // Joined by hand, since a serializer could rewrite a number such as 5.0000000000000001
        // before it reached the file. The bad value stands between two good ones.
        var original = "{\"Coins\": 140, \"Level\": " + bad + ", \"SoundOn\": 1}";
        File.WriteAllText(path, original);
        var log = new Log();

        var store = PreferenceStore.Open(path, log);

        Assert.Equal((140, 1), (store.GetInt("Coins"), store.GetInt("SoundOn")));
        Assert.False(store.HasKey("Level"), kind);
        // The copy holds the text exactly as it was, bad value included. After the next save it is
        // the one place where that value can still be found.
        Assert.Equal(original, File.ReadAllText(path + ".damaged"));
        var line = Assert.Single(log.Lines);
        Assert.Contains("Level", line, StringComparison.Ordinal);
        // The line names just the keys that were lost; a good key in it would tell the player that
        // progress is gone when it is not.
        Assert.DoesNotContain("Coins", line, StringComparison.Ordinal);
        Assert.Contains(path + ".damaged", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);

        // The game saves as it goes: the good values stay in the file and the copy is left alone.
        store.SetInt("Coins", 150);
        Assert.True(store.Save());
        var again = PreferenceStore.Open(path, new Log());
        Assert.Equal((150, 1), (again.GetInt("Coins"), again.GetInt("SoundOn")));
        Assert.Equal(original, File.ReadAllText(path + ".damaged"));
        // The reopening above read a file that the store had written without the bad value, so it
        // made no second copy.
        Assert.Equal(["prefs.json", "prefs.json.damaged"], FileNames());
    }

    /// <summary>
    /// What counts is the value, not the way it is written: 12300e-2 is 12300 / 100 = 123 and
    /// -2.0E1 is -20. Zero stays 0 under any exponent, so 0e400 is accepted while 1e400 is not. The
    /// limits of int are included at both ends.
    /// </summary>
    [Theory]
    [InlineData("5.0", 5)]
    [InlineData("5.000", 5)]
    [InlineData("1e3", 1000)]
    [InlineData("-2.0E1", -20)]
    [InlineData("2147483647.0", int.MaxValue)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("-0", 0)]
    [InlineData("0e400", 0)]
    [InlineData("12300e-2", 123)]
    public void A_whole_number_written_with_a_fraction_part_reads_as_that_integer(string written, int expected)
    {
        var path = PathOf("prefs.json");
        File.WriteAllText(path, "{\"Level\": " + written + "}");
        var log = new Log();

        var store = PreferenceStore.Open(path, log);

        Assert.Equal(expected, store.GetInt("Level"));
        // An empty log and a folder with one file show that these spellings are ordinary values
        // and do not set off the handling of bad ones.
        Assert.Empty(log.Lines);
        Assert.Equal(["prefs.json"], FileNames());
    }

    [Fact]
    public void The_line_about_a_dropped_key_says_what_it_starts_at_now()
    {
        var path = PathOf("prefs.json");
        File.WriteAllText(path, """{"Coins": 1e-30, "Level": 3, "Odd": 0.5}""");
        var log = new Log();

        // The dictionary gives the values of a first run. Coins is in it, so the log says 20; Odd
        // is not, so the log says 0.
        var store = PreferenceStore.Open(path, log, new Dictionary<string, int> { ["Coins"] = 20 });

        // The first-run value is used for the log line but is not put into the store, so the key
        // still counts as absent.
        Assert.False(store.HasKey("Coins"));
        Assert.Equal(3, store.GetInt("Level"));
        var line = Assert.Single(log.Lines);
        Assert.Contains("which start again as on a first run: Coins at 20, Odd at 0;", line, StringComparison.Ordinal);
        Assert.DoesNotContain("read 0", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_key_given_twice_keeps_its_last_integer_and_the_file_is_copied_aside()
    {
        var path = PathOf("prefs.json");
        // Level goes from 4 to 7, the later integer. Coins stays 9, because the later "x" is not
        // an integer and does not wipe out the earlier one. Both keys are named in the log, even
        // Level, whose values were both good.
        const string original = """{"Level": 4, "Coins": 9, "Level": 7, "Coins": "x"}""";
        File.WriteAllText(path, original);
        var log = new Log();

        var store = PreferenceStore.Open(path, log);

        Assert.Equal((7, 9), (store.GetInt("Level"), store.GetInt("Coins")));
        Assert.Equal(original, File.ReadAllText(path + ".damaged"));
        Assert.Contains("Level, Coins", Assert.Single(log.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void A_save_that_keeps_failing_is_logged_once_until_one_works()
    {
        var path = PathOf("prefs.json");
        var log = new Log();
        var store = PreferenceStore.Open(path, log);
        store.SetInt("Level", 3);
        // The hook runs inside Save, after the temporary file is written and before it takes the
        // real name. Throwing here stands for a disk failure, which Save reports by returning
        // false and not by throwing.
        store.BeforeRename = () => throw new IOException("disk full");

        // As on quit: the game's own save, then the world's flush.
        Assert.False(store.Save());
        Assert.False(store.Save());
        Assert.Single(log.Lines);

        // A save that works ends the silence, so the next failure is logged anew. That gives two
        // lines for three failed saves.
        store.BeforeRename = null;
        Assert.True(store.Save());
        store.BeforeRename = () => throw new IOException("disk full again");
        Assert.False(store.Save());
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("disk full again", log.Lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_failure_between_write_and_rename_leaves_the_old_file_whole_and_no_temporary_file()
    {
        var path = PathOf("prefs.json");
        var log = new Log();
        var store = PreferenceStore.Open(path, log);
        store.SetInt("LevelReached", 3);
        Assert.True(store.Save());
        // Raw bytes, so that the later comparison catches any change to the file and not just a
        // changed value.
        var before = File.ReadAllBytes(path);

        store.SetInt("LevelReached", 9);
        store.SetInt("Coins", 100);
        var tempWasWritten = false;
        // The flag is set inside the hook because the temporary file exists just for that moment.
        // Without it the test would also pass if Save failed before writing anything.
        store.BeforeRename = () =>
        {
            tempWasWritten = File.Exists(path + ".tmp");
            throw new IOException("disk pulled out");
        };
        var saved = store.Save();

        Assert.False(saved);
        Assert.True(tempWasWritten);
        Assert.Equal(before, File.ReadAllBytes(path));
        // The failed save removes its own temporary file; nothing has to wait for the next opening
        // to tidy up.
        Assert.Equal(["prefs.json"], FileNames());
        Assert.Contains("disk pulled out", Assert.Single(log.Lines), StringComparison.Ordinal);
        Assert.Equal(3, PreferenceStore.Open(path, new Log()).GetInt("LevelReached"));

        // The values are still in memory; the next save that works writes them.
        store.BeforeRename = null;
        Assert.True(store.Save());
        var reopened = PreferenceStore.Open(path, new Log());
        Assert.Equal((9, 100), (reopened.GetInt("LevelReached"), reopened.GetInt("Coins")));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_ignored_and_removed()
    {
        var path = PathOf("prefs.json");
        File.WriteAllText(path, """{"LevelReached": 5}""");
        // The leftover holds a newer value, 6, but is cut off in the middle of a key. The real
        // file with 5 wins, and opening the store is what removes the leftover.
        File.WriteAllText(path + ".tmp", """{"LevelReached": 6, "Coi""");

        var store = PreferenceStore.Open(path, new Log());

        Assert.Equal(5, store.GetInt("LevelReached"));
        Assert.Equal(["prefs.json"], FileNames());
    }

    [Fact]
    public void Saving_creates_a_folder_that_does_not_exist_yet()
    {
        // Two levels of folders are missing here. Open accepts that as a first run, and Save makes
        // both.
        var path = Path.Combine(dir.FullName, "share", "stickline", "prefs.json");
        var store = PreferenceStore.Open(path, new Log());
        store.SetInt("SoundOn", 1);

        Assert.True(store.Save());

        Assert.Equal(1, PreferenceStore.Open(path, new Log()).GetInt("SoundOn"));
    }
}

/// <summary>The store when its path is a link, a pipe or a device.</summary>
public sealed class PreferenceStoreOddFileTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("stickline-prefs-odd-");

    private string PathOf(string name) => Path.Combine(dir.FullName, name);

    public void Dispose() => dir.Delete(recursive: true);

    [Fact]
    public void A_save_through_a_link_writes_the_file_it_leads_to_and_keeps_the_link()
    {
        Directory.CreateDirectory(PathOf("real"));
        var target = PathOf("real/prefs.json");
        File.WriteAllText(target, """{"Coins": 5}""");
        var link = PathOf("prefs.json");
        // A link to a link, the second one relative.
        File.CreateSymbolicLink(PathOf("middle.json"), "real/prefs.json");
        // This link is absolute and the one it points to is relative to its own folder, so the
        // store has to resolve both kinds, one after the other, to reach the real file.
        File.CreateSymbolicLink(link, PathOf("middle.json"));
        var log = new Log();

        var store = PreferenceStore.Open(link, log);
        Assert.Equal(5, store.GetInt("Coins"));
        store.SetInt("Coins", 9);
        Assert.True(store.Save());
        // The second save shows that the first one did not put a plain file in place of the link;
        // if it had, 11 would not arrive in the target.
        store.SetInt("Coins", 11);
        Assert.True(store.Save());

        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.NotNull(new FileInfo(PathOf("middle.json")).LinkTarget);
        Assert.Equal(11, PreferenceStore.Open(link, log).GetInt("Coins"));
        Assert.Contains("11", File.ReadAllText(target), StringComparison.Ordinal);
        // The target's folder holds no leftover either, wherever the temporary file was written.
        Assert.Equal(["prefs.json"], Directory.GetFiles(PathOf("real")).Select(Path.GetFileName));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_fifo_as_the_file_is_neither_read_nor_replaced()
    {
        var fifo = PathOf("prefs.json");
        // Where no pipe can be made, the test returns early and counts as passed without checking
        // anything.
        if (!OddFiles.MakeFifo(fifo))
            return;
        var log = new Log();

        // Opening a pipe for reading normally blocks until somebody writes to it, so a store that
        // opened it would hang here instead of failing.
        var store = OddFiles.Within(fifo, () => PreferenceStore.Open(fifo, log));
        store.SetInt("Coins", 3);
        store.Save();

        // Still a pipe after Save: renaming a temporary file over it would have turned it into a
        // regular file. The single log line covers both the opening and the save.
        Assert.Equal(FileKind.Other, RegularFile.KindOf(fifo));
        Assert.Equal(["prefs.json"], dir.GetFiles().Select(f => f.Name));
        var line = Assert.Single(log.Lines);
        Assert.Contains("is not a regular file", line, StringComparison.Ordinal);
        Assert.Contains("will not write to it", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    public void A_device_as_the_file_starts_from_defaults_without_reading_it(string device)
    {
        if (!OddFiles.Supported)
            return;
        var log = new Log();

        // Reading either device to its end would not finish, so returning at all is part of the
        // check. Unlike a damaged file, a device is just reported.
        var store = PreferenceStore.Open(device, log);

        Assert.Empty(store.Values);
        Assert.Contains("is not a regular file", Assert.Single(log.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_past_the_cap_is_kept_aside_as_damaged()
    {
        var path = PathOf("prefs.json");
        // The text is valid JSON with a good Coins value, so its size is the one reason to refuse
        // it: the padding alone fills the cap and the rest goes past it.
        File.WriteAllText(path, "{\"Coins\": 5, \"pad\": \"" + new string(' ', (int)PreferenceStore.MaxFileBytes) + "\"}");
        var log = new Log();

        var store = PreferenceStore.Open(path, log);

        Assert.Empty(store.Values);
        Assert.True(File.Exists(path + ".damaged"));
        Assert.Contains($"more than {PreferenceStore.MaxFileBytes} bytes", Assert.Single(log.Lines), StringComparison.Ordinal);
    }
}
