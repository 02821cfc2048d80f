/*
 * Stops and restarts a private PulseAudio server under a running game and measures at the server's
 * sink whether the menu can be heard. The test starts the server and runs the game in a window;
 * the WhileRunning callback then waits for log lines, records a peak, kills the server, starts
 * another, records again, kills that one too and times the exit on SIGTERM. Server, recorder and
 * game meet through one set of environment variables that points into the temporary folder.
 * StartServer writes the client configuration those variables name, so it runs before any client.
 */
using System.Diagnostics;
using System.Globalization;
using Qirtaly.Tests.Platform.Hosts;

namespace Qirtaly.Tests.Game;

/// <summary>
/// A sound server of the test's own (PulseAudio, whose only sink records), which the test stops and starts
/// again while the game plays its menu in a window: the game says the sound went, plays again once the
/// server is back, and quits at once whatever the server did.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SoundServerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("qirtaly-sound-server-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// CreateDirectory accepts a folder that exists already, so the property can be read again and
    /// again.
    /// </summary>
    private string Runtime => Directory.CreateDirectory(Path.Combine(folder, "run")).FullName;

    private string ClientConfig => Path.Combine(folder, "client.conf");

    /// <summary>What a client of the private server gets: its folder, and no second server started on demand.</summary>
    private Dictionary<string, string?> SoundEnvironment => new() { ["XDG_RUNTIME_DIR"] = Runtime, ["PULSE_CLIENTCONFIG"] = ClientConfig, ["PULSE_SERVER"] = null };

    private Process StartServer()
    {
        string script = Path.Combine(folder, "server.pa");
        // The null sink needs no sound card, and its monitor, rec.monitor, is what Peak records.
        // The last module opens the socket that clients connect to.
        File.WriteAllText(script, "load-module module-null-sink sink_name=rec\nset-default-sink rec\nload-module module-native-protocol-unix\n");
        // Without this a client that finds no server could start one itself and end the outage the
        // test makes.
        File.WriteAllText(ClientConfig, "autospawn = no\n");
        // An idle time of -1 keeps the server up while no client is connected. Undaemonized, it
        // stays this test's child, so Kill and HasExited act on the server itself.
        var server = Start("pulseaudio", ["-n", "-F", script, "--exit-idle-time=-1", "--daemonize=no", "--log-target=stderr"]);
        string socket = Path.Combine(Runtime, "pulse", "native");
        var waited = Stopwatch.StartNew();
        while (!File.Exists(socket) && waited.Elapsed < TimeSpan.FromSeconds(20) && !server.HasExited)
            Thread.Sleep(50);
        Assert.True(File.Exists(socket), "the private sound server did not start");
        // The file shows that the socket's path exists, not that the server answers on it yet.
        Thread.Sleep(200);
        return server;
    }

    private Process Start(string program, string[] arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments)
            info.ArgumentList.Add(a);
        foreach (var (name, value) in SoundEnvironment)
        {
            // A null means the variable is taken away: a PULSE_SERVER inherited from the tester's
            // session would lead the client to another server.
            if (value is null)
                info.Environment.Remove(name);
            else
                info.Environment[name] = value;
        }
        var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        // Standard error is read and dropped so that a talkative child does not block on a full
        // pipe. Standard output is left alone, as Peak reads the samples from it.
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>The loudest sample the server's sink played in the next <paramref name="seconds"/>, from 0 (silence) to 1.</summary>
    private double Peak(double seconds)
    {
        using var recorder = Start("parec", ["--latency-msec=20", "-d", "rec.monitor", "--format=s16le", "--rate=44100", "--channels=2"]);
        var stream = recorder.StandardOutput.BaseStream;
        var buffer = new byte[8192];
        int peak = 0;
        var clock = Stopwatch.StartNew();
        var reading = Task.Run(() =>
        {
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                // Samples are two bytes long. Widening to int first matters for -32768, whose
                // absolute value does not fit a short and would make Math.Abs throw; as an int it
                // gives 32768, which the division below turns into exactly 1.
                for (int i = 0; i + 1 < n; i += 2)
                    peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(buffer, i)));
            }
        }, TestContext.Current.CancellationToken);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        // Killing the recorder closes its output, at which Read returns 0 and the reading loop
        // ends.
        recorder.Kill();
        recorder.WaitForExit();
        return peak / 32768.0;
    }

    private static void AwaitLine(string log, string line, Process game)
    {
        var waited = Stopwatch.StartNew();
        // The whole log is searched at each poll, so a line written earlier satisfies the wait at
        // once; wait only for words that the log does not hold yet.
        while (!(File.Exists(log) && File.ReadAllText(log).Contains(line, StringComparison.Ordinal)))
        {
            Assert.False(game.HasExited, $"the game ended before saying '{line}'");
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(20), $"the log never said '{line}'");
            Thread.Sleep(50);
        }
    }

    [Fact]
    public void Sound_comes_back_with_the_sound_server_and_quitting_never_waits_for_it()
    {
        if (!File.Exists("/usr/bin/pulseaudio") || !File.Exists("/usr/bin/parec"))
            Assert.Skip("pulseaudio and pulseaudio-utils are not installed (apt-get install pulseaudio pulseaudio-utils)");
        using var screen = TestScreen.Start(1366, 768);
        var server = StartServer();
        string data = Path.Combine(folder, "data");
        string log = Path.Combine(data, "qirtaly.log");
        var environment = screen.Environment;
        foreach (var (name, value) in SoundEnvironment)
            environment[name] = value;
        double before = 0, after = 0, quit = 0;
        try
        {
            var outcome = WindowProbeRunner.RunGame(["--data-dir", data, "--scene", "1"], new()
            {
                Environment = environment,
                Timeout = TimeSpan.FromSeconds(120),
                WhileRunning = game =>
                {
                    AwaitLine(log, "Qirtaly starting", game);
                    Thread.Sleep(1500);
                    // The menu's music.
                    before = Peak(1.5);

                    server.Kill();
                    server.WaitForExit();
                    AwaitLine(log, "the sound device went away: sound is off until it is back", game);
                    Thread.Sleep(1000);
                    // Assigned to the variable the callback shares with the test, so the finally
                    // block ends whichever server was started last.
                    server = StartServer();
                    AwaitLine(log, "sound is back: playing through PulseAudio", game);
                    Thread.Sleep(500);
                    after = Peak(1.5);

                    // Quit while the server is gone again, as the report froze.
                    server.Kill();
                    server.WaitForExit();
                    // Started once the server is gone, so the time covers only the signal and the
                    // game's own exit. A game that hangs uses up the 30 seconds and fails the
                    // 2-second limit.
                    var clock = Stopwatch.StartNew();
                    Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
                    game.WaitForExit(TimeSpan.FromSeconds(30));
                    quit = clock.Elapsed.TotalSeconds;
                },
            });
            Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}\n{outcome.Errors}");
        }
        finally
        {
            if (!server.HasExited)
                server.Kill();
            server.Dispose();
        }
        // A peak of 0.01 is about 328 of 32768, well above the zeros of a silent sink.
        Assert.True(before > 0.01, $"the menu played nothing before the server went (peak {before})");
        Assert.True(after > 0.01, $"the menu played nothing once the server was back (peak {after})");
        Assert.True(quit < 2, $"quitting took {quit:F2} s");
    }
}
