/*
 * Tests the game's command line and what a run leaves in its data folder, at several depths. Parse
 * binds arguments through GameOptions.Command with an action that only records the options, so
 * binding is checked without a game. WindowProbeRunner.RunGame runs the real program for exit
 * codes and exact output, and Qirtaly.Game.Run plays headless inside the test process for logs,
 * saves and start-up failures. Tests that touch the disk use a fresh temporary folder and delete
 * it in a finally block, so a failed assertion leaves nothing behind.
 */
using Qirtaly.Tests.Platform.Hosts;

namespace Qirtaly.Tests.Game;

public sealed class CommandLineTests
{
    /// <summary>
    /// Options come back null when the action did not run, which is how a caller sees that the game
    /// would not have started.
    /// </summary>
    private static (GameOptions? options, int exit, string errors) Parse(params string[] args)
    {
        GameOptions? seen = null;
        var command = GameOptions.Command(o =>
        {
            seen = o;
            return 0;
        });
        var result = command.Parse(args);
        var errors = string.Join("; ", result.Errors.Select(e => e.Message));
        // The action is invoked only after a parse without errors. The 1 is this helper's own
        // value: the real program exits with 2 on a usage error, which the test over UsageErrors
        // checks.
        int exit = result.Errors.Count == 0 ? result.Invoke() : 1;
        return (seen, exit, errors);
    }

    [Fact]
    public void Options_reach_the_game()
    {
        // The level stays text in the options ("advanced:42"), while the window size arrives
        // already split into a pair of integers.
        var (o, exit, _) = Parse("--headless", "--frames", "12", "--data-dir", "/tmp/x", "--scene", "2", "--level", "advanced:42", "--window-size", "1080x1920", "--seed", "7");
        Assert.Equal(0, exit);
        Assert.NotNull(o);
        Assert.True(o.Headless);
        Assert.Equal(12, o.Frames);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(2, o.Scene);
        Assert.Equal("advanced:42", o.Level);
        Assert.Equal((1080, 1920), o.WindowSize);
        Assert.Equal(7, o.Seed);
    }

    /// <summary>
    /// Level numbers count from 1, so beginner:0 is refused. --autoplay is refused alone, yet the
    /// verbose test below passes it together with --headless and it parses.
    /// </summary>
    [Theory]
    [InlineData("--level", "expert:3")]
    [InlineData("--level", "beginner:0")]
    [InlineData("--window-size", "big")]
    [InlineData("--frames", "-1")]
    [InlineData("--autoplay")]
    public void Bad_options_are_refused_with_a_message_and_the_game_does_not_start(params string[] args)
    {
        var (o, exit, errors) = Parse(args);
        Assert.Null(o);
        Assert.NotEqual(0, exit);
        Assert.NotEmpty(errors);
    }

    // Each bad command line, and what its message must name. Run through the real program, so they hold
    // whichever argument parser reads the command line.
    private static readonly (string[] Args, string Named)[] UsageErrors =
    [
        (["--frames", "abc"], "'abc'"),
        (["--frames", "1.5"], "'1.5'"),
        (["--frames", "2147483648"], "'2147483648'"),
        (["--frames", "99999999999"], "'99999999999'"),
        (["--frames", "-1"], "--frames"),
        (["--seed", "abc"], "--seed"),
        (["--scene", "two"], "--scene"),
        (["--screenshot", ""], "--screenshot"),
        (["--font", ""], "--font"),
        (["--frame-times", ""], "--frame-times"),
        (["--data-dir", ""], "--data-dir"),
        (["--level", "beginner"], "CATEGORY:NUMBER"),
        (["--level", "beginner:99999999999"], "CATEGORY:NUMBER"),
        (["--headless", "--screenshot", "shot.png"], "--screenshot needs the window"),
        (["--headless", "--font", "MyFont.ttf"], "--font needs the window"),
        (["--headless", "--frame-times", "frames.tsv"], "--frame-times needs the window"),
        (["--no-such-option"], "--no-such-option"),
    ];

