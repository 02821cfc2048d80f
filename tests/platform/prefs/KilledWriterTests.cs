using System.Diagnostics;
using System.Text;
using Qirtaly.Platform.Prefs;
using Xunit;

namespace Qirtaly.Tests.Platform.Prefs;

/// <summary>
/// A child process writes to the store without end and is killed (SIGKILL) at a random moment; the store must
/// then open without complaint and hold every write the child reported as done.
/// </summary>
public sealed class KilledWriterTests
{
    private const int Kills = 200;

    [Fact]
    public async Task EveryWriteThatReturnedBeforeAKillIsInTheStore()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        Assert.True(File.Exists(writer), $"the writer child is missing: {writer}");
        int seed = Environment.TickCount;
        int workers = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        var token = TestContext.Current.CancellationToken;

        var results = await Task.WhenAll(Enumerable.Range(0, workers).Select(worker =>
            Task.Run(() => KillRepeatedly(writer, Kills / workers + (worker < Kills % workers ? 1 : 0), new Random(seed + worker), token), token)));

        var all = results.SelectMany(rounds => rounds).ToList();
        Assert.Equal(Kills, all.Count);
        // Most kills must land while the child is writing, or the test proves nothing.
        Assert.True(all.Count(round => round.Reported > 0) >= Kills / 2,
            $"seed {seed}: only {all.Count(round => round.Reported > 0)} of {Kills} kills came after a write");
    }

    private sealed record Round(int Reported);

    private static async Task<List<Round>> KillRepeatedly(string writer, int kills, Random random, CancellationToken token)
    {
        using var folder = new StoreFolder();
        var rounds = new List<Round>();
        var known = WriterKeys.All.ToDictionary(key => key, _ => 0L);
        for (int kill = 0; kill < kills; kill++)
        {
            // A quarter of the kills come at any moment from the start (while the child may still be opening
            // the store); the rest come a little after its first write.
            bool early = random.Next(4) == 0;
            int delay = early ? random.Next(150) : random.Next(100);
            var (reported, childErrors) = await RunAndKill(writer, folder.Path, early, delay, token);

            using var store = folder.Open();
            string context = $"kill {kill} in {folder.Path} ({reported.Count} writes reported; child said: '{childErrors}')";
            Assert.Empty(folder.Warnings);
            var stored = WriterKeys.All.ToDictionary(key => key, key => WriterKeys.Read(store, key));
            long highestKnown = known.Values.Max();
            foreach (var (key, value) in reported)
                known[key] = Math.Max(known[key], value);
            foreach (string key in WriterKeys.All)
                Assert.True(stored[key] >= known[key], $"{context}: '{key}' holds {stored[key]} but {known[key]} was written");
            // The child has at most one write in flight when it dies: nothing beyond the next value can appear.
            highestKnown = Math.Max(highestKnown, known.Values.Max());
            Assert.True(stored.Values.Max() <= highestKnown + 1, $"{context}: the store holds {stored.Values.Max()}, beyond {highestKnown + 1}");
            foreach (string key in WriterKeys.All)
                known[key] = stored[key];
            rounds.Add(new Round(reported.Count));
        }
        return rounds;
    }

    /// <summary>Runs the writer, kills it after the delay, and returns the complete "key value" lines it printed.</summary>
    private static async Task<(List<(string Key, long Value)> Reported, string Errors)> RunAndKill(
        string writer, string dataFolder, bool fromStart, int delayMilliseconds, CancellationToken token)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(writer);
        info.ArgumentList.Add(dataFolder);
        // A killed runtime cannot remove its debugger and diagnostics pipes from /tmp: the writer makes none.
        info.Environment["DOTNET_EnableDiagnostics"] = "0";
        using var child = Process.Start(info) ?? throw new InvalidOperationException("the writer did not start");
        var output = new MemoryStream();
        var firstWrite = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var reading = Task.Run(async () =>
        {
            var buffer = new byte[64 * 1024];
            var stream = child.StandardOutput.BaseStream;
            int read;
            while ((read = await stream.ReadAsync(buffer, CancellationToken.None)) > 0)
            {
                output.Write(buffer, 0, read);
                firstWrite.TrySetResult();
            }
            firstWrite.TrySetResult();
        }, CancellationToken.None);
        var errors = child.StandardError.ReadToEndAsync(CancellationToken.None);

        if (!fromStart)
            await firstWrite.Task.WaitAsync(TimeSpan.FromSeconds(30), token);
        await Task.Delay(delayMilliseconds, token);
        if (child.HasExited)
            Assert.Fail($"the writer stopped by itself: {await errors}");
        child.Kill();
        await child.WaitForExitAsync(token);
        await reading;

        string text = Encoding.UTF8.GetString(output.ToArray());
        // A line cut short by the kill was not reported yet.
        text = text[..(text.LastIndexOf('\n') + 1)];
        var reported = text.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split(' '))
            .Select(parts => (parts[0], long.Parse(parts[1])))
            .ToList();
        return (reported, (await errors).Trim());
    }
}
