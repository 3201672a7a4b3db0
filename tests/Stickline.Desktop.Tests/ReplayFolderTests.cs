/*
 * Tests NumberedFiles on real temporary folders, which are deleted in a finally block even when an
 * assertion fails. Write takes the text and either null for a new file or the path of an earlier
 * one to replace; it returns the path and reports failure through its out parameter instead of
 * throwing. New files get the next number, and the oldest are removed beyond the keep limit. The
 * second test has several threads do this in one folder at once.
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
            // The folder is made here by the test only so that the stray file can be placed in it
            // before the first write.
            var files = new NumberedFiles(Path.Combine(root, "replays"), "match-", ".json", keep: 10);
            // A stray file of another name is left alone and does not count.
            Directory.CreateDirectory(files.Folder);
            // It shares the extension but not the prefix, so matching on ".json" alone would count
            // it and could delete it.
            File.WriteAllText(Path.Combine(files.Folder, "notes.json"), "{}");
            string? last = null;
            for (var i = 1; i <= 12; i++)
            {
                last = files.Write("{\"n\":" + i + "}", null, out var problem);
                Assert.Null(problem);
            }
            // Twelve writes with ten kept leave numbers 3 to 12, in rising order. Numbers are not
            // used again when old files go.
            Assert.Equal(Enumerable.Range(3, 10), files.Files().Select(f => f.number));
            Assert.Equal(Path.Combine(files.Folder, "match-000012.json"), last);
            // Passing the earlier path replaces that file's content and returns the same path. It
            // takes no new number, so nothing is pushed out and the count stays at ten.
            Assert.Equal(last, files.Write("{\"n\":99}", last, out _));
            Assert.Equal("{\"n\":99}", File.ReadAllText(last!));
            Assert.Equal(10, files.Files().Count);
            Assert.True(File.Exists(Path.Combine(files.Folder, "notes.json")));
            // A leftover temporary file would mean that a write was not carried through to its
            // final name.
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
            var problems = new System.Collections.Concurrent.ConcurrentBag<string>();
            var names = new System.Collections.Concurrent.ConcurrentBag<string>();
            var writers = Enumerable.Range(0, 6).Select(w => new Thread(() =>
            {
                // Each thread has its own instance, so the writers cannot rely on fields of a
                // shared object and have to keep clear of each other through the folder.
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
            // All threads are started before any is joined; joining each in turn would run them
            // one after another and test nothing.
            writers.ForEach(t => t.Start());
            writers.ForEach(t => t.Join());
            Assert.True(problems.IsEmpty, string.Join("; ", problems));
            // 6 writers * 15 files = 90 different paths, so no number was given out twice, not
            // even after its file had been removed.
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
            // A plain file takes the folder's name, so creating the folder fails whatever rights
            // the user running the test has.
            var blocker = Path.Combine(root, "replays");
            File.WriteAllText(blocker, "a file where the folder should be");
            var files = new NumberedFiles(blocker, "match-", ".json", keep: 10);
            // A null path together with a problem text is how Write reports failure.
            Assert.Null(files.Write("{}", null, out var problem));
            Assert.NotNull(problem);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