    /// <summary>
    /// Each bad command line through the real program: exit 2, what was wrong first on standard error, then one line
    /// that points to the help, and nothing else (the help itself is not printed).
    /// </summary>
    [Fact]
    public void Every_bad_option_value_is_a_usage_error_with_exit_2_that_names_it_and_points_to_the_help()
    {
        var dir = Directory.CreateTempSubdirectory("qirtaly-usage-").FullName;
        try
        {
            // The runs go in parallel and may finish in any order, so each result carries its own
            // arguments and expected text. They can share one data folder because none of them
            // should get as far as making it. ToList finishes all the runs before that folder is
            // looked for.
            var outcomes = UsageErrors.AsParallel().Select(c =>
                (c.Args, c.Named, Outcome: WindowProbeRunner.RunGame([.. c.Args, "--data-dir", Path.Combine(dir, "data")]))).ToList();
            // Failures are gathered instead of asserted one at a time, so a single run of the test
            // reports each bad command line with its exit code and output.
            var wrong = outcomes
                .Where(o =>
                {
                    // Without the trim, "a\nb\n" would split into three pieces, the last one
                    // empty, and the check of the last line against the help hint would fail.
                    var lines = o.Outcome.Errors.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
                    return o.Outcome.ExitCode != 2 || lines.Length < 2 || !lines[0].Contains(o.Named, StringComparison.Ordinal)
                        || lines[^1] != "Try 'Qirtaly --help' for more information." || o.Outcome.Output.Length > 0;
                })
                .Select(o => $"{string.Join(' ', o.Args)} => exit {o.Outcome.ExitCode}: {o.Outcome.Errors}{o.Outcome.Output}")
                .ToList();
            Assert.Empty(wrong);
            // A usage error stops before anything is made.
            Assert.False(Directory.Exists(Path.Combine(dir, "data")));

            // Here the whole of standard error is compared, not just a named part, so rewording
            // the message for --level means changing this text too.
            var level = WindowProbeRunner.RunGame(["--level", "foo"]);
            Assert.Equal(2, level.ExitCode);
            Assert.Equal("--level takes CATEGORY:NUMBER, such as beginner:7 or advanced:42, or daily:YYYY-MM-DD for a day's puzzle, not 'foo'.\nTry 'Qirtaly --help' for more information.\n", level.Errors.ReplaceLineEndings("\n"));
            Assert.Equal("", level.Output);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_headless_run_of_the_first_scene_steps_the_frames_asked_for_and_writes_its_log()
    {
        // The folder is only named, not created: the run has to make it, or reading the log below
        // fails.
        var dir = Path.Combine(Path.GetTempPath(), "qirtaly-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            int exit = Qirtaly.Game.Run(new GameOptions { Headless = true, Frames = 30, DataDir = dir });
            Assert.Equal(0, exit);
            Assert.Contains("Qirtaly starting in scene 0", File.ReadAllText(Path.Combine(dir, "qirtaly.log")));
            Assert.True(File.Exists(Path.Combine(dir, "prefs.db")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_log_file_keeps_the_games_diagnostic_lines_only_with_verbose(bool verbose)
    {
        var dir = Directory.CreateTempSubdirectory("qirtaly-verbose-").FullName;
        try
        {
            // Parse only fills in the options; the game itself runs below, from the same object.
            var (options, exit, errors) = Parse(["--headless", "--autoplay", "--level", "beginner:1", "--data-dir", dir, .. verbose ? new[] { "--verbose" } : []]);
            Assert.True(exit == 0, errors);
            Assert.Equal(verbose, options!.Verbose);
            Assert.Equal(0, Qirtaly.Game.Run(options));
            var lines = File.ReadAllLines(Path.Combine(dir, "qirtaly.log"));
            // No --scene is given, so scene 2 follows from --level. This line must be in the log
            // with or without --verbose.
            Assert.Contains(lines, l => l.StartsWith("Qirtaly starting in scene 2", StringComparison.Ordinal));
            foreach (var diagnostic in new[] { "debug: wooo: 1", "debug: checkonup", "debug: completed" })
                Assert.Equal(verbose, lines.Contains(diagnostic));
            // The three diagnostics above are compared as whole lines; this one goes by its
            // prefix, because more text follows it.
            Assert.Equal(verbose, lines.Any(l => l.StartsWith("debug: Correct ", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_save_file_that_is_not_a_database_is_moved_aside_and_the_game_starts_afresh()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qirtaly-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var garbage = "this is not a database, but it might be someone's only copy"u8.ToArray();
            File.WriteAllBytes(Path.Combine(dir, "prefs.db"), garbage);
            Assert.Equal(0, Qirtaly.Game.Run(new GameOptions { Headless = true, Frames = 5, DataDir = dir }));
            // The moved file's name ends in a part that varies, hence the pattern. Its bytes must
            // equal the garbage exactly, since the player's file is to be kept, not repaired or
            // emptied.
            var aside = Directory.GetFiles(dir, "prefs.db.corrupt-*");
            Assert.Single(aside);
            Assert.Equal(garbage, File.ReadAllBytes(aside[0]));
            Assert.Contains("warning", File.ReadAllText(Path.Combine(dir, "qirtaly.log")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_log_past_its_limit_is_moved_aside_at_the_next_start_and_a_fresh_one_begins()
    {
        var dir = Directory.CreateTempSubdirectory("qirtaly-log-").FullName;
        try
        {
            var path = Path.Combine(dir, "qirtaly.log");
            // Each x is one byte in UTF-8 and no byte order mark is written, so the file is
            // exactly one byte over the limit.
            File.WriteAllText(path, new string('x', (int)Qirtaly.Platform.Services.LogFile.LimitBytes + 1));
            using (var log = Qirtaly.Platform.Services.LogFile.Open(path))
                log.WriteLine("fresh");
            Assert.Equal("fresh" + Environment.NewLine, File.ReadAllText(path));
            Assert.Equal(Qirtaly.Platform.Services.LogFile.LimitBytes + 1, new FileInfo(path + ".1").Length);

            // The log is now far below the limit, so a second opening must append to it and not
            // move it aside again.
            using (var log = Qirtaly.Platform.Services.LogFile.Open(path))
                log.WriteLine("more");
            Assert.Equal("fresh" + Environment.NewLine + "more" + Environment.NewLine, File.ReadAllText(path));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_scene_that_does_not_exist_stops_the_game_with_a_message()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qirtaly-cli-" + Guid.NewGuid().ToString("N"));
        var error = new StringWriter();
        // Console.Error belongs to the whole process, so the old writer is put back in the finally
        // block even when the run throws.
        var old = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.NotEqual(0, Qirtaly.Game.Run(new GameOptions { Headless = true, Frames = 1, Scene = 9, DataDir = dir }));
        }
        finally
        {
            Console.SetError(old);
            // Deleting a missing folder throws, so this also relies on the run having made its
            // data folder before it gave up on the scene.
            Directory.Delete(dir, true);
        }
        Assert.Contains("no scene 9", error.ToString());
    }
}
