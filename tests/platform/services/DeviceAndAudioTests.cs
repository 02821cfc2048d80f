using Qirtaly.Platform.Audio;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Services;
using Qirtaly.Tests.Platform.Engine;

namespace Qirtaly.Tests.Platform.Services;

public sealed class DeviceAndAudioTests
{
    /// <summary>
    /// The scheme decides, not whether the text parses as a link: the ftp address is well formed
    /// and still refused. "--help" stands for text that a command line would take as an option.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/qirtaly", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:team@example.org?subject=Qirtaly", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("not a link", false)]
    [InlineData("", false)]
    [InlineData("--help", false)]
    public void Only_http_https_and_mailto_links_are_opened_and_the_rest_is_refused_in_the_log(string url, bool opened)
    {
        var links = new RecordingLinkOpener();
        var world = new World(new WorldOptions { LinkOpener = links });
        // A refusal shows in three places that must agree: OpenLink returns false, the opener is
        // not called, and the log gets a line.
        Assert.Equal(opened, world.Device.OpenLink(url));
        Assert.Equal(opened ? 1 : 0, links.Opened.Count);
        Assert.Equal(!opened, world.Log.Lines.Any(l => l.Contains("refused to open link", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_random_range_is_uniform_over_min_to_max_minus_one_and_repeatable_with_a_seed()
    {
        // Two worlds with the same seed are drawn from in step, so each pair of numbers must match
        // and not just the totals.
        var a = new World(new WorldOptions { RandomSeed = 5 });
        var b = new World(new WorldOptions { RandomSeed = 5 });
        var counts = new int[3];
        for (int i = 0; i < 30_000; i++)
        {
            int r = a.Device.Range(0, 3);
            Assert.Equal(r, b.Device.Range(0, 3));
            counts[r]++;
        }
        // 30,000 draws over three values give about 10,000 each, and the bounds allow 600 either
        // way. The seed is fixed, so the counts do not vary from run to run.
        Assert.All(counts, c => Assert.InRange(c, 9_400, 10_600));
        // An empty range does not throw; it gives back its minimum.
        Assert.Equal(4, a.Device.Range(4, 4));
    }

    [Fact]
    public void A_vibration_shakes_the_view_briefly_and_quitting_stops_the_host()
    {
        var host = Worlds.Start(_ => { });
        host.World.Device.Vibrate();
        // The shake is read from the last drawn frame, so a step must come between Vibrate and the
        // check.
        host.Step();
        Assert.NotEqual(System.Numerics.Vector2.Zero, host.LastDraw.ViewOffset);
        host.StepSeconds(0.5f);
        Assert.Equal(System.Numerics.Vector2.Zero, host.LastDraw.ViewOffset);

        host.World.Device.Quit();
        // Read after Quit; the ten steps that follow must leave the frame number where it is.
        long frame = host.World.Time.Frame;
        host.Step(10);
        Assert.Equal(frame, host.World.Time.Frame);
    }

    [Fact]
    public void Sound_is_heard_while_a_listener_is_enabled_and_the_master_volume_is_up()
    {
        // Filled in by the scene callback, which must have run inside Worlds.Start before the
        // sources and listeners are used below.
        AudioSource source = null!;
        AudioListener own = null!, camera = null!;
        var host = Worlds.Start(w =>
        {
            source = w.CreateObject("beep").Add(new AudioSource { Clip = ClipSynth.Clip("beep", ClipSynth.Note(440, 0.2f)) });
            own = w.CreateObject("toggle").Add(new AudioListener());
            camera = w.CreateObject("Main Camera").Add(new AudioListener { Enabled = false });
        });
        var output = (RecordingAudioOutput)host.World.Audio.Output;
        source.Play();
        host.Step();
        Assert.True(output.Events[^1].Audible);

        // Muting: the toggle's listener off, the camera's on, master volume 0.
        own.Enabled = false;
        // A listener is on again, so the silence that follows is due to the master volume alone.
        // The play is still recorded, marked as not audible.
        camera.Enabled = true;
        host.World.Audio.MasterVolume = 0;
        host.Step();
        source.Play();
        Assert.False(output.Events[^1].Audible);
        Assert.Equal(0, host.World.Audio.AudibleVolume);

        // The reverse case: volume up and no listener enabled. Either condition is enough to
        // silence the sound.
        host.World.Audio.MasterVolume = 1;
        camera.Enabled = false;
        host.Step();
        Assert.Equal(0, host.World.Audio.AudibleVolume); // every listener off: nothing heard

        source.Pause();
        source.Resume();
        // Playing twice records two plays with no stop between them, and the inaudible one is
        // among them.
        Assert.Equal(["play", "play", "pause", "resume"], output.Events.Select(e => e.Action));
    }

    [Fact]
    public void Without_a_sound_device_sounds_play_silently_for_their_length()
    {
        var output = new SilentAudioOutput();
        var world = new World(new WorldOptions { AudioOutput = output });
        // The clip lasts five seconds, far longer than the test, so IsPlaying changes through
        // Pause, Resume and Stop and not because the sound ran out.
        world.RegisterScene(0, w => w.CreateObject("s").Add(new AudioSource { Clip = ClipSynth.Clip("long", ClipSynth.Note(220, 5f)) }));
        world.LoadSceneNow(0);
        var source = world.Find("s")!.Get<AudioSource>();
        source.Play();
        Assert.True(source.IsPlaying);
        source.Pause();
        Assert.False(source.IsPlaying);
        source.Resume();
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.False(output.IsAvailable);
    }

    [Fact]
    public void The_data_folder_follows_the_override_then_xdg_then_home()
    {
        // Reads the environment anew at each call, so the changes to XDG_DATA_HOME below take
        // effect.
        string DataFolder(string? overridden) => StoragePaths.ForDesktop(Qirtaly.Game.Names, overridden, AppContext.BaseDirectory).DataFolder;
        Assert.Equal(Path.GetFullPath("/tmp/saves"), DataFolder("/tmp/saves"));
        string? old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/qirtaly", DataFolder(null));
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            // A relative value is ignored and the home folder used instead. Only the ending is
            // compared, as the home folder differs between machines.
            Assert.EndsWith(Path.Combine(".local", "share", "qirtaly"), DataFolder(null));
        }
        finally
        {
            // Setting null removes the variable, so this also restores the case where it was not
            // set before.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
    }

    // XDG_DATA_HOME, HOME, the account's home folder → the data folder (null: none can be had).
    [Theory]
    [InlineData("/srv/data", "/home/ana", "/home/ana", "/srv/data/qirtaly")]
    [InlineData(null, "/home/ana", "/home/ana", "/home/ana/.local/share/qirtaly")]
    [InlineData("", "/nonexistent", "/nonexistent", "/nonexistent/.local/share/qirtaly")]
    [InlineData("relative/data", "/home/ana", "/home/ana", "/home/ana/.local/share/qirtaly")]
    [InlineData(null, null, "/home/ana", "/home/ana/.local/share/qirtaly")]
    [InlineData(null, "relative/home", "/home/ana", null)]
    [InlineData(null, null, "", null)]
    [InlineData("data", "", null, null)]
    public void The_data_folder_follows_the_XDG_rules_and_is_always_absolute(string? xdg, string? home, string? account, string? expected)
    {
        // The variables come from the test's row and not from the process. A missing HOME falls
        // back to the account's folder, but a relative HOME gives null even when the account has a
        // good one. The home need not exist: /nonexistent still yields a path.
        string? Variable(string name) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null };
        Assert.Equal(expected, Qirtaly.Platform.OS.LinuxDesktop.DataFolderFrom(Variable, () => account, "qirtaly"));
    }

    [Fact]
    public void The_cache_folder_follows_XDG_CACHE_HOME_then_HOME()
    {
        Assert.Equal("/var/cache/ana/qirtaly", Qirtaly.Platform.OS.LinuxDesktop.CacheFolderFrom(n => n == "XDG_CACHE_HOME" ? "/var/cache/ana" : "/home/ana", () => null, "qirtaly"));
        // "cache" is relative and so passed over, as for the data folder, and HOME decides.
        Assert.Equal("/home/ana/.cache/qirtaly", Qirtaly.Platform.OS.LinuxDesktop.CacheFolderFrom(n => n == "XDG_CACHE_HOME" ? "cache" : "/home/ana", () => null, "qirtaly"));
        Assert.Null(Qirtaly.Platform.OS.LinuxDesktop.CacheFolderFrom(_ => null, () => null, "qirtaly"));
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("levels/../../outside.json")]
    [InlineData("")]
    public void The_asset_loader_refuses_names_that_leave_the_asset_folder(string name)
    {
        var storage = new StoragePaths(Path.GetTempPath(), AppContext.BaseDirectory);
        // Assert.Throws wants exactly ArgumentException, so a name that was looked up and merely
        // not found would fail here. "levels/../../outside.json" starts inside the asset folder
        // and climbs out one level above it.
        Assert.Throws<ArgumentException>(() => storage.LoadAsset(name));
    }

    [Fact]
    public void The_asset_loader_reads_a_packaged_asset_and_names_a_missing_one()
    {
        var storage = new StoragePaths(Path.GetTempPath(), AppContext.BaseDirectory);
        // Needs levels/beginner.json to be present under the test program's own folder tree.
        Assert.NotEmpty(storage.LoadAsset("levels/beginner.json"));
        var ex = Assert.Throws<FileNotFoundException>(() => storage.LoadAsset("levels/none.json"));
        Assert.Contains("levels/none.json", ex.Message);
    }

    // The folders that exist under a root, the folder the program runs from → where its assets are read.
    [Theory]
    [InlineData("game/content", "game", "game/content")]
    [InlineData("usr/lib/qirtaly usr/share/games/qirtaly", "usr/lib/qirtaly", "usr/share/games/qirtaly")]
    [InlineData("usr/lib/qirtaly/content usr/share/games/qirtaly", "usr/lib/qirtaly", "usr/lib/qirtaly/content")]
    [InlineData("usr/lib/qirtaly", "usr/lib/qirtaly", "usr/lib/qirtaly/content")]
    [InlineData("usr/lib/qirtaly usr/share/games/other", "usr/lib/qirtaly", "usr/lib/qirtaly/content")]
    public void The_assets_are_found_beside_the_program_else_where_the_package_installs_them(string folders, string program, string expected)
    {
        var root = Directory.CreateTempSubdirectory("qirtaly-assets-").FullName;
        try
        {
            // Each row lists its folders separated by spaces, so a folder name in a row cannot
            // contain one.
            foreach (var folder in folders.Split(' '))
                Directory.CreateDirectory(Path.Combine(root, folder));
            var storage = StoragePaths.ForDesktop(Qirtaly.Game.Names, Path.Combine(root, "data"), Path.Combine(root, program));
            // A content folder beside the program wins over the installed one. When neither exists
            // the answer is still the one beside the program, and another game's folder under
            // usr/share/games is not taken.
            Assert.Equal(Path.Combine(root, expected), storage.AssetFolder);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
