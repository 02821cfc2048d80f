using System.Text.RegularExpressions;
using Qirtaly.Tests.Platform.Hosts;

namespace Qirtaly.Tests.Game;

/// <summary>
/// The Debian package that ./package builds, checked as a distribution would check it and then played
/// from its files: unpacked into a folder of the test's own, never installed into this machine.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
[Collection(PlayBuildCollection.Name)]
public sealed partial class PackageTests(PackageTests.Built package) : IClassFixture<PackageTests.Built>
{
    /// <summary>The package, built once for the class, and its files unpacked with dpkg-deb -x.</summary>
    public sealed class Built : IDisposable
    {
        private static readonly string[] Tools = ["dpkg-deb", "dpkg-shlibdeps", "lintian", "desktop-file-validate", "appstreamcli", "man", "clang"];

        public Built()
        {
            string? missing = Tools.FirstOrDefault(t => !OnPath(t));
            if (missing is not null)
            {
                SkipReason = $"{missing} is not installed (./run-tests installs it when run as root)";
                return;
            }
            string repository = Qirtaly.Tests.Levels.PackFixture.RepositoryRoot;
            var built = Run([Path.Combine(repository, "package"), "--output", Folder], repository, TimeSpan.FromMinutes(15));
            Assert.True(built.ExitCode == 0, $"./package failed:\n{built.Output}\n{built.Errors}");
            Deb = built.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
            var unpacked = Run(["dpkg-deb", "-x", Deb, Root]);
            Assert.True(unpacked.ExitCode == 0, unpacked.Errors);
            Control = Run(["dpkg-deb", "-f", Deb]).Output;
        }

        public string Folder { get; } = Directory.CreateTempSubdirectory("qirtaly-package-").FullName;

        public string? SkipReason { get; }

        public string Deb { get; } = "";

        /// <summary>The package's control fields.</summary>
        public string Control { get; } = "";

        /// <summary>The folder the package's files were unpacked into: its own /.</summary>
        public string Root => Path.Combine(Folder, "root");

        public string Program => Path.Combine(Root, "usr", "games", "qirtaly");

        public void Dispose() => Directory.Delete(Folder, recursive: true);

