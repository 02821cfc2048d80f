using System.Diagnostics;

namespace Qirtaly.Tests.Platform.Hosts;

/// <summary>Runs the window probe in a process of its own: raylib keeps global state, and a crash must not take the tests with it.</summary>
public static class WindowProbeRunner
{
    public sealed record Outcome(int ExitCode, string Output, string Errors);

    // The window needs an X display (a Wayland session serves it through XWayland's DISPLAY).
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public const string NoDisplayReason = "no DISPLAY: window tests need a graphical session (run the tests under xvfb-run -a)";

    /// <summary>The probe built next to this test assembly (same configuration).</summary>
    public static string ProbePath
    {
        get
        {
            // tests/bin/<configuration>/<framework>/ → tests/WindowProbe/bin/<configuration>/<framework>/
            var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string framework = baseDir.Name, configuration = baseDir.Parent!.Name;
            var testsDir = baseDir.Parent!.Parent!.Parent!;
            string path = Path.Combine(testsDir.FullName, "WindowProbe", "bin", configuration, framework, "WindowProbe.dll");
            if (!File.Exists(path))
                throw new FileNotFoundException($"The window probe was not built: {path}");
            return path;
        }
    }

    public static Outcome Run(IEnumerable<string> arguments, bool withoutDisplay = false) => RunProgram(ProbePath, arguments, withoutDisplay);

    /// <summary>The game built next to this test assembly.</summary>
    public static string GamePath => Path.Combine(AppContext.BaseDirectory, "Qirtaly.dll");

    /// <summary>How a child process is started beyond its arguments.</summary>
    public sealed record Start
    {
        /// <summary>Variables to set; a null value removes the variable.</summary>
        public IReadOnlyDictionary<string, string?> Environment { get; init; } = new Dictionary<string, string?>();

        public string? WorkingFolder { get; init; }

        /// <summary>Runs the program as this command first (such as setpriv with its arguments), which then runs dotnet.</summary>
        public IReadOnlyList<string> Wrapper { get; init; } = [];

        public TimeSpan Timeout { get; init; } = TimeSpan.FromMinutes(2);

        /// <summary>Called with the running process, such as to send it a signal once it is ready.</summary>
        public Action<Process>? WhileRunning { get; init; }
    }

    /// <summary>Runs a built .NET program (its dll) in a process of its own and waits for it, two minutes at most.</summary>
    public static Outcome RunProgram(string dll, IEnumerable<string> arguments, bool withoutDisplay = false)
    {
        var environment = new Dictionary<string, string?>();
        if (withoutDisplay)
        {
            environment["DISPLAY"] = null;
            environment["WAYLAND_DISPLAY"] = null;
        }
        return RunProgram(dll, arguments, new Start { Environment = environment });
    }

    /// <summary>Runs a built .NET program (its dll) in a process of its own as <paramref name="start"/> says, and waits for it.</summary>
    public static Outcome RunProgram(string dll, IEnumerable<string> arguments, Start start) =>
        RunCommand([.. start.Wrapper, "dotnet", dll], arguments, start);

    /// <summary>Runs a command (a program and its first arguments) with these arguments as <paramref name="start"/> says (its wrapper aside), and waits for it.</summary>
    public static Outcome RunCommand(IReadOnlyList<string> command, IEnumerable<string> arguments, Start start)
    {
        var info = new ProcessStartInfo(command[0])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in command.Skip(1).Concat(arguments))
            info.ArgumentList.Add(a);
        foreach (var (name, value) in start.Environment)
        {
            if (value is null)
                info.Environment.Remove(name);
            else
                info.Environment[name] = value;
        }
        if (start.WorkingFolder is not null)
            info.WorkingDirectory = start.WorkingFolder;
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        start.WhileRunning?.Invoke(process);
        if (!process.WaitForExit(start.Timeout))
        {
            process.Kill(entireProcessTree: true);
            // What it said before it stopped answering says where it hung.
            string said = (output.Wait(TimeSpan.FromSeconds(5)) ? Tail(output.Result) : "") + (errors.Wait(TimeSpan.FromSeconds(5)) ? Tail(errors.Result) : "");
            throw new TimeoutException($"{string.Join(' ', command.Select(Path.GetFileName))} {string.Join(' ', arguments)} did not finish within {start.Timeout.TotalSeconds:0} s{(said.Length > 0 ? "; it printed:\n" + said : "")}");
        }
        return new Outcome(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>Runs the built game with these arguments.</summary>
    public static Outcome RunGame(IEnumerable<string> arguments, Start? start = null) => RunProgram(GamePath, arguments, start ?? new Start());

    private static string Tail(string text) => text.Length <= 2000 ? text : "…" + text[^2000..];
}
