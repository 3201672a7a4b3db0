/*
 * Checks how levels reach the game and what surrounds them: the background sets, the loading
 * scene, manager lookup, the level file reader and the level generator. Reader tests start from
 * one valid file text, damage it by text replacement or spliced bytes, hand it to
 * LevelLoader.Parse and compare the log with the exact refusal line. Parse returns null for a
 * refused file, while LevelLoader.Load and a running GameWorld put the generated map in its place.
 * Generator tests examine LevelGenerator.Generate's data directly, then some of them play the same
 * number in a GameWorld to check the field as built.
 */
using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game.Tests;

/// <summary>
/// Several tests reach managers through World.Current, which is the world made last while two are
/// alive. Make the GameWorld before such a call, and keep an eye on the order when a test holds
/// more than one.
/// </summary>
public class LevelsAndEnvironmentTests
{
    /// <summary>
    /// Gives the index of the first active set, or -1 when none is active, so a comparison with 0
    /// or more also proves that some set is shown. Later active sets would go unnoticed.
    /// </summary>
    private static int ShownSet(GameWorld g) => Array.FindIndex(g.Gm.environmentMap!.BgMap, s => s.activeSelf);

    /// <summary>
    /// The advance depends on two stored numbers: indexMap holds the set shown, and isNextWhen10
    /// becomes 1 once a tenth level has moved it on. While that flag is 1 another play of level 10
    /// changes nothing; clearing it arms the next advance.
    /// </summary>
    [Fact]
    public void The_background_moves_on_at_the_first_play_of_each_tenth_level()
    {
        using var g = new GameWorld();
        // Nine plays in a row must leave set 0 in place, so neither the number of plays nor the
        // first start moves the background.
        for (var lv = 1; lv <= 9; lv++)
        {
            g.Play(lv);
            Assert.Equal(0, ShownSet(g));
        }
        g.Play(10);
        Assert.Equal(1, ShownSet(g));
        Assert.Equal(1, g.World.Prefs.GetInt("isNextWhen10"));
        Assert.Equal(1, g.World.Prefs.GetInt("indexMap"));
        g.Play(10); // a replay stays
        Assert.Equal(1, ShownSet(g));
        g.Gm.environmentMap!.RearmAdvance(); // as winning level 10 does
        Assert.Equal(0, g.World.Prefs.GetInt("isNextWhen10"));
        // The advance is armed again here, yet 15 is not a tenth level, so set 1 stays until level
        // 20 is played.
        g.Play(15);
        Assert.Equal(1, ShownSet(g));
        g.Play(20);
        Assert.Equal(2, ShownSet(g));
    }

    /// <summary>
    /// The win has to rearm the advance without losing the background already reached, and both
    /// must be on disk without a pause or quit to save them. The second world can know about the
    /// first through the preferences alone.
    /// </summary>
    [Fact]
    public void A_game_killed_after_winning_level_10_keeps_its_background_at_the_next_start()
    {
        // Declared outside both worlds so that the folder outlives the first one; the second Open
        // then reads what the first world had written.
        using var file = new GameWorld.PrefsFolder();
        using (var g = new GameWorld(prefs: file.Open()))
        {
            g.Play(10);
            Assert.Equal(1, ShownSet(g));
            // Taking the life of all towers outside the player's side and then asking for the
            // score ends the match as a win at once, without playing it out.
            foreach (var b in g.Buildings)
                if (b.type != FactionType.Player)
                    b.life = 0;
            UIManager.Of(World.Current).SetUpScoreGamePlayer();
            Assert.Equal(GameState.Win, g.Lm.gameState);
            // No pause and no quit: the process is gone here.
        }
        using var again = new GameWorld(prefs: file.Open());
        // The win moved the stored level from 10 to 11. Pressing play therefore starts a level
        // that is not a tenth one, and the background must come from the stored index.
        Assert.Equal(11, again.Lm.level);
        MainCanvas.Of(World.Current).ClickBtnPlayGame();
        Assert.Equal(1, ShownSet(again));
        Assert.Equal(1, again.World.Prefs.GetInt("indexMap"));
    }

    [Fact]
    public void The_advance_wraps_to_the_first_set_after_the_last()
    {
        // The store is seeded with 3, the last index of the four sets, and without the
        // isNextWhen10 flag, so the advance is armed. Playing level 30 then steps from 3 past the
        // end and must land on 0.
        var prefs = PreferenceStore.InMemory(new Log());
        prefs.SetInt("indexMap", 3);
        using var g = new GameWorld(prefs: prefs);
        Assert.Equal(4, g.Gm.environmentMap!.BgMap.Length);
        g.Play(30);
        Assert.Equal(0, ShownSet(g));
        Assert.Equal(0, g.World.Prefs.GetInt("indexMap"));
    }

    [Fact]
    public void The_loading_scene_hands_over_to_GamePlay_after_two_seconds_never_earlier()
    {
        // The loading scene is kept for this test. The two checks, at 1.95 s and about 2.05 s,
        // bracket the two seconds closely enough to catch a handover that comes early or late.
        using var g = new GameWorld(skipLoading: false);
        Assert.Equal("Loading", g.World.Scenes.ActiveScene);
        g.Seconds(1.95f);
        Assert.Equal("Loading", g.World.Scenes.ActiveScene);
        // OfOrNull is used because it looks without making anything; no GameManager may exist
        // while the loading scene runs.
        Assert.Null(GameManager.OfOrNull(g.World));
        g.Seconds(0.1f);
        Assert.Equal("GamePlay", g.World.Scenes.ActiveScene);
        // The new scene gets one frame before its state is read.
        g.Step();
        Assert.Equal(GameState.Menu, g.Lm.gameState);
    }

