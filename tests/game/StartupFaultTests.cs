/*
 * Runs the built game as a child process in broken surroundings and checks its exit code, its
 * outputs and its log. A test prepares the fault in the temporary folder, the child's environment
 * or a server of its own, then starts the game through Game, or through WindowProbeRunner directly
 * where a shell or a copied build is needed. DataFolder links the preparation, the game's
 * --data-dir and LogText. In these tests exit 3 means an unreachable display, 2 another refused
 * start, 0 a game that ran on, and 128 plus a number a start ended by that signal.
 */
using System.Diagnostics;
using Qirtaly.Platform.Audio;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Services;
using Qirtaly.Tests.Platform.Hosts;

namespace Qirtaly.Tests.Game;

/// <summary>
/// Faults that only a real process shows: the built game is run as a child with a timeout, in a
/// folder of its own, and must stop with a clear message and exit code (or play on), never crash or hang.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StartupFaultTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each row of a theory, so the folder starts out
    /// empty every time and no case sees another's store, log or cache.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("qirtaly-faults-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Only a path: the tests that put something in it create the folder first, and the others
    /// leave that to the game.
    /// </summary>
    private string DataFolder => Path.Combine(folder, "data");

    /// <summary>
    /// Read anew at each use. A missing log gives an empty text, so the test fails on the words it
    /// looks for and not with a file exception.
    /// </summary>
    private string LogText => File.Exists(Path.Combine(DataFolder, "qirtaly.log")) ? File.ReadAllText(Path.Combine(DataFolder, "qirtaly.log")) : "";

    /// <summary>
    /// The copy made by "with" sets the timeout to 60 seconds whatever the given start holds; its
    /// other settings pass through unchanged.
    /// </summary>
    private static WindowProbeRunner.Outcome Game(string[] args, WindowProbeRunner.Start? start = null) =>
        WindowProbeRunner.RunGame(args, (start ?? new WindowProbeRunner.Start()) with { Timeout = TimeSpan.FromSeconds(60) });

    /// <summary>A display number no X server uses here.</summary>
    private static string UnusedDisplay()
    {
        // Counts up from 173 until neither the socket nor the lock file of that number exists:
        // with X173 taken and 174 free the result is ":174". Both are looked at because either one
        // marks a number as taken.
        int n = 173;
        while (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock"))
            n++;
        return ":" + n;
    }

    /// <summary>
    /// "unused" is a marker that the test replaces with a free number found at run time. A null
    /// leaves the game without that variable.
    /// </summary>
    public static TheoryData<string, string?, string?> Displays => new()
    {
        { "a display nobody serves", "unused", null },
        { "a Wayland session without X", null, "wayland-0" },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void A_display_that_cannot_be_reached_stops_with_the_no_display_message_and_exit_3(string what, string? display, string? wayland)
    {
        var outcome = Game(["--frames", "1", "--data-dir", DataFolder], new()
        {
            Environment = new Dictionary<string, string?>
            {
                ["DISPLAY"] = display == "unused" ? UnusedDisplay() : display,
                ["WAYLAND_DISPLAY"] = wayland,
            },
        });

        Assert.True(outcome.ExitCode == 3, $"{what}: exit {outcome.ExitCode}\n{outcome.Errors}");
        Assert.Contains(WindowHost.NoDisplayMessage, outcome.Errors);
        // The same refusal carries a different explanation in each row: without DISPLAY the
        // Wayland session is named, and with a dead one the X server that does not answer.
        Assert.Contains(display is null ? "WAYLAND_DISPLAY is set but DISPLAY is not" : "no X server answers there", outcome.Errors);
        Assert.DoesNotContain("could not be opened", outcome.Errors);
        Assert.Contains("cannot start: " + WindowHost.NoDisplayMessage, LogText);
    }

    /// <summary>
    /// Each row spoils one thing only: the first keeps 24-bit colour and switches GLX off, the
    /// second lowers the depth and passes no extra server arguments. The last value is how the
    /// message goes on after the display's name.
    /// </summary>
    public static TheoryData<string, int, string[], string> DisplaysThatCannotDraw => new()
    {
        { "an X server without GLX", 24, ["-extension", "GLX"], "offers no OpenGL (its GLX extension is missing)" },
        { "an X server at 8-bit colour", 8, [], "runs at 8-bit colour" },
    };

    [Theory]
    [MemberData(nameof(DisplaysThatCannotDraw))]
    public void A_display_that_cannot_draw_is_told_with_what_to_do_and_exit_2(string what, int depth, string[] server, string said)
    {
        // The test brings its own X server, so unlike the tests that use the desktop's display it
        // has no check for one.
        using var screen = TestScreen.Start(1366, 768, depth, server);

        var outcome = Game(["--frames", "5", "--data-dir", DataFolder], new() { Environment = screen.Environment });

        // Before, the window layer crashed (a segmentation fault, exit 139) without a word.
        Assert.True(outcome.ExitCode == 2, $"{what}: exit {outcome.ExitCode}\n{outcome.Errors}");
        Assert.Contains($"The X display '{screen.Display}' {said}", outcome.Errors);
        Assert.Contains($"cannot start: The X display '{screen.Display}' {said}", LogText);
    }

    /// <summary>
    /// With sh -c the first argument after the script becomes $0, here "dotnet", and the rest
    /// become "$@". exec puts the game in the shell's place, so the exit code is the game's own.
    /// Writes to /dev/full fail as on a full disk, while a closed stream leaves its number free for
    /// the next file the process opens.
    /// </summary>
    public static TheoryData<string, string> UnwritableStreams => new()
    {
        { "a window, standard error full", "exec \"$0\" \"$@\" 2>/dev/full" },
        { "a window, standard error closed", "exec \"$0\" \"$@\" 2>&-" },
        { "headless autoplay, standard output full", "exec \"$0\" \"$@\" --headless --autoplay --level beginner:1 >/dev/full" },
        { "headless autoplay, every standard stream closed", "exec \"$0\" \"$@\" --headless --autoplay --level beginner:1 <&- >&- 2>&-" },
    };

    [Theory]
    [MemberData(nameof(UnwritableStreams))]
    public void A_standard_stream_that_cannot_be_written_never_ends_the_game_and_the_log_keeps_what_it_missed(string what, string shell)
    {
        // The start of the row's name decides the kind of run: window rows get a screen and
        // --frames 20, headless rows bring their options in the shell line.
        bool window = what.StartsWith("a window", StringComparison.Ordinal);
        using var screen = window ? TestScreen.Start(1366, 768) : null;
        // No sound device: the game's first words are about it, on standard error.
        var environment = new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = Directory.CreateDirectory(Path.Combine(folder, "no-sound")).FullName, ["PULSE_SERVER"] = "unix:/nonexistent" };
        // Headless rows have no screen, so the loop runs over an empty list.
        foreach (var (name, value) in screen?.Environment ?? [])
            environment[name] = value;
        string[] game = ["dotnet", WindowProbeRunner.GamePath, "--data-dir", DataFolder, .. window ? new[] { "--frames", "20" } : []];

        var outcome = WindowProbeRunner.RunCommand(["/bin/sh", "-c", shell], game, new() { Environment = environment, Timeout = TimeSpan.FromSeconds(60) });

        Assert.True(outcome.ExitCode == 0, $"{what}: exit {outcome.ExitCode}\n{outcome.Errors}");
        // The log has to be the witness here, since the streams under test may have lost what was
        // written to them.
        Assert.Contains(window ? "Qirtaly starting in scene 0" : "Qirtaly starting in scene 2", LogText);
        // The save file never took a closed stream's place: it is still the game's store.
        if (!window)
            Assert.StartsWith("SQLite format 3", File.ReadAllText(Path.Combine(DataFolder, "prefs.db"))[..15]);
    }

    /// <summary>
    /// The sound font from which the damaged ones are made; the tests that need it skip when it is
    /// not installed.
    /// </summary>
    private const string Naskh = "/usr/share/fonts/truetype/noto/NotoNaskhArabic-Regular.ttf";

    /// <summary>
    /// The first value picks the case in the test's switch and names the file; the second is the
    /// part of the message that tells this fault from the others.
    /// </summary>
    public static TheoryData<string, string> BadFonts => new()
    {
        { "cut", "cut short or damaged" },
        { "zero", "is a device or a pipe" },
        { "pipe", "is a device or a pipe" },
        { "huge", "larger than the 64 MB a font file may be" },
    };

    [Theory]
    [MemberData(nameof(BadFonts))]
    public void A_font_given_with_font_that_cannot_be_drawn_is_refused_with_its_message_and_exit_2(string kind, string expected)
    {
        if (!File.Exists(Naskh))
            Assert.Skip($"{Naskh} is not installed (apt-get install fonts-noto-core)");
        string font = Path.Combine(folder, kind + ".ttf");
        switch (kind)
        {
            case "cut":
                // The start of the file, with its table directory, survives, while tables that lie
                // further on are gone.
                File.WriteAllBytes(font, File.ReadAllBytes(Naskh)[..20000]);
                break;
            case "zero":
                // The device is passed by its own path. It never comes to an end, so reading it to
                // the last byte would not finish.
                font = "/dev/zero";
                break;
            case "pipe":
                // Opening a pipe for reading waits for a writer, and none ever comes here, so a
                // plain open would hang until the timeout.
                MakePipe(font);
                break;
            default:
                // 3L << 30 is 3,221,225,472 bytes, more than an int can hold, hence the L.
                // SetLength writes no data, so on the usual Linux file systems the file takes up
                // hardly any disk space.
                using (var stream = File.Create(font))
                    stream.SetLength(3L << 30);
                break;
        }

        var outcome = Game(["--frames", "1", "--font", font, "--data-dir", DataFolder]);

        Assert.True(outcome.ExitCode == 2, $"exit {outcome.ExitCode}\n{outcome.Errors}");
        Assert.Contains("The file given with --font cannot be used", outcome.Errors);
        Assert.Contains(expected, outcome.Errors);
        Assert.DoesNotContain("could not be opened", outcome.Errors);
    }

    [Fact]
    public void A_damaged_font_that_fontconfig_finds_is_passed_over_and_the_window_draws_with_the_next()
    {
        if (!WindowProbeRunner.HasDisplay)
            Assert.Skip(WindowProbeRunner.NoDisplayReason);
        if (!File.Exists(Naskh))
            Assert.Skip($"{Naskh} is not installed (apt-get install fonts-noto-core)");
        string fonts = Directory.CreateDirectory(Path.Combine(folder, "fonts")).FullName;
        var damaged = new Qirtaly.Tests.Platform.Text.FontBytes(File.ReadAllBytes(Naskh));
        // The glyphs that refer to themselves are what the "is made of itself" line in the log
        // reports.
        damaged.Damage("composite glyphs made of themselves");
        File.WriteAllBytes(Path.Combine(fonts, "NotoNaskhArabic-Regular.ttf"), damaged.Data);
        // Two undamaged fonts stand beside the damaged one, so that there is something left to
        // draw with once it has been refused.
        foreach (var sound in new[] { "NotoNaskhArabic-Bold.ttf", "NotoSans-Regular.ttf" })
            File.Copy(Path.Combine(Path.GetDirectoryName(Naskh)!, sound), Path.Combine(fonts, sound));
        string config = Path.Combine(folder, "fonts.conf");
        // Only the test's folder is listed, so fontconfig cannot offer the installed, undamaged
        // copy of the same font. The cache goes into the test's folder as well, away from the
        // user's own.
        File.WriteAllText(config, $"<?xml version=\"1.0\"?>\n<fontconfig><dir>{fonts}</dir><cachedir>{Path.Combine(folder, "fc-cache")}</cachedir></fontconfig>\n");

        var outcome = Game(["--frames", "3", "--level", "intermediate:1", "--data-dir", DataFolder], new()
        {
            Environment = new Dictionary<string, string?> { ["FONTCONFIG_FILE"] = config },
        });

        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}\n{outcome.Errors}");
        // Shows that the damaged font was really tried; exit 0 alone would also fit a run that
        // never looked at it.
        Assert.Contains("NotoNaskhArabic-Regular.ttf cannot be used", outcome.Errors);
        Assert.Contains("is made of itself", LogText);
    }

    [Fact]
    public void A_start_up_failure_is_kept_in_the_log_as_well()
    {
        // One past the last level, the smallest number that is out of range.
        var outcome = Game(["--headless", "--level", "beginner:101", "--data-dir", DataFolder]);

        Assert.Equal(2, outcome.ExitCode);
        Assert.Contains("beginner has 100 levels, not 101", outcome.Errors);
        Assert.Contains("cannot start: beginner has 100 levels, not 101", LogText);
    }

    [Fact]
    public void A_log_on_a_full_disk_is_dropped_with_one_line_and_the_game_plays_on()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
            Assert.Skip("the log is made a full disk by mounting /dev/full over it, which needs root (CI runs as root)");
        Directory.CreateDirectory(DataFolder);
        string log = Path.Combine(DataFolder, "qirtaly.log");
        // A bind mount needs an existing file to lie over.
        File.WriteAllText(log, "");
        // Over the file itself, not by a link (a link to a device is moved aside, as the store's would be).
        var mount = Process.Start("mount", ["--bind", "/dev/full", log])!;
        mount.WaitForExit();
        if (mount.ExitCode != 0)
            Assert.Skip("/dev/full cannot be mounted over a file here (a container needs CAP_SYS_ADMIN for it)");
        WindowProbeRunner.Outcome outcome;
        try
        {
            outcome = Game(["--headless", "--autoplay", "--level", "beginner:1", "--data-dir", DataFolder]);
        }
        finally
        {
            // Unmounted even when the run throws, because Dispose cannot delete a file that is
            // still a mount point.
            Process.Start("umount", [log])!.WaitForExit();
        }

        Assert.True(outcome.ExitCode == 0, outcome.Errors);
        Assert.Contains("autoplay: 1/1 boards full", outcome.Output);
        // Exactly one line: the failure is told once and not again for each later log entry, and
        // nothing else is on standard error.
        string line = Assert.Single(outcome.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("the log cannot be written (No space left on device", line);
        Assert.Contains("the game goes on without it", line);
    }

    [Theory]
    [InlineData("the data folder")]
    [InlineData("a data folder to be made in it")]
    public void On_a_read_only_file_system_the_start_says_the_folder_cannot_be_written_and_names_it(string which)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
            Assert.Skip("a read-only file system is a tmpfs mounted read-only, which needs root (CI runs as root)");
        string readOnly = Directory.CreateDirectory(Path.Combine(folder, "read-only")).FullName;
        var mount = Process.Start("mount", ["-t", "tmpfs", "-o", "size=1m,ro", "tmpfs", readOnly])!;
        mount.WaitForExit();
        if (mount.ExitCode != 0)
            Assert.Skip("a tmpfs cannot be mounted here (a container needs CAP_SYS_ADMIN for it)");
        // The mounted folder exists but takes no files, while the folder inside it cannot even be
        // created. The message differs accordingly: "written" for the first, "made" for the
        // second.
        string data = which == "the data folder" ? readOnly : Path.Combine(readOnly, "qirtaly");
        WindowProbeRunner.Outcome outcome;
        try
        {
            outcome = Game(["--headless", "--frames", "1", "--data-dir", data]);
        }
        finally
        {
            // The mount has to go before Dispose deletes the folder that holds it.
            Process.Start("umount", [readOnly])!.WaitForExit();
        }

        Assert.Equal(2, outcome.ExitCode);
        Assert.Contains($"{data} cannot be {(which == "the data folder" ? "written" : "made")}: it is on a read-only file system", outcome.Errors);
        Assert.Contains("Choose a writable folder with --data-dir PATH.", outcome.Errors);
        // A read-only file system must not be blamed on a full disk, which would send the player
        // after the wrong cause.
        Assert.DoesNotContain("disk space", outcome.Errors);
    }

    [Fact]
    public void Without_a_home_folder_on_disk_the_saves_go_under_HOME_and_never_into_the_current_folder()
    {
        string home = Path.Combine(folder, "home-not-made-yet");
        string current = Directory.CreateDirectory(Path.Combine(folder, "started-here")).FullName;

        // No --data-dir here, and the XDG variables are taken away, so HOME alone decides where
        // the saves go.
        var outcome = Game(["--headless", "--frames", "1"], new()
        {
            WorkingFolder = current,
            Environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["XDG_CACHE_HOME"] = null },
        });

        Assert.True(outcome.ExitCode == 0, outcome.Errors);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "qirtaly", "prefs.db")));
        // Environment.GetFolderPath gives an empty string for a folder that does not exist, and a
        // path joined to that would be relative to the current folder. Such a save would show up
        // here.
        Assert.Empty(Directory.GetFileSystemEntries(current));
    }

    [Fact]
    public void A_store_that_is_a_named_pipe_is_refused_at_once_instead_of_waiting_for_a_writer()
    {
        Directory.CreateDirectory(DataFolder);
        // Must be in place before the start, so that the game finds a pipe under its store's name
        // instead of making a new store.
        MakePipe(Path.Combine(DataFolder, "prefs.db"));

        var outcome = Game(["--headless", "--frames", "1", "--data-dir", DataFolder]);

        Assert.Equal(2, outcome.ExitCode);
        Assert.Contains("prefs.db is a pipe or a device, not the game's preference store", outcome.Errors);
    }

    [Fact]
    public void A_read_only_store_is_said_to_be_read_only_not_a_disk_error()
    {
        // Root may write any file, so the game runs as the unprivileged "nobody" when the tests run as root.
        string[] wrapper = Environment.UserName == "root" ? ["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups"] : [];
        // The wrapper is empty for an ordinary user, for whom the file mode set below is enough,
        // so setpriv is needed only by root.
        if (wrapper.Length > 0 && !File.Exists("/usr/bin/setpriv"))
            Assert.Skip("running as root without setpriv (util-linux), so a read-only file cannot be shown");
        // A first run as the present user makes a sound store, so the second run can fail only on
        // what is changed in between.
        Assert.Equal(0, Game(["--headless", "--frames", "1", "--data-dir", DataFolder]).ExitCode);
        string store = Path.Combine(DataFolder, "prefs.db");
        OpenToEveryone(DataFolder);
        // Set after OpenToEveryone, which adds write permission for others to the files and would
        // undo this. The folder itself stays writable, so the store file alone is what refuses.
        File.SetUnixFileMode(store, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // The other user may not enter the checkout (a clone in a folder only its owner opens), so the
        // game runs from a copy in the open test folder.
        string game = Path.Combine(folder, "game");
        // The target does not exist yet, so cp makes it the copy itself and Qirtaly.dll lies
        // directly in it; an existing folder would receive the copy one level deeper.
        Process.Start("cp", ["-r", AppContext.BaseDirectory.TrimEnd('/'), game])!.WaitForExit();
        OpenToEveryone(game);

        var outcome = WindowProbeRunner.RunProgram(Path.Combine(game, "Qirtaly.dll"), ["--headless", "--frames", "1", "--data-dir", DataFolder],
            new WindowProbeRunner.Start { Wrapper = wrapper, Timeout = TimeSpan.FromSeconds(60) });

        Assert.Equal(2, outcome.ExitCode);
        Assert.Contains($"The preference store {store} cannot be written: the file is read-only for this user", outcome.Errors);
        Assert.DoesNotContain("disk I/O error", outcome.Errors);
    }

    /// <summary>
    /// Names without "SIG", the form that both env --default-signal and kill accept.
    /// </summary>
    public static TheoryData<string> StopSignals => ["TERM", "INT", "HUP"];

    [Theory]
    [MemberData(nameof(StopSignals))]
    public void A_signal_to_stop_closes_the_window_game_as_closing_the_window_does(string signal)
    {
        if (!WindowProbeRunner.HasDisplay)
            Assert.Skip(WindowProbeRunner.NoDisplayReason);
        // The game's temporary files go to an empty folder of its own, so anything left behind
        // after the exit can be seen below.
        string temporary = Directory.CreateDirectory(Path.Combine(folder, "tmp")).FullName;
        string log = Path.Combine(DataFolder, "qirtaly.log");

        var outcome = Game(["--data-dir", DataFolder, "--verbose"], new()
        {
            Environment = new Dictionary<string, string?> { ["TMPDIR"] = temporary },
            // A shell that runs the tests in the background makes its children ignore SIGINT, and the game
            // would inherit that; it gets the signal's default action, as a game started from a desktop has.
            Wrapper = ["env", "--default-signal=" + signal],
            // With --verbose the log says when the frame loop runs, from which moment a signal closes the window.
            WhileRunning = game =>
            {
                var waited = Stopwatch.StartNew();
                // The wait ends on the log line, on the game's own end or after 30 seconds. The
                // signal is sent in each case, and a game that ended badly or never got that far
                // is caught by the checks after the run.
                while (!(File.Exists(log) && File.ReadAllText(log).Contains("the frame loop runs", StringComparison.Ordinal)) && !game.HasExited && waited.Elapsed < TimeSpan.FromSeconds(30))
                    Thread.Sleep(20);
                Thread.Sleep(100);
                Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
            },
        });

        // Exit 0 and not 128 plus the signal's number: once the frame loop runs, the game handles
        // the signal and closes in order.
        Assert.True(outcome.ExitCode == 0, $"SIG{signal}: exit {outcome.ExitCode}\n{outcome.Errors}");
        Assert.Empty(Directory.GetFileSystemEntries(temporary));
        // The store was closed: its write-ahead log was folded in and removed.
        Assert.False(File.Exists(Path.Combine(DataFolder, "prefs.db-wal")) && new FileInfo(Path.Combine(DataFolder, "prefs.db-wal")).Length > 0);
    }

    /// <summary>
    /// The number is the signal's own on Linux, from which the expected exit code is worked out.
    /// </summary>
    public static TheoryData<string, int> HungStartSignals => new()
    {
        { "TERM", 15 },
        { "INT", 2 },
        { "HUP", 1 },
    };

    /// <summary>
    /// A start that hangs before the window opens (an X server that takes the connection and never answers) still
    /// ends on a signal to stop: the game is started with the signal's default action, as a terminal or a desktop's
    /// session starts it, and the signal does what it does by default instead of waiting for a frame loop that
    /// never started.
    /// </summary>
    [Theory]
    [MemberData(nameof(HungStartSignals))]
    public void A_signal_to_stop_ends_a_start_that_hangs_before_the_window_opens(string signal, int number)
    {
        if (!File.Exists("/usr/bin/env") || !EnvResetsSignals())
            Assert.Skip("env --default-signal (coreutils 8.31 or later) is needed to start the game with the signal's default action");
        using var silent = SilentXServer.Start();
        var connected = new ManualResetEventSlim();
        // Subscribed before the game starts, so its connection cannot slip by unnoticed.
        silent.Connected += connected.Set;
        var clock = Stopwatch.StartNew();
        TimeSpan sentAt = TimeSpan.Zero;

        var outcome = Game(["--data-dir", DataFolder], new()
        {
            Wrapper = ["env", "--default-signal=" + signal],
            Environment = new Dictionary<string, string?> { ["DISPLAY"] = silent.Display, ["WAYLAND_DISPLAY"] = null },
            WhileRunning = game =>
            {
                // Sending the signal only after the connection makes sure that the start is stuck
                // waiting for the X server, not still loading.
                Assert.True(connected.Wait(TimeSpan.FromSeconds(30)), "the game never reached the X server");
                Thread.Sleep(500); // it waits there for an answer that never comes
                Assert.False(game.HasExited, "the start did not hang as it should for this test");
                // Taken just before the signal, so the 10-second limit leaves out the start and
                // the deliberate wait.
                sentAt = clock.Elapsed;
                Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
            },
        });

        Assert.True(clock.Elapsed - sentAt < TimeSpan.FromSeconds(10), $"SIG{signal}: the game took {(clock.Elapsed - sentAt).TotalSeconds:0.0} s to end");
        // A process ended by a signal's default action is reported as 128 plus its number: 143 for
        // TERM, 130 for INT, 129 for HUP. A game that caught the signal and closed by itself would
        // give another code.
        Assert.Equal(128 + number, outcome.ExitCode);
    }

    /// <summary>
    /// Tries the option on the harmless command "true". An env that does not know it ends with an
    /// error status, and its complaint is kept out of the test's output.
    /// </summary>
    private static bool EnvResetsSignals()
    {
        using var env = Process.Start(new ProcessStartInfo("env", ["--default-signal=TERM", "true"]) { UseShellExecute = false, RedirectStandardError = true })!;
        env.WaitForExit();
        return env.ExitCode == 0;
    }

    public static TheoryData<string> CacheKinds => ["a named pipe", "a link to /dev/zero", "a huge file"];

    /// <summary>The font choice and the start-up profile in the cache folder, each of a kind that once hung the start or read gigabytes.</summary>
    [Theory]
    [MemberData(nameof(CacheKinds))]
    public void A_window_start_with_cache_files_of_any_kind_opens_and_writes_them_again(string kind)
    {
        if (!WindowProbeRunner.HasDisplay)
            Assert.Skip(WindowProbeRunner.NoDisplayReason);
        string cache = Directory.CreateDirectory(Path.Combine(DataFolder, "cache")).FullName;
        // Both files are spoiled in the same run, so a start that copes with only one of them
        // still fails.
        foreach (var name in new[] { "fonts-2.txt", "startup-Qirtaly.jitprofile" })
        {
            string file = Path.Combine(cache, name);
            switch (kind)
            {
                case "a named pipe":
                    MakePipe(file);
                    break;
                case "a link to /dev/zero":
                    File.CreateSymbolicLink(file, "/dev/zero");
                    break;
                default:
                    // 300L << 20 is 314,572,800 bytes, all reading as zero.
                    using (var stream = File.Create(file))
                        stream.SetLength(300L << 20);
                    break;
            }
        }

        var outcome = Game(["--frames", "3", "--data-dir", DataFolder], new() { Timeout = TimeSpan.FromSeconds(30) });

        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}\n{outcome.Errors}");
        Assert.DoesNotContain("Unhandled exception", outcome.Errors);
        string fonts = Path.Combine(cache, "fonts-2.txt");
        // A pipe or a device link left in place fails this check. The huge file is a regular one
        // already, so only the length below shows that it was written anew.
        Assert.Equal(FileKind.Regular, FileChecks.KindOf(fonts));
        Assert.True(new FileInfo(fonts).Length < 4096);
    }

    [Fact]
    public void Without_a_sound_card_only_the_games_own_line_says_so()
    {
        if (!WindowProbeRunner.HasDisplay)
            Assert.Skip(WindowProbeRunner.NoDisplayReason);

        var outcome = Game(["--frames", "2", "--data-dir", DataFolder]);

        Assert.True(outcome.ExitCode == 0, outcome.Errors);
        Assert.DoesNotContain("ALSA lib", outcome.Errors);
        // raylib writes its log to standard output by default, so both outputs are searched for
        // its warnings.
        Assert.DoesNotContain("WARNING: AUDIO", outcome.Output + outcome.Errors);
        // With no sound card, the one line about sound; with one, nothing at all.
        Assert.All(outcome.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => Assert.Equal(DeviceAudioOutput.NoDeviceMessage, line));
    }

    /// <summary>
    /// Waits for mkfifo to end, so the pipe is there before the game starts.
    /// </summary>
    private static void MakePipe(string path) => Process.Start("mkfifo", [path])!.WaitForExit();

    /// <summary>Lets every user into a folder of the test's (and the folders above it, up to the temporary folder) and its files.</summary>
    private static void OpenToEveryone(string path)
    {
        // Climbs from the folder to just below the temporary folder: for data in the test's folder
        // it opens data, then the test's folder, and stops. Other users need the execute bit on
        // each folder along the way to reach what lies inside. GetTempPath ends with a slash and
        // FullName does not, hence the trim.
        for (var d = new DirectoryInfo(path); d is not null && d.FullName != Path.GetTempPath().TrimEnd('/'); d = d.Parent)
            d.UnixFileMode |= UnixFileMode.OtherRead | UnixFileMode.OtherExecute | UnixFileMode.OtherWrite;
        foreach (var below in Directory.GetDirectories(path, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(below, File.GetUnixFileMode(below) | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        // Adds permissions and takes none away, so a file that should be read-only for others gets
        // its mode after this call.
        foreach (var file in Directory.GetFiles(path, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(file, File.GetUnixFileMode(file) | UnixFileMode.OtherRead | UnixFileMode.OtherWrite);
    }
}