        private static bool OnPath(string tool) =>
            (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, tool)));
    }

    private static WindowProbeRunner.Outcome Run(IReadOnlyList<string> command, string? workingFolder = null, TimeSpan? timeout = null, IReadOnlyDictionary<string, string?>? environment = null) =>
        WindowProbeRunner.RunCommand(command, [], new WindowProbeRunner.Start
        {
            WorkingFolder = workingFolder,
            Timeout = timeout ?? TimeSpan.FromMinutes(2),
            Environment = environment ?? new Dictionary<string, string?>(),
        });

    private string Unpacked()
    {
        if (package.SkipReason is { } reason)
            Assert.Skip(reason);
        return package.Root;
    }

    // A validator's lines that are errors or warnings ("E:" or "W:" at the start, as lintian,
    // appstreamcli and desktop-file-validate write them, or desktop-file-validate's "error:" and "warning:").
    [GeneratedRegex(@"^(?:[EW]: |.*: (?:error|warning): ).*$", RegexOptions.Multiline)]
    private static partial Regex Complaint();

    [Fact]
    public void Lintian_the_menu_entry_validator_and_appstream_find_no_error_and_no_warning()
    {
        string root = Unpacked();
        string metainfo = Path.Combine(root, "usr", "share", "metainfo", "org.qirtaly.Qirtaly.metainfo.xml");
        var checks = new (string Name, string[] Command)[]
        {
            ("lintian", ["lintian", "--fail-on", "error,warning", package.Deb]),
            ("desktop-file-validate", ["desktop-file-validate", Path.Combine(root, "usr", "share", "applications", "qirtaly.desktop")]),
            ("appstreamcli validate", ["appstreamcli", "validate", "--no-net", metainfo]),
            ("appstreamcli validate-tree", ["appstreamcli", "validate-tree", "--no-net", root]),
        };
        var faults = checks.AsParallel().Select(c => (c.Name, Outcome: Run(c.Command, timeout: TimeSpan.FromMinutes(5))))
            .Where(c => c.Outcome.ExitCode != 0 || Complaint().IsMatch(c.Outcome.Output + c.Outcome.Errors))
            .Select(c => $"{c.Name}: exit {c.Outcome.ExitCode}\n{c.Outcome.Output}\n{c.Outcome.Errors}")
            .ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_unpacked_program_finds_its_own_files_plays_a_level_and_saves_in_its_data_folder()
    {
        string root = Unpacked();
        string data = Path.Combine(package.Folder, "data");
        // Started from the package's link in /usr/games, away from the sources, with a data folder of its own.
        var played = Run([package.Program, "--headless", "--autoplay", "--level", "beginner:1", "--data-dir", data], workingFolder: package.Folder);

        Assert.True(played.ExitCode == 0, $"exit {played.ExitCode}\n{played.Output}\n{played.Errors}");
        Assert.Contains("autoplay: 1/1 boards full", played.Output);
        Assert.True(File.Exists(Path.Combine(data, "prefs.db")), "the progress was not saved in the data folder given");
        Assert.False(Directory.Exists(Path.Combine(root, "usr", "lib", "qirtaly", "content")), "the assets must come from /usr/share/games/qirtaly");
        Assert.Empty(Directory.GetFiles(Path.Combine(root, "usr", "share", "games", "qirtaly"), "prefs.db*", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_package_is_named_and_versioned_as_the_program_and_its_metainfo_say()
    {
        Unpacked();
        string version = Run([package.Program, "--version"]).Output.Trim();
        string metainfo = File.ReadAllText(Path.Combine(package.Root, "usr", "share", "metainfo", "org.qirtaly.Qirtaly.metainfo.xml"));
        string released = Regex.Match(metainfo, @"<release version=""([^""]+)""").Groups[1].Value;

        Assert.Equal($"qirtaly_{version}_amd64.deb", Path.GetFileName(package.Deb));
        Assert.Contains($"Version: {version}\n", package.Control);
        // A build between releases carries the commit after a '+'; the newest release is what it builds on.
        Assert.Equal(released, version.Split('+')[0]);
    }

    [Fact]
    public void The_manual_page_says_what_the_help_says()
    {
        Unpacked();
        string help = Run([package.Program, "--help"]).Output;
        var page = Run(["man", "-l", Path.Combine(package.Root, "usr", "share", "man", "man6", "qirtaly.6.gz")],
            environment: new Dictionary<string, string?> { ["LC_ALL"] = "C.UTF-8", ["MANWIDTH"] = "1000", ["MANPAGER"] = "cat", ["PAGER"] = "cat" });
        Assert.True(page.ExitCode == 0, page.Errors);
        static string Flat(string text) => Regex.Replace(text, @"\s+", " ").Trim();
        string rendered = Flat(page.Output);

        var rows = Regex.Matches(help, @"^  (\S.*?)  +(\S.*)$", RegexOptions.Multiline).ToList();
        Assert.True(rows.Count >= 13, help);
        foreach (var row in rows)
        {
            // The option's names as the page shows them (a <value> in italics, without its brackets), then its text.
            string names = Regex.Replace(row.Groups[1].Value, "<([^>]+)>", "$1");
            Assert.Contains($"{names} {Flat(row.Groups[2].Value)}", rendered);
        }
        Assert.Contains("Qirtaly: an Urdu word puzzle game.", rendered);
    }

    /// <summary>The window's icon is among the game's files, where the program finds its levels, and is the menu's icon of 128 pixels.</summary>
    [Fact]
    public void The_package_ships_the_windows_icon_with_the_games_files()
    {
        string root = Unpacked();
        string icon = Path.Combine(root, "usr", "share", "games", "qirtaly", "qirtaly.png");
        Assert.True(File.Exists(icon), "no qirtaly.png in /usr/share/games/qirtaly");
        Assert.Equal(File.ReadAllBytes(Path.Combine(root, "usr", "share", "icons", "hicolor", "128x128", "apps", "qirtaly.png")), File.ReadAllBytes(icon));
    }

    /// <summary>
    /// The page's footer in a terminal of 60 columns and of 80: the release, the date and the page's name, apart
    /// (the whole build version once ran into the date); the whole version stands in the page; every key is listed.
    /// </summary>
    [Fact]
    public void The_manual_pages_footer_keeps_the_release_apart_from_the_date_and_the_page_lists_every_key()
    {
        Unpacked();
        string version = Run([package.Program, "--version"]).Output.Trim();
        string page = Path.Combine(package.Root, "usr", "share", "man", "man6", "qirtaly.6.gz");
        foreach (string width in new[] { "60", "80" })
        {
            var shown = Run(["man", "-l", page],
                environment: new Dictionary<string, string?> { ["LC_ALL"] = "C.UTF-8", ["MANWIDTH"] = width, ["MANPAGER"] = "cat", ["PAGER"] = "cat" });
            Assert.True(shown.ExitCode == 0, shown.Errors);
            string footer = shown.Output.TrimEnd().Split('\n')[^1];
            Assert.Matches($@"^Qirtaly {Regex.Escape(version.Split('+')[0])} +\d{{4}}-\d{{2}}-\d{{2}} +QIRTALY\(6\)$", footer);
            if (width != "80")
                continue;
            string text = Regex.Replace(shown.Output, @"\s+", " ");
            Assert.Contains($"This page is of Qirtaly {version}", text);
            foreach (string key in new[] { "F11 Toggle full screen", "F12 Save a screenshot", "Escape Held on the menu", "P, C, S In a level", "R, M While a level is paused",
                "Backspace Takes the last typed letter back", "Enter Sends the word typed", "P and C type پ and چ" })
                Assert.Contains(key, text);
        }
    }

    // Audio back ends that raylib tries before ALSA when they are installed: the game plays without them.
    private static readonly string[] OptionalPackages = ["libpulse0"];

    // What the package needs that is no library the program opens: the C library it links with, the
    // fonts it reads and fontconfig's fc-list, which it asks when the fonts are not where Debian puts them.
    private static readonly string[] NeededBesidesLibraries = ["libc6", "fontconfig", "fonts-noto-core"];

    // A library name as the program or raylib passes it to dlopen, a string of its own in the binary.
    [GeneratedRegex(@"(?<=\0)lib[A-Za-z0-9_+-]+\.so(?:\.[0-9]+)*(?=\0)")]
    private static partial Regex LibraryName();

    [Fact]
    public void The_package_depends_on_exactly_the_libraries_the_game_opens_and_its_fonts()
    {
        string root = Unpacked();
        if (!WindowProbeRunner.HasDisplay)
            Assert.Skip(WindowProbeRunner.NoDisplayReason);
        // The libraries the package's files name, and those of them that a window start had loaded, by
        // the dynamic loader's account: every file it opened for a dlopen and every library it started.
        // (A library another one loaded first is only "opened" again when raylib asks for it, so the
        // loader cannot say who asked; the names say it.)
        string libraries = Path.Combine(root, "usr", "lib", "qirtaly");
        var named = Directory.GetFiles(libraries)
            .SelectMany(f => LibraryName().Matches(System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(f))).Select(m => m.Value))
            .ToHashSet();
        // FreeType is loaded by the name the host picks for the system it runs on, which the compiled program keeps as no string of its own.
        named.Add(Qirtaly.Platform.Hosts.FreeType.Library);
        var shown = Run([package.Program, "--frames", "5", "--screenshot", Path.Combine(package.Folder, "shot.png"), "--data-dir", Path.Combine(package.Folder, "window")],
            workingFolder: package.Folder, environment: new Dictionary<string, string?> { ["LD_DEBUG"] = "files,libs" });
        Assert.True(shown.ExitCode == 0, $"exit {shown.ExitCode}\n{shown.Errors[^Math.Min(shown.Errors.Length, 4000)..]}");
        var loaded = Regex.Matches(shown.Errors, @"(?:opening file=|calling init: )(/\S+)").Select(m => m.Groups[1].Value)
            .Where(p => !p.StartsWith(root + "/", StringComparison.Ordinal) && named.Contains(Path.GetFileName(p)))
            .ToHashSet();
        Assert.Contains(loaded, p => Path.GetFileName(p) == "libGLX.so.0");

        // dpkg knows each file by its real path (/lib is a link to /usr/lib).
        var real = Run(["realpath", "-e", .. loaded]).Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var packages = real.Select(p => Run(["dpkg", "-S", p]).Output.Split(':')[0])
            .Where(p => p.Length > 0 && !OptionalPackages.Contains(p))
            .ToHashSet();
        var depends = Regex.Match(package.Control, @"^Depends: (.*)$", RegexOptions.Multiline).Groups[1].Value
            .Split(',').Select(d => d.Trim().Split(' ', '(')[0]).ToHashSet();

        Assert.Equal(packages.Union(NeededBesidesLibraries).Order(), depends.Order());
    }
}