    [Fact]
    public void A_singleton_is_found_or_made_once_and_forgotten_on_reset()
    {
        using var g = new GameWorld();
        // Exists has to answer without creating the manager, or the lookup that follows would no
        // longer show one being made.
        Assert.False(Singleton<ProbeManager>.Exists(World.Current));
        var first = ProbeManager.Of(World.Current);
        Assert.Equal("ProbeManager", first.name);
        Assert.Same(first, ProbeManager.Of(World.Current));
        Assert.Single(g.World.FindObjectsOfType<ProbeManager>());
        // Reset drops the remembered reference but leaves the object in the scene. That is why
        // Exists turns false while the next Of returns the same instance instead of a second one.
        first.Reset();
        Assert.False(ProbeManager.Exists(World.Current));
        Assert.Same(first, ProbeManager.Of(World.Current)); // found in the scene again
        GameObject.Destroy(first.gameObject);
        // The destroyed manager is looked for after a frame has passed. With nothing left in the
        // scene to find, Of has to make a new instance.
        g.Step();
        Assert.False(ProbeManager.Exists(World.Current));
        Assert.NotSame(first, ProbeManager.Of(World.Current));
    }

    [Fact]
    public void A_manager_asked_for_with_a_world_is_that_worlds_own_whichever_world_is_running()
    {
        using var a = new GameWorld();
        // The manager is taken from the scene of world a and marked with level 7, so a lookup that
        // wrongly went to the running world would show both in identity and in number.
        var own = a.World.FindObjectOfType<LevelManager>()!;
        own.level = 7;
        using var b = new GameWorld();
        Assert.Same(b.World, World.Current);
        Assert.Same(own, LevelManager.Of(a.World));
        Assert.NotSame(own, LevelManager.Of(b.World));
        Assert.Equal(7, LevelManager.Of(a.World).level);
        // A world without one gets its own, made in that world and not in the running one.
        using var bare = new World(seed: 1);
        // The bare world was built without a GameWorld around it and holds no such manager yet.
        // The checks after the lookup make sure that creating it there leaves the running world b
        // without one.
        Assert.False(ProbeManager.Exists(bare));
        var made = ProbeManager.Of(bare);
        Assert.Same(bare, made.world);
        Assert.True(ProbeManager.Exists(bare));
        Assert.False(ProbeManager.Exists(b.World));
        Assert.Empty(b.World.FindObjectsOfType<ProbeManager>());
    }

    [Fact]
    public void Every_shipped_level_loads_cleanly_and_grows_in_size()
    {
        // One log serves all ten loads, so a single complaint about any shipped file fails the
        // empty check after the loop.
        var log = new Log();
        var sizes = new List<int>();
        for (var n = 1; n <= 10; n++)
        {
            var data = LevelLoader.Load(GameWorld.RepoLevels, n, log, DiskFiles.Instance);
            Assert.True(data.IsPlayable);
            sizes.Add(data.buildings.Count);
            // Equal counts with and without duplicates mean that the building names within a level
            // are unique.
            Assert.Equal(data.buildings.Count, data.buildings.Select(b => b.name).Distinct().Count());
        }
        Assert.Empty(log.Lines);
        // The list counts from zero: entry 9 is level 10 and entry 0 is level 1. Levels in between
        // may shrink without failing this.
        Assert.True(sizes[9] > sizes[0]);
        var level1 = LevelLoader.Load(GameWorld.RepoLevels, 1, log, DiskFiles.Instance);
        Assert.Single(level1.buildings, b => b.faction == FactionType.Player);
        // The first level has one player tower and otherwise neutral ones, so no opponent acts in
        // it.
        Assert.All(level1.buildings.Where(b => b.faction != FactionType.Player), b => Assert.Equal(FactionType.Neutral, b.faction));
    }

    /// <summary>
    /// A missing cloneRateTime is forgiven: the file is kept, the value 1.3 is filled in and the
    /// log says so. This differs from a missing position, which refuses the file.
    /// </summary>
    [Fact]
    public void A_missing_field_gets_one_line_and_its_default()
    {
        var log = new Log();
        // The same building as the valid one used by the refusal tests, minus its last field. The
        // log counts buildings from 1, so entry 0 of the data is "building 1" in the line.
        var first = """{"name":"A","position":[0,5],"faction":"Player","life":10,"maxLife":30,"buildingStyle":"Square","buildingDificulty":"Easy","numberOfLinesSupported":1}""";
        var data = LevelLoader.Parse(GameWorld.Level(first, GameWorld.B("B", 0, -5, "Neutral", 5)), 3, "Level 3.json", log);
        Assert.NotNull(data);
        Assert.Equal(1.3f, data.buildings[0].cloneRateTime);
        Assert.Equal(new[] { "Level 3.json: building 1 (\"A\"): field \"cloneRateTime\" is missing; using 1.3." }, log.Lines);
    }

    /// <summary>
    /// A valid building that the tests damage with Replace. The text to be replaced must occur here
    /// exactly as spelled; when Replace finds nothing it returns the text unchanged, the file stays
    /// valid and the test no longer examines its case. Changing a value or the field order here
    /// means checking those calls.
    /// </summary>
    private const string Good = """{"name":"A","position":[0,5],"faction":"Player","life":10,"maxLife":30,"buildingStyle":"Square","buildingDificulty":"Easy","numberOfLinesSupported":1,"cloneRateTime":1.3}""";
    /// <summary>
    /// The level number is part of this text, so a test that expects it has to read its file as
    /// level 3.
    /// </summary>
    private const string Refused = "; the file is refused, using a generated map for level 3.";

    /// <summary>A file of building A (with <paramref name="edit"/> applied to its text), a neutral B and an obstacle.</summary>
    private static string FileWith(string building = Good, string obstacle = """{"position":[1,1],"size":[1,0.8],"rotation":0}""", string extra = "") =>
        "{\"buildings\":[" + building + "," + GameWorld.B("B", 0, -5, "Neutral", 5) + "],\"obstacles\":[" + obstacle + "]" + extra + "}";

