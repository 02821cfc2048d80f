using System.Diagnostics;
using System.IO.Compression;
using Qirtaly.Tests.Platform.Hosts;

namespace Qirtaly.Tests.Game;

/// <summary>
/// The Windows build that ./package windows makes, tried under Wine as a player on Windows would have it: the
/// installer run silently in a fresh Wine prefix, the installed game played and uninstalled again, and the
/// portable zip's game drawing the menu as the Linux build draws it. Skipped, with the reason, where Wine,
/// NSIS or mingw-w64 is missing (./run-tests installs them when run as root) or Wine cannot make a prefix.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class WindowsPackageTests(WindowsPackageTests.Installed windows) : IClassFixture<WindowsPackageTests.Installed>
{
    /// <summary>The installer and the zip, built once; a fresh Wine prefix with the installer run in it, and the zip unpacked.</summary>
    public sealed class Installed : IDisposable
    {
        public Installed()
        {
            Wine = Find("/usr/lib/wine/wine64", "wine64");
            Server = Find("/usr/lib/wine/wineserver64", "wineserver");
            string? missing = Wine is null || Server is null ? "wine64 (apt-get install wine wine64)"
                : Find("/usr/bin/makensis", "makensis") is null ? "makensis (apt-get install nsis)"
                : Find("/usr/bin/x86_64-w64-mingw32-gcc", "x86_64-w64-mingw32-gcc") is null ? "mingw-w64 (apt-get install gcc-mingw-w64-x86-64)"
                : null;
            if (missing is not null)
            {
                SkipReason = $"{missing} is not installed (./run-tests installs it when run as root)";
                return;
            }
            var clock = Stopwatch.StartNew();
            string repository = Qirtaly.Tests.Levels.PackFixture.RepositoryRoot;
            var built = Run([Path.Combine(repository, "package"), "windows", "--output", Folder], TimeSpan.FromMinutes(15), repository);
            Assert.True(built.ExitCode == 0, $"./package windows failed:\n{built.Output}\n{built.Errors}");
            var made = built.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            (Setup, Zip) = (made[^2], made[^1]);
            Report($"built {Path.GetFileName(Setup)} ({new FileInfo(Setup).Length / 1e6:0.0} MB) and {Path.GetFileName(Zip)} ({new FileInfo(Zip).Length / 1e6:0.0} MB) in {clock.Elapsed.TotalSeconds:0} s");

            var booted = Wine64(["wineboot", "--init"], TimeSpan.FromMinutes(3));
            if (booted.ExitCode != 0 || !Directory.Exists(DriveC))
            {
                SkipReason = $"Wine could not make a prefix here (wineboot --init exited {booted.ExitCode}): {booted.Errors.Trim()}";
                return;
            }
            // A program that crashes ends, as it does on a test machine of Windows, instead of waiting on Wine's crash dialog.
            Wine64(["reg", "add", @"HKCU\Software\Wine\WineDbg", "/v", "ShowCrashDialog", "/t", "REG_DWORD", "/d", "0", "/f"], TimeSpan.FromMinutes(1));
            var installed = Wine64([Setup, "/S"], TimeSpan.FromMinutes(3));
            Assert.True(installed.ExitCode == 0, $"the silent install failed (exit {installed.ExitCode}):\n{installed.Errors}");
            WaitForWine();
            ZipFile.ExtractToDirectory(Zip, Path.Combine(Folder, "portable"));
            Report($"Wine prefix made and the game installed and unzipped, {clock.Elapsed.TotalSeconds:0} s after the build began");
        }

        public string Folder { get; } = Directory.CreateTempSubdirectory("qirtaly-windows-").FullName;

        public string? SkipReason { get; }

        public string? Wine { get; }

        public string? Server { get; }

        public string Setup { get; } = "";

        public string Zip { get; } = "";

        public string Prefix => Path.Combine(Folder, "prefix");

        public string DriveC => Path.Combine(Prefix, "drive_c");

        /// <summary>Where the installer puts the game: C:\Program Files\Qirtaly.</summary>
        public string Program => Path.Combine(DriveC, "Program Files", "Qirtaly");

        /// <summary>The zip's game, unpacked.</summary>
        public string Portable => Path.Combine(Folder, "portable", "Qirtaly");

        /// <summary>%APPDATA% of Wine's user, who is named as the user running the tests.</summary>
        public string RoamingData => Path.Combine(DriveC, "users", System.Environment.UserName, "AppData", "Roaming");

        public string StartMenu => Path.Combine(DriveC, "ProgramData", "Microsoft", "Windows", "Start Menu", "Programs");

        /// <summary>What Wine needs to run in the prefix of its own, quietly, without offering to install Mono or Gecko.</summary>
        public Dictionary<string, string?> Environment(string? display = null) => new()
        {
            ["WINEPREFIX"] = Prefix,
            ["WINEARCH"] = "win64",
            ["WINEDEBUG"] = "-all",
            ["WINEDLLOVERRIDES"] = "mscoree,mshtml=",
            ["DISPLAY"] = display,
            ["WAYLAND_DISPLAY"] = null,
        };

        public WindowProbeRunner.Outcome Wine64(IReadOnlyList<string> command, TimeSpan timeout, string? display = null, IReadOnlyList<string>? wrapper = null) =>
            WindowProbeRunner.RunCommand([.. wrapper ?? [], Wine!, .. command], [], new WindowProbeRunner.Start { Timeout = timeout, Environment = Environment(display) });

        /// <summary>Waits until every program in the prefix has ended (an uninstaller goes on in a copy of its own, for one).</summary>
        public void WaitForWine() => WindowProbeRunner.RunCommand([Server!, "-w"], [], new WindowProbeRunner.Start { Timeout = TimeSpan.FromMinutes(2), Environment = Environment() });

        public void Dispose()
        {
            if (Server is not null && Directory.Exists(Prefix))
                WindowProbeRunner.RunCommand([Server, "-k"], [], new WindowProbeRunner.Start { Timeout = TimeSpan.FromMinutes(1), Environment = Environment() });
            Directory.Delete(Folder, recursive: true);
        }

        private static string? Find(string usual, string name) =>
            File.Exists(usual) ? usual
            : (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
    }

    private static WindowProbeRunner.Outcome Run(IReadOnlyList<string> command, TimeSpan timeout, string? workingFolder = null, IReadOnlyDictionary<string, string?>? environment = null) =>
        WindowProbeRunner.RunCommand(command, [], new WindowProbeRunner.Start { Timeout = timeout, WorkingFolder = workingFolder, Environment = environment ?? new Dictionary<string, string?>() });

    /// <summary>Written to the test's output and to standard error, so that ./run-tests shows what Wine saw.</summary>
    private static void Report(string line)
    {
        TestContext.Current.TestOutputHelper?.WriteLine(line);
        Console.Error.WriteLine("windows: " + line);
    }

    private Installed Ready()
    {
        if (windows.SkipReason is { } reason)
            Assert.Skip(reason);
        return windows;
    }

    /// <summary>Whether a game that should be running ended, and what it said on standard error if it did.</summary>
    private static string Ended(Process game, Task<string> said) =>
        !game.HasExited ? " and the game still runs" : $"; the game ended with {game.ExitCode}: {Said(said)}";

    /// <summary>Reads what a started game prints as it goes, so it never waits on a full pipe; gives its standard error.</summary>
    private static Task<string> Drain(Process game)
    {
        _ = game.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        return game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
    }

    /// <summary>What an ended game said on standard error (empty if it is not all read within five seconds).</summary>
    private static string Said(Task<string> said) =>
        said.Wait(TimeSpan.FromSeconds(5), TestContext.Current.CancellationToken) ? said.Result : "";

    /// <summary>A path of this machine as Windows programs in the prefix see it: Wine's Z: drive is the root folder.</summary>
    private static string OnZ(string path) => "Z:" + path.Replace('/', '\\');

    private const string UninstallKey = @"HKLM\Software\Microsoft\Windows\CurrentVersion\Uninstall\Qirtaly";

    [Fact]
    public void The_installer_puts_the_game_in_Program_Files_with_a_shortcut_and_an_uninstall_entry_and_uninstalling_keeps_the_saves()
    {
        var wine = Ready();
        foreach (string file in new[] { "Qirtaly.exe", "freetype.dll", "raylib.dll", "libHarfBuzzSharp.dll", "e_sqlite3.dll", "qirtaly.ico", "uninstall.exe",
                     @"fonts\NotoNastaliqUrdu-Regular.ttf", @"fonts\NotoNaskhArabic-Regular.ttf", @"fonts\NotoSans-Regular.ttf", @"fonts\OFL.txt", @"content\levels\beginner.json" })
            Assert.True(File.Exists(Path.Combine(wine.Program, file.Replace('\\', '/'))), $"C:\\Program Files\\Qirtaly\\{file} was not installed");
        string shortcut = Path.Combine(wine.StartMenu, "Qirtaly.lnk");
        Assert.True(File.Exists(shortcut), "the Start menu has no Qirtaly shortcut");
        var entry = wine.Wine64(["reg", "query", UninstallKey], TimeSpan.FromMinutes(1));
        Assert.True(entry.ExitCode == 0, $"Apps & features has no Qirtaly entry:\n{entry.Output}{entry.Errors}");
        Assert.Contains(@"""C:\Program Files\Qirtaly\uninstall.exe"" /S", entry.Output);
        Assert.Contains(@"C:\Program Files\Qirtaly\qirtaly.ico", entry.Output);
        Report($"Start menu: {Path.GetRelativePath(wine.DriveC, shortcut)}; {entry.Output.Trim().ReplaceLineEndings(" | ")}");

        var played = wine.Wine64([Path.Combine(wine.Program, "Qirtaly.exe"), "--headless", "--autoplay", "--level", "beginner:1"], TimeSpan.FromMinutes(3));
        Assert.True(played.ExitCode == 0, $"exit {played.ExitCode}\n{played.Output}\n{played.Errors}");
        Assert.Contains("autoplay: 1/1 boards full", played.Output);
        Assert.Contains($@"beginnerlvls 1, interlvls 0, advancelvls 0, Diamonds 30 (read back from C:\users\{Environment.UserName}\AppData\Roaming\Qirtaly\prefs.db)", played.Output);
        string save = Path.Combine(wine.RoamingData, "Qirtaly", "prefs.db");
        Assert.True(File.Exists(save), "the save is not in %APPDATA%\\Qirtaly");

        var removed = wine.Wine64([Path.Combine(wine.Program, "uninstall.exe"), "/S"], TimeSpan.FromMinutes(2));
        Assert.Equal(0, removed.ExitCode);
        wine.WaitForWine();
        Assert.False(Directory.Exists(wine.Program), "C:\\Program Files\\Qirtaly is still there: " + string.Join(", ", Directory.Exists(wine.Program) ? Directory.GetFileSystemEntries(wine.Program) : []));
        Assert.False(File.Exists(shortcut), "the Start-menu shortcut is still there");
        Assert.NotEqual(0, wine.Wine64(["reg", "query", UninstallKey], TimeSpan.FromMinutes(1)).ExitCode);
        Assert.True(File.Exists(save), "uninstalling took the save away");
    }

    [Fact]
    public void The_portable_game_draws_the_menu_as_the_Linux_build_draws_it_with_its_own_fonts()
    {
        var wine = Ready();
        using var screen = TestScreen.Start(1280, 1024);
        string windowsShot = Path.Combine(wine.Folder, "menu-windows.png"), linuxShot = Path.Combine(wine.Folder, "menu-linux.png");
        string data = Path.Combine(wine.Folder, "menu-windows-data");
        string[] menu = ["--scene", "1", "--frames", "90", "--window-size", "540x960"];

        var drawn = wine.Wine64([Path.Combine(wine.Portable, "Qirtaly.exe"), .. menu, "--data-dir", OnZ(data), "--screenshot", OnZ(windowsShot)], TimeSpan.FromMinutes(3), screen.Display);
        Assert.True(drawn.ExitCode == 0, $"exit {drawn.ExitCode}\n{drawn.Output}\n{drawn.Errors}");
        var linux = WindowProbeRunner.RunGame([.. menu, "--data-dir", Path.Combine(wine.Folder, "menu-linux-data"), "--screenshot", linuxShot], new WindowProbeRunner.Start { Environment = screen.Environment });
        Assert.True(linux.ExitCode == 0, $"exit {linux.ExitCode}\n{linux.Errors}");

        // The fonts it drew with are the ones beside it, as the cache of the fonts found says.
        string fonts = File.ReadAllText(Path.Combine(data, "cache", "fonts-2.txt"));
        Assert.Contains(@"portable\Qirtaly\fonts\NotoNastaliqUrdu-Regular.ttf", fonts);
        Assert.Contains(@"portable\Qirtaly\fonts\NotoSans-Regular.ttf", fonts);

        // The same fonts and the same FreeType draw both; the title's turning light above row 360 moves between them.
        var windowsPicture = PngImage.Load(windowsShot);
        var linuxPicture = PngImage.Load(linuxShot);
        Assert.Equal((540, 960), (windowsPicture.Width, windowsPicture.Height));
        Assert.Equal((540, 960), (linuxPicture.Width, linuxPicture.Height));
        int differing = 0, compared = 0;
        for (int y = 360; y < 960; y++)
        {
            for (int x = 0; x < 540; x++, compared++)
            {
                var (a, b) = (windowsPicture[x, y], linuxPicture[x, y]);
                if (Math.Abs(a.R - b.R) > 2 || Math.Abs(a.G - b.G) > 2 || Math.Abs(a.B - b.B) > 2)
                    differing++;
            }
        }
        Report($"menu below the title: {differing} of {compared} pixels differ between the Windows build under Wine and the Linux build");
        Assert.True(differing <= compared * 0.02, $"{differing} of {compared} pixels differ below the title ({windowsShot}, {linuxShot})");
    }

    [Fact]
    public void The_windows_game_moves_a_broken_store_aside_rotates_its_log_and_lets_one_copy_use_a_data_folder()
    {
        var wine = Ready();
        string game = Path.Combine(wine.Portable, "Qirtaly.exe");
        string data = Directory.CreateDirectory(Path.Combine(wine.Folder, "broken")).FullName;
        File.WriteAllText(Path.Combine(data, "prefs.db"), new string('x', 4096));
        // Just under the log's limit: the run's own lines take it over, and it moves while it is open.
        File.WriteAllText(Path.Combine(data, "qirtaly.log"), new string('.', (1 << 20) - 200) + "\n");

        var played = wine.Wine64([game, "--headless", "--autoplay", "--level", "beginner:1", "--data-dir", OnZ(data)], TimeSpan.FromMinutes(3));

        Assert.True(played.ExitCode == 0, $"exit {played.ExitCode}\n{played.Output}\n{played.Errors}");
        Assert.Contains("Diamonds 30", played.Output);
        Assert.Single(Directory.GetFiles(data, "prefs.db.corrupt-*"));
        Assert.Equal(new string('x', 4096), File.ReadAllText(Directory.GetFiles(data, "prefs.db.corrupt-*")[0]));
        Assert.True(File.Exists(Path.Combine(data, "qirtaly.log.1")), "the log was not moved to qirtaly.log.1");
        Assert.True(new FileInfo(Path.Combine(data, "qirtaly.log")).Length < 1 << 20);

        // A second copy started with the same data folder says so and stops; the first goes on.
        string shared = Directory.CreateDirectory(Path.Combine(wine.Folder, "shared")).FullName;
        var info = new ProcessStartInfo(wine.Wine!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { game, "--headless", "--realtime", "--frames", "1200", "--data-dir", OnZ(shared) })
            info.ArgumentList.Add(a);
        foreach (var (name, value) in wine.Environment())
        {
            if (value is null)
                info.Environment.Remove(name);
            else
                info.Environment[name] = value;
        }
        using var first = Process.Start(info)!;
        var firstOutput = first.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var firstErrors = first.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        try
        {
            var waited = Stopwatch.StartNew();
            string log = Path.Combine(shared, "qirtaly.log");
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("starting in scene", StringComparison.Ordinal)))
            {
                Assert.False(first.HasExited, "the first copy ended early");
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "the first copy never started");
                Thread.Sleep(100);
            }
            var second = wine.Wine64([game, "--headless", "--autoplay", "--level", "beginner:1", "--data-dir", OnZ(shared)], TimeSpan.FromMinutes(2));
            Assert.Equal(2, second.ExitCode);
            Assert.Contains("Qirtaly is running already", second.Errors);
            Assert.False(first.HasExited, "the first copy did not go on");
        }
        finally
        {
            if (!first.HasExited)
                first.Kill();
            first.WaitForExit();
        }
    }

    [Fact]
    public void The_windows_game_opens_its_links_through_the_shell()
    {
        var wine = Ready();
        if (!TestScreen.HasXdotool)
            Assert.Skip("xdotool is not installed (apt-get install xdotool)");
        using var screen = TestScreen.Start(1280, 1024);
        // The shell hands a web link to Wine's browser, which hands it to this machine's xdg-open: here one that notes it.
        string bin = Directory.CreateDirectory(Path.Combine(wine.Folder, "links-bin")).FullName;
        string opened = Path.Combine(wine.Folder, "links-opened.txt");
        File.WriteAllText(Path.Combine(bin, "xdg-open"), $"#!/bin/sh\necho \"$@\" >> '{opened}'\n");
        File.SetUnixFileMode(Path.Combine(bin, "xdg-open"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Process Launch()
        {
            var info = new ProcessStartInfo(wine.Wine!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string a in new[] { Path.Combine(wine.Portable, "Qirtaly.exe"), "--scene", "1", "--window-size", "540x960", "--data-dir", OnZ(Path.Combine(wine.Folder, "links")) })
                info.ArgumentList.Add(a);
            foreach (var (name, value) in wine.Environment(screen.Display))
            {
                if (value is null)
                    info.Environment.Remove(name);
                else
                    info.Environment[name] = value;
            }
            info.Environment["PATH"] = bin + ":" + System.Environment.GetEnvironmentVariable("PATH");
            return Process.Start(info)!;
        }

        // The programs of the tests before this one have ended in the prefix before the game starts.
        wine.WaitForWine();
        var game = Launch();
        var said = Drain(game);
        string? window = screen.AwaitWindow("Qirtaly", game);
        if (window is null && game.HasExited && Said(said).Contains("at Raylib_cs.Raylib.InitWindow", StringComparison.Ordinal))
        {
            // Wine's OpenGL on this software renderer sometimes dies as the first window is made, before any code of
            // the game's runs in it (1 start in about 15 here); the game is started once more and the test says so.
            Report("the game died in Wine while its window was made; started again");
            game.Dispose();
            wine.WaitForWine();
            game = Launch();
            said = Drain(game);
            window = screen.AwaitWindow("Qirtaly", game);
        }
        try
        {
            if (window is null)
                throw new InvalidOperationException("the game's window did not show" + Ended(game, said));
            Thread.Sleep(2000);
            // As a player: "More games" on the menu, then "Visit the store" on its card (the window is the canvas, 540×960).
            foreach (var (x, y) in new[] { (392, 595), (270, 510) })
            {
                screen.Xdotool("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Thread.Sleep(300);
                screen.Xdotool("mousedown", "1");
                Thread.Sleep(150);
                screen.Xdotool("mouseup", "1");
                Thread.Sleep(1500);
            }
            var waited = Stopwatch.StartNew();
            while (!File.Exists(opened) && waited.Elapsed < TimeSpan.FromSeconds(20))
                Thread.Sleep(200);
            Assert.True(File.Exists(opened), "no link reached xdg-open through the shell");
            Assert.Equal("https://qirtaly.org/apps", File.ReadAllText(opened).Trim());
        }
        finally
        {
            if (!game.HasExited)
                game.Kill();
            game.WaitForExit();
            game.Dispose();
        }
    }

    [Fact]
    public void The_windows_game_plays_its_sound_through_Wines_PulseAudio_driver()
    {
        var wine = Ready();
        string listen = Path.GetFullPath(Path.Combine(Qirtaly.Tests.Levels.PackFixture.RepositoryRoot, "..", "shared", "listen"));
        if (!File.Exists(listen))
            Assert.Skip($"{listen}, which records what a program plays, is not here");
        if (!File.Exists("/usr/bin/pulseaudio") || !File.Exists("/usr/bin/parec") || !File.Exists("/usr/bin/sox"))
            Assert.Skip("listen needs pulseaudio, pulseaudio-utils and sox (./run-tests installs them when run as root)");
        using var screen = TestScreen.Start(1280, 1024);
        string data = Path.Combine(wine.Folder, "sound");

        var heard = wine.Wine64([Path.Combine(wine.Portable, "Qirtaly.exe"), "--scene", "1", "--frames", "240", "--data-dir", OnZ(data)], TimeSpan.FromMinutes(3), screen.Display, ["bash", listen]);

        var peak = System.Text.RegularExpressions.Regex.Match(heard.Output, @"peak amplitude: ([0-9.]+) \(command exit (-?\d+)\)");
        Assert.True(peak.Success, $"listen said no peak:\n{heard.Output}\n{heard.Errors}");
        Report($"sound under Wine: {peak.Value}");
        Assert.Equal("0", peak.Groups[2].Value);
        Assert.True(double.Parse(peak.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 0.05, $"the game was not heard: {peak.Value}");
    }
}
