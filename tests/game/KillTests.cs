/*
 * Kills eleven runs of the game at staggered moments after a level is filled, then reads back what
 * their stores hold. The test method hands the delays to KillAfter in parallel. A run seeds a
 * store in a subfolder of its own, starts the game on it, waits for the output line that reports
 * the level, sleeps for its delay, sends SIGKILL and opens the store again. The runs share only
 * the temporary folder, which Dispose deletes after the test.
 */
using System.Diagnostics;
using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.Services;
using Qirtaly.Tests.Platform.Hosts;

namespace Qirtaly.Tests.Game;

/// <summary>
/// The game killed (SIGKILL) at every half second from the last word of a level to its reward landing
/// and past it: the level's progress and its 30 diamonds are in the store whenever the kill came.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class KillTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("qirtaly-kills-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task A_kill_at_any_moment_after_the_last_word_keeps_the_levels_progress_and_reward()
    {
        // Delays of 0, 0.5, 1.0 and so on up to 5.0 seconds. KillAfter names the data folder by
        // the delay with one decimal, so delays less than a tenth apart could end up sharing a
        // store.
        double[] offsets = [.. Enumerable.Range(0, 11).Select(i => i * 0.5)];
        var rows = await Task.WhenAll(offsets.Select(offset => Task.Run(() => KillAfter(offset))));
        foreach (var (offset, progress, diamonds, killed) in rows)
        {
            // The store was seeded with 2, so 3 means the level was counted once, and 100 + 30
            // gives the 130 below.
            Assert.True(progress == 3, $"killed {offset} s after the last word (killed: {killed}): beginner progress {progress}");
            Assert.True(diamonds == 130, $"killed {offset} s after the last word (killed: {killed}): {diamonds} diamonds");
        }
        // Most kills must land while the game still runs, or the table proves nothing.
        Assert.True(rows.Count(r => r.Killed) >= 8, $"only {rows.Count(r => r.Killed)} of {rows.Length} kills came before the game ended");
    }

    private (double Offset, int Progress, int Diamonds, bool Killed) KillAfter(double offset)
    {
        string data = Path.Combine(folder, offset.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        // The block closes the store before the game opens it.
        using (var store = SqlitePreferenceStore.Open(data, new Log(TextWriter.Null)))
            store.Apply(PreferenceChange.Int("beginnerlvls", 2), PreferenceChange.Int("Diamonds", 100));

        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { WindowProbeRunner.GamePath, "--headless", "--autoplay", "--realtime", "--level", "beginner:3", "--data-dir", data })
            info.ArgumentList.Add(a);
        using var game = Process.Start(info)!;
        // Drained so that a full pipe cannot block the game.
        _ = game.StandardError.ReadToEndAsync();
        var waited = Stopwatch.StartNew();
        string? line;
        // ReadLine gives null once the game has closed its output, so an early end fails the
        // NotNull check.
        while ((line = game.StandardOutput.ReadLine()) is not null && !line.StartsWith("beginner 3:", StringComparison.Ordinal))
        {
            if (waited.Elapsed > TimeSpan.FromSeconds(60))
                break;
        }
        Assert.NotNull(line); // the board was filled
        Thread.Sleep(TimeSpan.FromSeconds(offset));
        // Noted before the signal: a game that finished within the delay counts as not killed,
        // though its store is checked all the same.
        bool killed = !game.HasExited;
        if (killed)
            Process.Start("kill", ["-KILL", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)));

        // Opened only after the process is gone. SQLite takes in what was committed to its
        // write-ahead log, so no clean close is needed.
        using var after = SqlitePreferenceStore.Open(data, new Log(TextWriter.Null));
        return (offset, after.GetInt("beginnerlvls"), after.GetInt("Diamonds"), killed);
    }
}
