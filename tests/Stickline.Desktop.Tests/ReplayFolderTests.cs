/*
 * Runs NumberedFiles against real temporary folders: numbering and pruning, several writers at
 * once, a folder that cannot be made, and what a killed write leaves behind. Write takes the text
 * and either null for a new number or an existing path to rewrite, and returns the path, or null
 * with a problem. New content goes to a temporary file that is then renamed, and the BeforeRename
 * hook lets a test look at the folder between those two steps.
 */
using Stickline.Desktop;

namespace Stickline.Desktop.Tests;

public class NumberedFilesTests
{
    [Fact]
    public void The_folder_keeps_the_newest_files_numbers_on_and_a_rewrite_stays_in_place()
    {
        var root = Path.Combine(Path.GetTempPath(), "stickline-replays-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = new NumberedFiles(Path.Combine(root, "replays"), "match-", ".json", keep: 10);
            // A stray file of another name is left alone and does not count.
            Directory.CreateDirectory(files.Folder);
            File.WriteAllText(Path.Combine(files.Folder, "notes.json"), "{}");
            string? last = null;
            // Twelve writes with room for ten drop numbers 1 and 2. Numbers go on from the highest
            // and are not used again, so 3 to 12 remain.
            for (var i = 1; i <= 12; i++)
            {
                last = files.Write("{\"n\":" + i + "}", null, out var problem);
                Assert.Null(problem);
            }
            Assert.Equal(Enumerable.Range(3, 10), files.Files().Select(f => f.number));
            Assert.Equal(Path.Combine(files.Folder, "match-000012.json"), last);
            // Giving the path of an existing file rewrites it: the same path comes back, no number
            // 13 appears and nothing is pruned.
            Assert.Equal(last, files.Write("{\"n\":99}", last, out _));
            Assert.Equal("{\"n\":99}", File.ReadAllText(last!));
            Assert.Equal(10, files.Files().Count);
            // It has the right extension but not the "match-" prefix, so neither the count nor the
            // pruning touches it.
            Assert.True(File.Exists(Path.Combine(files.Folder, "notes.json")));
            Assert.Empty(Directory.GetFiles(files.Folder, "*.tmp"));
        }
        finally
        {
            if (Directory.Exists(root))
                Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Games_writing_into_one_folder_at_once_each_keep_their_files()
    {
        // Parallel headless runs share a folder when their preference files do.
        var root = Path.Combine(Path.GetTempPath(), "stickline-replays-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Six threads add to these, so they must be concurrent. Failures are collected and
            // asserted after the joins, because an exception on a plain thread would end the test
            // process.
            var problems = new System.Collections.Concurrent.ConcurrentBag<string>();
            var names = new System.Collections.Concurrent.ConcurrentBag<string>();
            var writers = Enumerable.Range(0, 6).Select(w => new Thread(() =>
            {
                // Each thread has its own instance, as separate games would, so the writers can
                // agree on numbers only through the folder.
                var files = new NumberedFiles(root, "match-", ".json", keep: 10);
                for (var i = 0; i < 15; i++)
                {
                    var at = files.Write("{\"w\":" + w + "}", null, out var problem);
                    if (problem is not null)
                        problems.Add(problem);
                    else if (at is not null)
                        names.Add(at);
                }
            })).ToList();
            writers.ForEach(t => t.Start());
            writers.ForEach(t => t.Join());
            Assert.True(problems.IsEmpty, string.Join("; ", problems));
            // 6 writers of 15 files must get 90 different paths; a number given out twice would
            // lower the count. Most of those files are pruned by now, so the paths are compared
            // and not the files.
            Assert.Equal(90, names.Distinct().Count());
            Assert.Equal(10, new NumberedFiles(root, "match-", ".json", 10).Files().Count);
            Assert.Empty(Directory.GetFiles(root, "*.tmp"));
        }
        finally
        {
            if (Directory.Exists(root))
                Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_a_problem_not_an_exception()
    {
        var root = Path.Combine(Path.GetTempPath(), "stickline-replays-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(root);
            var blocker = Path.Combine(root, "replays");
            File.WriteAllText(blocker, "a file where the folder should be");
            var files = new NumberedFiles(blocker, "match-", ".json", keep: 10);
            // A null path and a problem are the whole failure signal, so a caller must look at
            // them and not wait for an exception.
            Assert.Null(files.Write("{}", null, out var problem));
            Assert.NotNull(problem);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_new_file_is_in_the_folder_only_once_it_is_whole()
    {
        // A kill at any moment of the write may leave a temporary file, never an empty or partial numbered one.
        var root = Path.Combine(Path.GetTempPath(), "stickline-replays-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = new NumberedFiles(root, "match-", ".json", keep: 10);
            Assert.NotNull(files.Write("{\"n\":1}", null, out _));
            var seen = new List<string>();
            // Runs with the temporary file's path after it is written and before it gets its final
            // name. What it lists is what another game would see, or what a kill at that moment
            // would leave.
            files.BeforeRename = temp =>
            {
                // Whole and flushed beside the files, under a name no listing takes for one.
                Assert.StartsWith("{\"n\":", File.ReadAllText(temp));
                // The temporary file must share the folder, since a rename can replace a file in
                // one step only within one file system.
                Assert.Equal(root, Path.GetDirectoryName(temp));
                seen.AddRange(files.Files().Select(f => Path.GetFileName(f.path) + "=" + File.ReadAllText(f.path)));
            };
            var second = files.Write("{\"n\":2}", null, out var problem);
            Assert.Null(problem);
            // While the second file is being written only the first is listed: the new number
            // shows up with the rename.
            Assert.Equal(["match-000001.json={\"n\":1}"], seen);
            Assert.Equal("{\"n\":2}", File.ReadAllText(second!));
            // The hook is still set and adds to this list at the next write.
            seen.Clear();
            files.Write("{\"n\":3}", second, out _);
            // During a rewrite the old content, 2, is still there under its name until the rename
            // puts 3 in its place.
            Assert.Equal(["match-000001.json={\"n\":1}", "match-000002.json={\"n\":2}"], seen);
            Assert.Empty(Directory.GetFiles(root, "*.tmp"));
            Assert.Empty(Directory.GetFiles(root, "*.lock"));
        }
        finally
        {
            if (Directory.Exists(root))
                Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// A temporary or lock file counts as a leftover by its prefix and age. A numbered file must
    /// also be empty: "{}" is real content and stays, however old. The last case lacks the prefix,
    /// so it belongs to someone else.
    /// </summary>
    [Theory]
    // What a killed run leaves goes at the next write once it is old; a fresh one may be another game's, mid-write.
    [InlineData("match-abc.def.tmp", "{\"n\":", true)]
    [InlineData("match-000004.lock", "", true)]
    [InlineData("match-000003.json", "", true)]
    [InlineData("match-000003.json", "{}", false)]
    [InlineData("notes.tmp", "", false)]
    public void Leftovers_of_a_killed_run_are_removed_once_old(string name, string text, bool removed)
    {
        var root = Path.Combine(Path.GetTempPath(), "stickline-replays-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(root);
            var old = Path.Combine(root, name);
            File.WriteAllText(old, text);
            // Set after the text is written, since writing would bring the time back to now. Five
            // minutes must count as old.
            File.SetLastWriteTimeUtc(old, DateTime.UtcNow - TimeSpan.FromMinutes(5));
            // The same extension and text but a current time, so age alone decides between the
            // two. It must stay in all five cases.
            var fresh = Path.Combine(root, "match-fresh" + Path.GetExtension(name));
            File.WriteAllText(fresh, text);
            var files = new NumberedFiles(root, "match-", ".json", keep: 10);
            var written = files.Write("{}", null, out var problem);
            Assert.Null(problem);
            Assert.Equal(!removed, File.Exists(old));
            Assert.True(File.Exists(fresh));
            // Cleaning up must not get in the way of the write that triggers it, even with a lock
            // or an empty numbered file left in the folder.
            Assert.Equal("{}", File.ReadAllText(written!));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
