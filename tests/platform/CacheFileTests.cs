using System.Diagnostics;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Text;
using Xunit;

namespace Qirtaly.Tests.Platform;

/// <summary>
/// What stands in the cache folder where a cache file should be: the font choice (read by the game) and the
/// start-up profile (read by the runtime). Whatever it is, the start neither hangs nor reads without bound: the
/// cache is passed over and made again.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class CacheFileTests : IDisposable
{
    private const string Naskh = "/usr/share/fonts/truetype/noto/NotoNaskhArabic-Regular.ttf";

    private readonly string cache = Directory.CreateTempSubdirectory("qirtaly-cache-").FullName;
    private readonly string outside = Directory.CreateTempSubdirectory("qirtaly-outside-").FullName;

    public void Dispose()
    {
        Directory.Delete(cache, recursive: true);
        Directory.Delete(outside, recursive: true);
    }

    public static TheoryData<string> Kinds => ["a named pipe", "a link to /dev/zero", "a huge file", "a dangling link", "a folder", "garbage"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_font_choice_cache_of_any_kind_is_passed_over_at_once_and_written_again(string kind)
    {
        if (!File.Exists(Naskh))
            Assert.Skip($"{Naskh} is not installed (apt-get install fonts-noto-core)");
        string file = Path.Combine(cache, "fonts-2.txt");
        Put(kind, file);
        var clock = Stopwatch.StartNew();

        // What the search allocates on its own thread: the whole of a huge file or of /dev/zero would be hundreds of megabytes.
        var (found, failure, allocated) = Bounded.RunCounted(() => FontDiscovery.Find(new FontDiscoveryOptions { CacheFolder = cache }), TimeSpan.FromSeconds(20), $"finding the fonts past {kind}");

        Assert.Null(failure);
        Assert.True(found!.Found, found.Error);
        Assert.Equal("Noto Nastaliq Urdu", found.Urdu!.Family);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"{kind}: took {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(allocated < 64 << 20, $"{kind}: allocated {allocated >> 20} MB");
        Assert.Empty(Directory.GetFileSystemEntries(outside));
        if (kind == "a folder")
            return; // nothing to write the cache over; the next start searches again
        // The cache was written anew as a file of its own, and the next search reads it.
        Assert.Null(new FileInfo(file).LinkTarget);
        Assert.Equal(3, File.ReadAllLines(file).Length); // the Nastaliq, Naskh and Latin faces
        var again = FontDiscovery.Find(new FontDiscoveryOptions { CacheFolder = cache });
        Assert.Equal(found.Urdu.Path, again.Urdu!.Path);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_start_up_profile_that_is_not_a_file_of_a_sane_size_is_removed_before_the_runtime_reads_it(string kind)
    {
        string file = Path.Combine(cache, "startup-Qirtaly.jitprofile");
        Put(kind, file);

        var (usable, failure) = Bounded.Run(() => StartupProfile.ClearIfNotAProfile(file), TimeSpan.FromSeconds(10), $"checking {kind}");

        Assert.Null(failure);
        Assert.Empty(Directory.GetFileSystemEntries(outside));
        if (kind == "a folder")
        {
            // A folder is not the game's to remove: no profile is kept this run.
            Assert.False(usable);
            Assert.True(Directory.Exists(file));
            return;
        }
        Assert.True(usable);
        // A small regular file is the runtime's to judge; anything else is gone.
        bool somethingThere = File.Exists(file) || new FileInfo(file).LinkTarget is not null;
        Assert.Equal(kind == "garbage", somethingThere);
    }

    private void Put(string kind, string file)
    {
        switch (kind)
        {
            case "a named pipe":
                Process.Start("mkfifo", [file])!.WaitForExit();
                break;
            case "a link to /dev/zero":
                File.CreateSymbolicLink(file, "/dev/zero");
                break;
            case "a huge file":
                using (var stream = File.Create(file))
                    stream.SetLength(300L << 20);
                break;
            case "a dangling link":
                File.CreateSymbolicLink(file, Path.Combine(outside, "gone"));
                break;
            case "a folder":
                Directory.CreateDirectory(file);
                break;
            default:
                File.WriteAllBytes(file, [0xFF, 0xFE, 0x00, 0x41, 0x0A, 0x0A, 0x0A]);
                break;
        }
    }
}
