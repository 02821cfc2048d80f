/*
 * Exercises the log file on a real disk in three situations: growing past its limit, running while
 * free space is low, and finding a link at its path. Each test opens a LogFile, writes through a
 * Log on top of it, and compares the files left in the folder with what was written. Free space
 * comes from a function the test supplies, and complaints go to a StringWriter, so both can be
 * controlled and read.
 */
using Qirtaly.Platform.Services;
using Xunit;

namespace Qirtaly.Tests.Platform.Services;

/// <summary>
/// The log's file never takes the space the saves need: it rotates while the game runs, and waits while the disk is
/// nearly full. A link in its place is treated as the store treats one: followed only to a file beside it.
/// </summary>
public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder and Dispose
    /// removes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("qirtaly-logfile-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// This name hides System.IO.Path inside the class, which is why the calls here spell out the
    /// full name.
    /// </summary>
    private string Path => System.IO.Path.Combine(folder, "qirtaly.log");

    [Fact]
    public void A_long_run_moves_the_log_aside_whenever_it_passes_the_limit_so_the_two_files_stay_within_twice_it()
    {
        using (var file = LogFile.Open(Path))
        {
            var log = new Log(file);
            // 199 characters and a newline make 200 bytes, so the loop writes about five times the
            // limit.
            string line = new('x', 199);
            for (int i = 0; i < 5 * (int)(LogFile.LimitBytes / 200); i++)
            {
                log.Write(line);
                // Checked after each write with the file still open, so the log must move aside
                // before a line would pass the limit, not after.
                Assert.True(new FileInfo(Path).Length <= LogFile.LimitBytes, $"line {i}: the log is {new FileInfo(Path).Length} bytes");
            }
        }

        Assert.True(File.Exists(Path + ".1"));
        // Moved aside only when the next 200-byte line no longer fits, so it is at most one line
        // short of full.
        Assert.InRange(new FileInfo(Path + ".1").Length, LogFile.LimitBytes - 200, LogFile.LimitBytes);
        // Later moves replace the ".1" file; older ones do not pile up.
        Assert.Equal(2, Directory.GetFiles(folder).Length);
    }

    [Fact]
    public void While_the_disk_is_nearly_full_the_log_writes_nothing_says_so_once_and_goes_on_when_there_is_room()
    {
        // Captured by the function given to Open, so assigning it later changes the free space the
        // log sees.
        long free = LogFile.ReserveBytes * 4;
        var errors = new StringWriter();
        using (var file = LogFile.Open(Path, errors, () => free))
        {
            var log = new Log(file, errors);
            log.Write("before");
            free = LogFile.ReserveBytes - 1;
            // The disk's space is asked for again every few kilobytes written.
            for (int i = 0; i < 200; i++)
                log.Write(new string('a', 100));
            Assert.True(file.Waiting);
            long waited = new FileInfo(Path).Length;
            for (int i = 0; i < 100; i++)
                log.Write("left out " + i);
            Assert.Equal(waited, new FileInfo(Path).Length);

            free = LogFile.ReserveBytes * 4;
            Thread.Sleep(1100); // it looks again once a second while it waits
            // The pause is in real time, and this write is what makes the log look again and leave
            // its waiting state.
            log.Write("after");
            Assert.False(file.Waiting);
        }

        string text = File.ReadAllText(Path);
        Assert.StartsWith("before\n", text);
        // The log's own note contains the words "left out", so the search includes the number.
        Assert.DoesNotContain("left out 0", text);
        Assert.Contains("log line(s) were left out while the disk was nearly full\nafter\n", text);
        string said = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("the log stops writing", said);
        Assert.Contains("which the saves need", said);
    }

    public static TheoryData<string, bool> Links => new()
    {
        // what qirtaly.log is, whether it is followed
        { "a link to a file outside the data folder", false },
        { "a link to nowhere", false },
        { "a link to /dev/null", false },
        { "a link to a file beside it", true },
    };

    [Theory]
    [MemberData(nameof(Links))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_link_in_the_logs_place_is_followed_only_to_a_file_beside_it_and_else_moved_aside_as_it_is(string kind, bool followed)
    {
        string outside = Directory.CreateTempSubdirectory("qirtaly-logfile-outside-").FullName;
        try
        {
            string target = kind switch
            {
                "a link to a file outside the data folder" => System.IO.Path.Combine(outside, "notes.txt"),
                "a link to nowhere" => System.IO.Path.Combine(outside, "gone.txt"),
                "a link to /dev/null" => "/dev/null",
                _ => System.IO.Path.Combine(folder, "qirtaly-real.log"),
            };
            // The link to nowhere must keep its target missing, and /dev/null exists already.
            if (kind is "a link to a file outside the data folder" or "a link to a file beside it")
                File.WriteAllText(target, "kept\n");
            File.CreateSymbolicLink(Path, target);
            var errors = new StringWriter();

            using (var file = LogFile.Open(Path, errors))
                new Log(file).Write("a line");

            if (followed)
            {
                // The new line comes after the old text: a followed link is appended to, not
                // emptied.
                Assert.Equal("kept\na line\n", File.ReadAllText(target));
                Assert.Equal(target, new FileInfo(Path).LinkTarget);
                Assert.Empty(errors.ToString());
                return;
            }
            // The link went aside as it was, still leading where it led; nothing was written or made there.
            string aside = Assert.Single(Directory.GetFileSystemEntries(folder, "qirtaly.log.corrupt-*"));
            Assert.Equal(target, new FileInfo(aside).LinkTarget);
            // For the link to nowhere this shows that opening the log did not create gone.txt
            // through it.
            Assert.Equal(kind == "a link to a file outside the data folder" ? ["notes.txt"] : [], Directory.GetFiles(outside).Select(System.IO.Path.GetFileName));
            if (kind == "a link to a file outside the data folder")
                Assert.Equal("kept\n", File.ReadAllText(target));
            // No link target means that an ordinary file now stands at the log's path.
            Assert.Null(new FileInfo(Path).LinkTarget);
            // Only the ending is compared, because the note about the moved link comes before the
            // line.
            Assert.EndsWith("a line\n", File.ReadAllText(Path));
            Assert.Contains("kept as " + aside, File.ReadAllText(Path));
            Assert.Contains("the log " + Path + " could not be used (it is a link to ", errors.ToString());
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }
}
