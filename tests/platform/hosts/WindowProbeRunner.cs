using System.Diagnostics;

namespace Qirtaly.Tests.Platform.Hosts;

/// <summary>Runs the window probe in a process of its own: raylib keeps global state, and a crash must not take the tests with it.</summary>
public static class WindowProbeRunner
{
    public sealed record Outcome(int ExitCode, string Output, string Errors);

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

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

    /// <summary>Runs a built .NET program (its dll) in a process of its own and waits for it, two minutes at most.</summary>
    public static Outcome RunProgram(string dll, IEnumerable<string> arguments, bool withoutDisplay = false)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in arguments)
            info.ArgumentList.Add(a);
        if (withoutDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(dll)} did not finish within two minutes");
        }
        return new Outcome(process.ExitCode, output.Result, errors.Result);
    }
}