    /// <summary>
    /// Pairs a damaged file with the middle of its log line, between the file name and the refusal
    /// ending. Numbers are quoted as the file spells them, such as 1e38 or 4.60000001, while a list
    /// is printed with a space after its commas: [0,9] comes back as [0, 9]. A new row needs the
    /// full wording, since the whole line is compared.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        // A lone surrogate in a name once threw out of the reader.
        { FileWith(Good.Replace("\"A\"", "\"\\ud800\"")), "building 1: field \"name\" is \"\\ud800\", not valid text" },
        // ... and in a field name after the building's name, where looking the name up threw.
        { FileWith(Good.Replace("\"cloneRateTime\":1.3", "\"cloneRateTime\":1.3,\"\\ud800\":1")), "building 1: a field name is not valid text" },
        // A size of 1e38 once broke the physics.
        { FileWith(obstacle: """{"position":[1,1],"size":[1e38,1],"rotation":0}"""), "obstacles 1: field \"size\" is [1e38, 1], outside [0.1..9.2, 0.1..16.4]" },
        // An infinite rotation, a negative period and a fractional maximum were once replaced in silence.
        { FileWith(obstacle: """{"position":[1,1],"size":[1,1],"rotation":1e39}"""), "obstacles 1: field \"rotation\" is 1e39, outside -360..360" },
        { FileWith(extra: ""","cuttingTriggers":[{"position":[1,1],"size":[1,1],"rotation":0,"moveTo":[2,1],"period":-4}]"""), "cuttingTriggers 1: field \"period\" is -4, outside 0.5..120" },
        { FileWith(Good.Replace("\"maxLife\":30", "\"maxLife\":30.5")), "building 1 (\"A\"): field \"maxLife\" is 30.5, not a whole number" },
        // Positions off the field were once moved onto it.
        { FileWith(Good.Replace("[0,5]", "[0,9]")), "building 1 (\"A\"): field \"position\" is [0, 9], outside [-4.6..4.6, -8.2..8.2]" },
        // A huge life once hung the start.
        { FileWith(Good.Replace("\"life\":10", "\"life\":1e9")), "building 1 (\"A\"): field \"life\" is 1e9, outside 0..1000" },
        // Just outside a range: the value is judged as written, before a float rounds it onto the end.
        { FileWith(Good.Replace("[0,5]", "[4.60000001,-5]")), "building 1 (\"A\"): field \"position\" is [4.60000001, -5], outside [-4.6..4.6, -8.2..8.2]" },
        { FileWith(Good.Replace("\"life\":10", "\"life\":1000.00001").Replace("\"maxLife\":30", "\"maxLife\":1000")), "building 1 (\"A\"): field \"life\" is 1000.00001, outside 0..1000" },
        { FileWith(Good.Replace("\"life\":10", "\"life\":-1e-30")), "building 1 (\"A\"): field \"life\" is -1e-30, outside 0..1000" },
        { FileWith(Good.Replace("\"cloneRateTime\":1.3", "\"cloneRateTime\":10.0000001")), "building 1 (\"A\"): field \"cloneRateTime\" is 10.0000001, outside 0.1..10" },
        { FileWith(Good.Replace("\"maxLife\":30", "\"maxLife\":30.0000000000000001")), "building 1 (\"A\"): field \"maxLife\" is 30.0000000000000001, not a whole number" },
        { FileWith(obstacle: """{"position":[1,1],"size":[0.0999999999999999999,1],"rotation":0}"""), "obstacles 1: field \"size\" is [0.0999999999999999999, 1], outside [0.1..9.2, 0.1..16.4]" },
        { FileWith(Good.Replace("\"A\"", "\"" + string.Concat(Enumerable.Repeat("🏰", 25)) + "\"")), "building 1 (\"" + string.Concat(Enumerable.Repeat("🏰", 20)) + "…\"): field \"name\" is \"" + string.Concat(Enumerable.Repeat("🏰", 20)) + "…, not 1 to 24 characters without spaces at either end" },
        { FileWith(Good.Replace("\"Player\"", "\"Blue\"")), "building 1 (\"A\"): field \"faction\" is \"Blue\", not one of Player, OpponentRed, OpponentGreen, OpponentYellow, OpponentPurple, Neutral" },
        { FileWith(Good.Replace("\"life\":10", "\"life\":\"ten\"")), "building 1 (\"A\"): field \"life\" is \"ten\", not a number" },
        { FileWith(Good.Replace("\"position\":[0,5],", "")), "building 1 (\"A\"): field \"position\" is missing" },
        { FileWith(Good.Replace("\"life\":10", "\"life\":10,\"life\":12")), "building 1 (\"A\"): field \"life\" is given twice" },
        { FileWith(Good.Replace("\"life\":10", "\"maxlife\":10")), "building 1 (\"A\"): field \"maxlife\" is not a field of the level format" },
        { FileWith(Good.Replace("\"A\"", "\"B\"")), "building 2 (\"B\"): field \"name\" is \"B\", the name of building 1 too" },
        { FileWith(Good.Replace("\"numberOfLinesSupported\":1", "\"numberOfLinesSupported\":4")), "building 1 (\"A\"): field \"numberOfLinesSupported\" is 4, outside 1..3" },
        { FileWith(obstacle: string.Join(",", Enumerable.Repeat("""{"position":[1,1],"size":[1,1],"rotation":0}""", 33))), "field \"obstacles\" holds 33 entries, more than 32" },
        { FileWith(Good.Replace("\"Player\"", "\"Neutral\"")), "field \"buildings\" needs a player building and at least one other" },
        { FileWith(extra: ",\"par\":5"), "field \"par\" is 5, outside 10..3600" },
        { FileWith(extra: ",\"par\":\"soon\""), "field \"par\" is \"soon\", not a number" },
    };

    /// <summary>
    /// The second column also locates the stop, so its first occurrence in the file must be the
    /// right one. For -Infinity it begins after the minus, which the reader accepts as the start of
    /// a number. In the nested row 61 of the 70 opening brackets are read before the limit, which
    /// leaves 9, followed by the first closing one.
    /// </summary>
    public static TheoryData<string, string, string, string> StoppedFiles => new()
    {
        // The text, the text where reading stops, the place the line names and the reader's reason.
        { FileWith(Good.Replace("\"life\":10", "\"life\":NaN")), "NaN", "building 1 (\"A\"): field \"life\"", "'N' is an invalid start of a value" },
        { FileWith(Good.Replace("\"life\":10", "\"life\":-Infinity")), "Infinity", "building 1 (\"A\"): field \"life\"", "'I' is invalid within a number" },
        { FileWith(Good.Replace("[0,5]", "[0,Infinity]")), "Infinity", "building 1 (\"A\"): field \"position\", item 2", "'I' is an invalid start of a value" },
        { FileWith(obstacle: """{"position":[1,1],"size":[1,1],"rotation":NaN}"""), "NaN", "obstacles 1: field \"rotation\"", "'N' is an invalid start of a value" },
        { FileWith(extra: ",\"par\":NaN"), "NaN", "field \"par\"", "'N' is an invalid start of a value" },
        // A second building's name is known once read; a stray word after a field is placed after it.
        { FileWith(GameWorld.B("Hill", 0, 2, "Player", 5).Replace("\"life\":5", "\"life\":5,oops")), "oops", "building 1 (\"Hill\"): after field \"life\"", "'o' is an invalid start of a property name" },
        // The root, the list and the building are three levels: the 62nd list in the field is the 65th.
        { FileWith(Good.Replace("[0,5]", new string('[', 70) + new string(']', 70))), new string('[', 9) + "]", "building 1 (\"A\"): field \"position\", item 1, item 1, item 1, … 61 levels deep", "The maximum configured depth of 64 has been exceeded" },
    };

    /// <summary>
    /// These files break the JSON itself, so the line must carry a position and the text found
    /// there, besides the place in the level.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoppedFiles))]
    public void A_file_the_reader_cannot_finish_is_refused_naming_where_it_stopped_and_the_text_there(string json, string there, string place, string reason)
    {
        var log = new Log();
        Assert.Null(LevelLoader.Parse(json, 3, "Level 3.json", log));
        var line = Assert.Single(log.Lines);
        // There is one line of text, so the byte in it counts from the start of the file.
        var at = json.IndexOf(there, StringComparison.Ordinal);
        // Positions are counted from 1, hence the added one. A character index serves as a byte
        // index as long as the text before the stop is plain ASCII. The prefix ends after the
        // reason, which leaves any wording that follows it in the reader's message unchecked.
        Assert.StartsWith($"Level 3.json: {place} is not valid JSON at line 1, byte {at + 1} ({reason}", line, StringComparison.Ordinal);
        Assert.Contains("; the text there is " + there, line, StringComparison.Ordinal);
        Assert.EndsWith(Refused, line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_cut_short_is_refused_naming_the_line_and_byte_where_it_ends()
    {
        // A line break after each comma spreads the file over several lines, so that a wrong line
        // count would show. The cut falls just after the opening quote of the buildingDificulty
        // value, inside an unfinished string.
        var json = FileWith().Replace(",", ",\n", StringComparison.Ordinal);
        json = json[..json.IndexOf("Easy", StringComparison.Ordinal)];
        var log = new Log();
        Assert.Null(LevelLoader.Parse(json, 3, "Level 3.json", log));
        var lines = json.Split('\n');
        Assert.StartsWith($"Level 3.json: building 1 (\"A\"): field \"buildingDificulty\" is not valid JSON at line {lines.Length}, byte {lines[^1].Length + 1} (", Assert.Single(log.Lines), StringComparison.Ordinal);
        Assert.Contains(", where the file ends" + Refused, log.Lines[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// The first column says what is wrong with the bytes and serves as a failure message; the
    /// second goes into the middle of a building's name.
    /// </summary>
    public static TheoryData<string, byte[]> BadBytes => new()
    {
        { "a lone continuation byte", [0x80] },
        { "a lone last continuation byte", [0xBF] },
        { "an overlong slash", [0xC0, 0xAF] },
        { "an overlong three-byte form", [0xE0, 0x80, 0xAF] },
        { "an overlong four-byte form", [0xF0, 0x80, 0x80, 0xAF] },
        { "a surrogate", [0xED, 0xA0, 0x80] },
        { "a sequence cut short", [0xE2, 0x82] },
        { "a code point above U+10FFFF", [0xF4, 0x90, 0x80, 0x80] },
        { "a byte never in UTF-8", [0xFF] },
    };

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void A_name_of_bytes_that_are_not_UTF_8_is_refused_naming_the_field_and_the_bytes(string kind, byte[] bad)
    {
        // The @ is a one-byte marker inside the name. It is looked up in the encoded bytes and
        // swapped for the bad ones, since a .NET string could not carry such bytes through the
        // encoder.
        var text = FileWith(Good.Replace("\"A\"", "\"Hi@ll\""));
        var utf8 = System.Text.Encoding.UTF8.GetBytes(text);
        var at = Array.IndexOf(utf8, (byte)'@');
        byte[] file = [.. utf8[..at], .. bad, .. utf8[(at + 1)..]];
        var folder = Path.Combine(Path.GetTempPath(), "stickline-bytes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllBytes(Path.Combine(folder, "Level 3.json"), file);
            var log = new Log();
            var data = LevelLoader.Load(folder, 3, log, DiskFiles.Instance);
            // Load, unlike Parse, does not return null for a refused file; it hands back the
            // generated map of the same number, which is compared building by building.
            Assert.Equal(LevelGenerator.Generate(3).buildings, data.buildings);
            // Bad bytes must appear as hex escapes, for instance \xC0\xAF, followed by the
            // readable rest of the name. The position is that of the first byte of the bad
            // sequence, even where the fault shows later, as with E2 82 followed by a plain
            // letter.
            var shown = string.Concat(bad.Select(b => $"\\x{b:X2}"));
            var line = Assert.Single(log.Lines);
            Assert.StartsWith($"Level 3.json: building 1: field \"name\" is not valid UTF-8 text at line 1, byte {at + 1}; the text there is {shown}ll\",", line, StringComparison.Ordinal);
            Assert.EndsWith(Refused, line, StringComparison.Ordinal);
            // The Unicode replacement character in the line would mean that the bytes had been
            // decoded loosely before being shown, and the reader could no longer tell which they
            // were.
            Assert.False(line.Contains('\uFFFD', StringComparison.Ordinal), kind);
        }
        finally
        {
            // Runs when an assertion fails too, so failed cases leave no folder behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The limit of 24 is not string.Length. A castle takes two UTF-16 units and a flag four, so 24
    /// flags make a string of 96 units that must still be accepted and kept whole.
    /// </summary>
    [Theory]
    // As many characters as a reader sees: emoji, letters with combining accents, flags of two code points.
    [InlineData("🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰🏰")]
    [InlineData("éééééééééééééééééééééééé")]
    [InlineData("🇻🇳🇻🇳🇻🇳🇻🇳🇻🇳🇻🇳🇻🇳🇻🇳🇻🇳🇻🇳🇻🇳🇻🇳🇻🇳🇻🇳🇻🇳🇻🇳🇻🇳🇻🇳🇻🇳🇻🇳🇻🇳🇻🇳🇻🇳🇻🇳")]
    [InlineData("WWWWWWWWWWWWWWWWWWWWWWWW")]
    public void A_name_of_24_characters_as_a_reader_counts_them_is_kept(string name)
    {
        var log = new Log();
        var data = LevelLoader.Parse(FileWith(Good.Replace("\"A\"", "\"" + name + "\"")), 3, "Level 3.json", log);
        Assert.True(data is not null, string.Join(" ", log.Lines));
        Assert.Equal(name, data.buildings[0].name);
    }

    /// <summary>
    /// The limits themselves belong to the allowed range. The third row spells them differently:
    /// -82e-1 is -8.2, 1e3 is 1000, and 1000.0 passes as a whole number because its fraction is
    /// zero.
    /// </summary>
    [Theory]
    [InlineData("[4.6,-8.2]", "\"life\":1000,\"maxLife\":1000", "\"cloneRateTime\":10")]
    [InlineData("[-4.6,8.2]", "\"life\":0,\"maxLife\":1", "\"cloneRateTime\":0.1")]
    [InlineData("[4.6e0,-82e-1]", "\"life\":1e3,\"maxLife\":1000.0", "\"cloneRateTime\":1e1")]
    public void The_ends_of_every_range_are_kept(string position, string lives, string rate)
    {
        // The second Replace spans life and maxLife together, so it depends on the two standing
        // side by side in the valid building.
        var building = Good.Replace("[0,5]", position).Replace("\"life\":10,\"maxLife\":30", lives).Replace("\"cloneRateTime\":1.3", rate);
        var log = new Log();
        var data = LevelLoader.Parse(FileWith(building), 3, "Level 3.json", log);
        Assert.True(data is not null, string.Join(" ", log.Lines));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The mark at the start decides how the rest is decoded: as UTF-8, or as UTF-16 with the low
    /// or the high byte first.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, "utf-8")]
    [InlineData(new byte[] { 0xFF, 0xFE }, "utf-16")]
    [InlineData(new byte[] { 0xFE, 0xFF }, "utf-16BE")]
    public void A_file_saved_with_a_byte_order_mark_is_read(byte[] mark, string encoding)
    {
        // The Vietnamese letters lie outside ASCII, so a wrong choice of encoding would spoil the
        // name even if the rest were readable.
        var text = FileWith(Good.Replace("\"A\"", "\"Tháp Đỏ\""));
        // GetBytes does not write a byte order mark, so the mark is put in front by hand.
        byte[] file = [.. mark, .. System.Text.Encoding.GetEncoding(encoding).GetBytes(text)];
        var log = new Log();
        var data = LevelLoader.Parse(file, 3, "Level 3.json", log);
        Assert.True(data is not null, string.Join(" ", log.Lines));
        Assert.Equal("Tháp Đỏ", data.buildings[0].name);
    }

    [Fact]
    public void A_UTF_16_file_with_a_lone_surrogate_is_refused_naming_the_byte()
    {
        var text = System.Text.Encoding.Unicode.GetBytes(FileWith(Good.Replace("\"A\"", "\"Hi@ll\"")));
        // In little-endian UTF-16 the @ is the bytes 40 00. Overwriting them with 00 D8 gives the
        // high surrogate D800, which the following letter l cannot complete.
        var at = Array.IndexOf(text, (byte)'@');
        (text[at], text[at + 1]) = (0x00, 0xD8);
        var log = new Log();
        Assert.Null(LevelLoader.Parse([0xFF, 0xFE, .. text], 3, "Level 3.json", log));
        // The index counts from 0 in text without a mark. Two bytes of mark and one for counting
        // from 1 make at + 3. For UTF-16 the line gives the byte in the whole file, without a
        // field or a line number.
        Assert.Equal($"Level 3.json: the file is not valid utf-16 text at byte {at + 3}" + Refused, Assert.Single(log.Lines));
    }

    [Fact]
    public void A_tower_above_its_maximum_starts_over_it_shows_MAX_and_grows_only_once_below()
    {
        // A life of 50 over a maximum of 20 is allowed by the format: it passes without a log line
        // and both numbers come through unaltered. Bringing the life down is left to play.
        var file = GameWorld.Level(GameWorld.B("A", 0, 5, "Player", 50, maxLife: 20), GameWorld.B("N", 0, -5, "Neutral", 5));
        var log = new Log();
        var data = LevelLoader.Parse(file, 2, "Level 2.json", log);
        Assert.NotNull(data);
        Assert.Empty(log.Lines);
        Assert.Equal((50f, 20), (data.buildings[0].life, data.buildings[0].maxLife));

        using var g = GameWorld.WithLevels((2, file));
        g.Play(2);
        var a = g.Building("A");
        // The stack is built for the life the file gives; the first frame of play brings the life to the maximum.
        Assert.Equal((int)BuildingController.BlocksFor(50), a.blocks.Count);
        g.Step();
        Assert.Equal(20f, a.life);
        Assert.Equal("MAX", a.clampNameForBuilding!.lifeText!.text);
        // At its maximum it neither grows nor changes its stack or the capacity the file gave.
        g.Seconds(5);
        Assert.Equal(20f, a.life);
        Assert.Equal((int)BuildingController.BlocksFor(50), a.blocks.Count);
        Assert.Equal((3, 0.8f), (a.numberOfLinesSupported, a.cloneRateTime));
        // Struck below the maximum, its stack comes down one block a frame and it grows again.
        // Its growth step has been due all along, so it comes at once.
        a.life = 14;
        // Twelve frames must be enough for the stack to come down to its new height, yet too few
        // for a second growth step, because the life is expected to be exactly 15.
        g.Step(12);
        Assert.Equal(15f, a.life);
        Assert.Equal((int)BuildingController.BlocksFor(15), a.blocks.Count);
        Assert.Equal("15", a.clampNameForBuilding.lifeText.text);
        // Once the tower has changed below its maximum, line capacity and growth period follow its
        // life instead of the earlier values: two lines and a period of 1.0 at life 15.
        Assert.Equal((2, 1.0f), (a.numberOfLinesSupported, a.cloneRateTime));
    }

    /// <summary>
    /// For the file without a par the sum is 20 + 12 + 5 × 0.25 = 33.25, which the rounding takes
    /// to 35. The row with 3600 is the upper end of the allowed range.
    /// </summary>
    [Theory]
    [InlineData(",\"par\":75.5", 75.5f)]
    [InlineData(",\"par\":3600", 3600f)]
    // No par of its own: 20 s, 12 s for the one tower to take and a quarter second a life (5), rounded up to 5 s.
    [InlineData("", 35f)]
    public void A_level_keeps_its_own_par_time_or_gets_one_from_its_size(string extra, float par)
    {
        var log = new Log();
        var data = LevelLoader.Parse(FileWith(extra: extra), 3, "Level 3.json", log);
        Assert.NotNull(data);
        Assert.Equal(par, data!.ParSeconds);
        // A level without a par is normal, so unlike a missing cloneRateTime it must not be
        // mentioned in the log.
        Assert.DoesNotContain(log.Lines, l => l.Contains("par", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_beyond_the_format_is_refused_in_one_line_naming_the_field_and_value(string json, string problem)
    {
        // The complete log is compared, so a second line, or a notice before the refusal, fails
        // the case as surely as wrong wording.
        var log = new Log();
        Assert.Null(LevelLoader.Parse(json, 3, "Level 3.json", log));
        Assert.Equal(new[] { "Level 3.json: " + problem + Refused }, log.Lines);
    }

    [Fact]
    public void Every_generated_level_keeps_to_the_format_and_the_last_number_starts_like_any_other()
    {
        // The highest numbers are included because a generator that computes with the number, for
        // instance by adding to it, could overflow there and nowhere else.
        foreach (var n in Enumerable.Range(1, 600).Concat(new[] { 1000, 50_000, 1_000_000, int.MaxValue - 1, int.MaxValue }))
        {
            var data = LevelGenerator.Generate(n);
            var log = new Log();
            // The generated level is written as JSON and read back through the same checks a
            // hand-made file faces. The empty log and the equal lists show that it is within the
            // limits and loses nothing in rounding.
            var back = LevelLoader.Parse(DamagedLevels.ToJson(data).ToJsonString(), n, "generated", log);
            Assert.True(back is not null, $"level {n}: {string.Join(" ", log.Lines)}");
            Assert.Empty(log.Lines);
            Assert.Equal(data.buildings, back.buildings);
            Assert.Equal(data.obstacles, back.obstacles);
        }
        using var g = new GameWorld();
        g.Play(int.MaxValue);
        g.Seconds(1);
        Assert.Equal(GameState.Gameplay, g.Lm.gameState);
        Assert.All(g.Buildings, b => Assert.InRange(b.blocks.Count, 1, (int)BuildingController.BlocksFor(LevelLimits.MaxLife)));
        // Whatever the life, the stack stops.
        var tower = g.Buildings.First();
        // This life is set directly on the tower, far above the 1000 a file may give, to reach the
        // cap in the stack building itself.
        tower.lifeBuildingTemp = 1e9f;
        tower.SetUpBuildingForMatch();
        Assert.Equal(BuildingController.MaxBlocks, tower.blocks.Count);
    }

    [Fact]
    public void At_the_last_level_a_win_keeps_the_number_and_the_coins_stop_at_the_top()
    {
        // One player tower and one neutral tower: emptying the neutral one is enough to win.
        using var g = GameWorld.WithLevels((int.MaxValue, GameWorld.Level(GameWorld.B("A", 0, 5, "Player", 10), GameWorld.B("N", 0, -5, "Neutral", 10))));
        g.Play(int.MaxValue);
        Assert.Equal("2147483647", MainCanvas.Of(World.Current).pnGameplay!.txtLevelNext!.text);
        // The coins stand 5 below the largest int and the bonus is 10, so a plain addition would
        // wrap to a negative number.
        g.Lm.CountCoin = int.MaxValue - 5;
        g.Lm.bonus = 10;
        g.Building("N").life = 0;
        UIManager.Of(World.Current).SetUpScoreGamePlayer();
        Assert.Equal(GameState.Win, g.Lm.gameState);
        // There is no higher int to move on to, so the win leaves the level where it is, and the
        // next match is the same number again.
        Assert.Equal(int.MaxValue, g.Lm.level);
        g.Seconds(4.1f);
        // The coin total is read after this press, when the way from the win to the next match is
        // complete and the bonus has been added.
        MainCanvas.Of(World.Current).ClickNextGameplayEnvironment(true);
        g.Step();
        Assert.Equal(int.MaxValue, g.Lm.CountCoin);
        Assert.Equal(GameState.Gameplay, g.Lm.gameState);
        Assert.Equal("Level 2147483647", g.Gm.levelGame!.name);
    }

    /// <summary>
    /// The four texts fail at different depths: no JSON, a root that is not an object, a field of
    /// the wrong type, and a well-formed file with one neutral tower and no player.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("""{"buildings": 4}""")]
    [InlineData("""{"buildings": [{"name":"A","position":[0,0],"faction":"Neutral","life":1,"maxLife":5,"buildingStyle":"Square","buildingDificulty":"Easy","numberOfLinesSupported":1,"cloneRateTime":1.3}]}""")]
    public void An_unusable_file_makes_way_for_the_generated_map_and_the_game_goes_on(string json)
    {
        using var g = GameWorld.WithLevels((1, json));
        g.Play(1);
        Assert.Equal(GameState.Gameplay, g.Lm.gameState);
        Assert.Contains(g.Log, l => l.StartsWith("Level 1.json:", StringComparison.Ordinal) && l.Contains("generated map"));
        // The fourth file has no player tower, so finding one proves that the field came from the
        // generated map and not from the file.
        Assert.Contains(g.Buildings, b => b.type == FactionType.Player);
    }

    [Fact]
    public void Levels_without_a_file_are_generated_the_same_for_the_same_number_and_harder_later()
    {
        using var g = new GameWorld();
        g.Play(33);
        Assert.Equal("Level 33", g.Gm.levelGame!.name);
        Assert.Contains("Level 33.json: no such level file; using a generated map for level 33.", g.Log);
        // Two separate calls must agree, which means the layout follows from the number and not
        // from any random state left over from an earlier call.
        var a = LevelGenerator.Generate(33);
        var b = LevelGenerator.Generate(33);
        Assert.Equal(a.buildings, b.buildings);
        var early = LevelGenerator.Generate(11);
        Assert.True(a.buildings.Count(x => IsOpponent(x.faction)) >= early.buildings.Count(x => IsOpponent(x.faction)));
        Assert.True(a.buildings.Count > early.buildings.Count);
        // Rocks still stand on the later maps, where they leave every front open.
        Assert.True(Enumerable.Range(31, 100).Count(n => LevelGenerator.Generate(n).obstacles.Count > 0) >= 25);
    }

    [Fact]
    public void Generated_levels_past_the_hand_made_ones_rise_slowly_and_stop_within_what_the_players_towers_reach()
    {
        // Two thousand consecutive numbers cover the climb, and two far larger ones check that the
        // rules still hold where the difficulty no longer rises.
        var late = Enumerable.Range(LevelGenerator.LastHandMadeLevel + 1, 2000).Concat(new[] { 50_000, int.MaxValue }).ToList();
        foreach (var n in late)
        {
            var data = LevelGenerator.Generate(n);
            var players = data.buildings.Where(b => b.faction == FactionType.Player).ToList();
            var rivals = data.buildings.Where(b => IsOpponent(b.faction)).ToList();
            Assert.NotEmpty(players);
            Assert.NotEmpty(rivals);
            // No opponent can grow past what the player's towers grow to, and none starts far above them.
            Assert.All(rivals, r => Assert.True(r.maxLife <= players.Min(p => p.maxLife) && r.life <= players.Max(p => p.life) + 10, $"level {n}: {r}"));
            // Nor do the opponents hold more in sword and shield towers than the player.
            Assert.True(KindWeight(rivals) <= KindWeight(players), $"level {n}: {string.Join(", ", data.buildings)}");
            // And the player has neutral towers of its own to take first: two nearer it than any opponent.
            var neutrals = data.buildings.Where(b => b.faction == FactionType.Neutral).ToList();
            // Distance from a tower to the closest one of a side. Min throws on an empty list, so
            // the checks that both sides have towers come first.
            static float Nearest(BuildingData b, List<BuildingData> side) => side.Min(o => System.Numerics.Vector2.Distance(o.position, b.position));
            Assert.True(neutrals.Count >= 4 && neutrals.Count(b => Nearest(b, players) < Nearest(b, rivals)) >= 2, $"level {n}: {string.Join(", ", data.buildings)}");
            // Past the steady maps three, each clearly nearer: with two the opponents struck the spent player first.
            if (n > LevelGenerator.SteadyLevel)
            {
                // The margin of 0.5 excludes neutral towers that lie nearly halfway, which an
                // opponent could reach about as soon.
                Assert.True(neutrals.Count(b => Nearest(b, players) + 0.5f < Nearest(b, rivals)) >= 3, $"level {n}: {string.Join(", ", data.buildings)}");
                // And at most two opponent towers see the player's towers over a way no third tower blocks.
                bool Sees(BuildingData a, BuildingData b) => data.buildings.TrueForAll(c => c == a || c == b || Segment(c.position, a.position, b.position) >= 0.8f);
                // The sum counts pairs, so one opponent tower that two player towers can see uses
                // up both places.
                Assert.True(players.Sum(p => rivals.Count(r => Sees(p, r))) <= 2, $"level {n}: {string.Join(", ", data.buildings)}");
            }
        }
        // The average runs over the starting life of the chosen towers in all the levels together,
        // so a level with more towers weighs more. Taking twenty levels at a time evens out the
        // differences between single maps.
        static double Mean(IEnumerable<int> levels, Func<FactionType, bool> side) =>
            levels.SelectMany(n => LevelGenerator.Generate(n).buildings).Where(b => side(b.faction)).Average(b => b.life);
        static double Rival(int from) => Mean(Enumerable.Range(from, 20), IsOpponent);
        static double Neutral(int from) => Mean(Enumerable.Range(from, 20), f => f == FactionType.Neutral);
        var start = Rival(31);
        var plateau = Rival(LevelGenerator.PlateauLevel);
        // Halfway between plateau and cap, to show that the rise is spread over the stretch and
        // does not come in one jump at its end.
        var between = Rival((LevelGenerator.PlateauLevel + LevelGenerator.CapLevel) / 2);
        var cap = Rival(LevelGenerator.CapLevel);
        Assert.True(plateau > start + 3, $"{start} then {plateau}");
        // Past the plateau the rise goes on, slower, and stops at the cap.
        Assert.True(between > plateau + 0.5 && cap > between + 0.5, $"{plateau}, {between}, {cap}");
        Assert.True(Neutral(LevelGenerator.CapLevel) > Neutral(LevelGenerator.PlateauLevel) + 2);
        Assert.InRange(Rival(5000), cap - 1, cap + 1);
        // Twenty levels from here end exactly at int.MaxValue; a later start would run past the
        // largest int.
        Assert.InRange(Rival(int.MaxValue - 19), cap - 1, cap + 1);
        Assert.InRange(Neutral(5000), Neutral(LevelGenerator.CapLevel) - 1, Neutral(LevelGenerator.CapLevel) + 1);
        Assert.All(new[] { LevelGenerator.CapLevel, 5000, int.MaxValue }, n => Assert.All(
            LevelGenerator.Generate(n).buildings.Where(b => b.faction == FactionType.Neutral), b => Assert.Equal(LevelGenerator.LateNeutralMaxLife, b.maxLife)));
        // Still a different map for each number.
        Assert.NotEqual(LevelGenerator.Generate(1000).buildings[0].position, LevelGenerator.Generate(1001).buildings[0].position);
    }

    /// <summary>
    /// Distance from p to the segment between a and b, not to the endless line. With a = (0,0) and
    /// b = (4,0), the point (6,0) gives 24/16 = 1.5, held to 1, hence a distance of 2 from b. When
    /// a and b nearly coincide t is 0, which avoids dividing by zero and measures from a.
    /// </summary>
    private static float Segment(System.Numerics.Vector2 p, System.Numerics.Vector2 a, System.Numerics.Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() < 1e-9f ? 0 : Math.Clamp(System.Numerics.Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return System.Numerics.Vector2.Distance(p, a + ab * t);
    }

    /// <summary>A sword tower counts one, a shield tower two; on the player's side either counts two.</summary>
    private static int KindWeight(List<BuildingData> towers) => towers.Sum(b =>
        TowerKinds.BuiltBy(b.buildingStyle)?.Key switch
        {
            BuildType.Shield => 2,
            BuildType.Sword => b.faction == FactionType.Player ? 2 : 1,
            _ => 0,
        });

    /// <summary>
    /// CanEnd judges the plain data, while the rest of the test measures the built field with the
    /// game's own line and sight checks, so the two views of the same level must agree.
    /// </summary>
    [Theory]
    [InlineData(31)]
    [InlineData(36)]
    [InlineData(41)]
    [InlineData(62)]
    [InlineData(70)]
    [InlineData(230)]
    [InlineData(231)]
    [InlineData(412)]
    [InlineData(1000)]
    [InlineData(1001)]
    [InlineData(70_791)]
    [InlineData(1_000_000)]
    [InlineData(int.MaxValue)]
    public void A_generated_field_past_the_hand_made_ones_is_one_a_match_can_finish(int level)
    {
        var data = LevelGenerator.Generate(level);
        Assert.True(LevelGenerator.CanEnd(data.buildings, data.obstacles));
        Assert.Equal(data.buildings, LevelGenerator.Generate(level).buildings);
        // Checked on the field as played, with the checks a release and an opponent's sight make.
        using var g = new GameWorld();
        g.Play(level);
        g.Step();
        var towers = g.Buildings.ToList();
        // One list is handed to all the path checks instead of making a new one for each pair.
        var hits = new List<Collider>();
        bool Way(BuildingController a, BuildingController b) =>
            LineProperties.PathIsClear(g.World, a, b, g.Gm.sizeOfLine, hits) && OpponentLines.Sees(a, b) && OpponentLines.Sees(b, a);
        foreach (var t in towers)
        {
            // A person can press every tower: on screen, under no panel.
            Assert.True(PointerGestures.ScreenPointOf(g.World, t) is not null, $"level {level}: {t.name} cannot be pressed");
            // A way counts when the path is clear at the width of a line and the towers see each
            // other in both directions.
            var ways = towers.Count(o => o != t && Way(o, t));
            Assert.True(ways >= 4, $"level {level}: {t.name} has {ways} clear ways");
        }
        // And the clear ways join every tower to every other.
        var reached = new HashSet<BuildingController> { towers[0] };
        // Walks outward from the first tower over the clear ways. Four ways per tower would not
        // prove this alone: two separate groups of five could each have them. A tower joins the
        // reached set as soon as it is found, so it enters the queue once and the walk ends.
        var queue = new Queue<BuildingController>(reached);
        while (queue.TryDequeue(out var a))
            foreach (var b in towers)
                if (!reached.Contains(b) && Way(a, b))
                {
                    reached.Add(b);
                    queue.Enqueue(b);
                }
        Assert.Equal(towers.Count, reached.Count);
    }

    [Fact]
    public void No_generated_field_past_the_hand_made_ones_has_a_front_a_few_towers_can_hold_for_good()
    {
        // Four hundred consecutive levels and three distant ones, judged on the generated data
        // without starting a world.
        foreach (var n in Enumerable.Range(LevelGenerator.LastHandMadeLevel + 1, 400).Concat(new[] { 1000, 50_000, int.MaxValue }))
        {
            var data = LevelGenerator.Generate(n);
            Assert.True(LevelGenerator.FrontsOpen(data.buildings, data.obstacles), $"level {n}");
        }
    }

    /// <summary>
    /// Life, style, difficulty and capacity are the same for all towers, so the cases differ in
    /// names, places and sides alone. The z of the field goes into the Y of the vector.
    /// </summary>
    private static BuildingData Tower(string name, float x, float z, FactionType faction) =>
        new(name, new System.Numerics.Vector2(x, z), faction, 10, 40, BuildingStyle.Square, AiOpponentDifficulty.Hard, 1, 1.3f);

    /// <summary>
    /// A tower is written as name, x, z and side, with "; " between towers. In the second row the
    /// middle tower stands about 0.98 from the line between a player tower and the far one; in the
    /// third, with the player's towers wider apart and the middle one nearer to them, it stands
    /// about 2.0 from it.
    /// </summary>
    public static TheoryData<string, bool> Fronts => new()
    {
        // Both of the player's towers see the last one.
        { "P1 -2 5 P; P2 2 5 P; E1 0 -5 E", true },
        // A neutral tower in the middle shades the far one: once the player holds it, the far tower
        // has a single tower to face and holds it off for good.
        { "P1 -2 5 P; P2 2 5 P; N1 0 0 N; E1 0 -5 E", false },
        // Spread out, three on the player's side reach the far tower whichever way the middle goes.
        { "P1 -3 5 P; P2 3 5 P; N1 0 2 N; E1 0 -5 E", true },
        // The two far towers stand behind the middle one: once the player holds it, each sees only two.
        { "P1 -2 6 P; P2 2 6 P; E1 0 1 E; E2 -2 -6 E; E3 2 -6 E", false },
    };

    [Theory]
    [MemberData(nameof(Fronts))]
    public void A_front_gives_way_only_where_a_tower_beyond_it_can_be_struck_from_three_towers(string field, bool open)
    {
        // The invariant culture keeps the numbers readable on machines that use a decimal comma.
        // Any side letter other than P or N becomes a red opponent.
        var towers = field.Split("; ").Select(t => t.Split(' ')).Select(f => Tower(f[0],
            float.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture), float.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture),
            f[3] switch { "P" => FactionType.Player, "N" => FactionType.Neutral, _ => FactionType.OpponentRed })).ToList();
        // The list of obstacles is empty, so the towers alone decide whether the front opens.
        Assert.Equal(open, LevelGenerator.FrontsOpen(towers, new List<BoxData>()));
    }
}

/// <summary>
/// An empty manager that a new GameWorld does not contain, which lets the tests watch the shared
/// lookup make, forget and find one without disturbing the game's own managers. Its class name
/// matters: the object made for it is expected to be called "ProbeManager".
/// </summary>
public sealed class ProbeManager : Singleton<ProbeManager>
{
}
