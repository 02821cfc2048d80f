/*
 * Runs the game as a child process and takes the output line of a chosen level as the moment to
 * stop it, disturb its files and let it go on. Once the process has ended, the totals are read
 * straight from prefs.db and compared with what the played levels must have earned. A second test
 * deletes the folder inside the test process, under a store and host it holds itself, so it can
 * also inspect the notice and the board. Both rely on Unix signals or on deleting files that are
 * still open.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Qirtaly.Board;
using Qirtaly.Levels;
using Qirtaly.Menus;
using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.Services;
using Qirtaly.Tests.Platform.Hosts;
using static Qirtaly.Tests.Game.Menus.MenuFixture;

namespace Qirtaly.Tests.Game;

/// <summary>
/// The saves taken from under the game while it plays the whole game (--autoplay): its data folder deleted, its
/// store replaced by another program's database, its -wal file deleted and the game then killed. Nothing played is
/// lost, the player is told, and the other program's file is kept as it was.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed partial class TakenSavesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each one starts with an empty folder of its
    /// own.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("qirtaly-taken-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// These texts steer the test as well as name the cases: the level is parsed out of them and
    /// the switch compares them whole. A reworded text falls through to the default branch, which
    /// deletes the -wal file.
    /// </summary>
    public static TheoryData<string> Cases =>
    [
        "the data folder is deleted after beginner 3",
        "prefs.db is replaced by another program's database after beginner 3",
        "prefs.db-wal is deleted after beginner 2, and the game is killed after beginner 9",
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Saves_taken_while_the_whole_game_plays_lose_nothing(string kind)
    {
        string data = Path.Combine(folder, "data");
        string other = Path.Combine(folder, "notes.db");
        // Without pooling, disposing the connection really closes the file, so the bytes read
        // below are its final ones.
        using (var connection = new SqliteConnection($"Data Source={other};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "CREATE TABLE notes (id INTEGER PRIMARY KEY, text TEXT); INSERT INTO notes (text) VALUES ('buy milk')";
            command.ExecuteNonQuery();
        }
        byte[] strangers = File.ReadAllBytes(other);

        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { WindowProbeRunner.GamePath, "--headless", "--autoplay", "--data-dir", data })
            info.ArgumentList.Add(a);
        using var game = Process.Start(info)!;
        // Read alongside standard output, because a full error pipe would block the game while the
        // loop waits for its next line.
        var errors = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        var output = new List<string>();
        bool killed = false;
        // At the line named the game is held while its files are taken, so that they go at one moment.
        for (string? line; (line = await game.StandardOutput.ReadLineAsync(TestContext.Current.CancellationToken)) is not null;)
        {
            output.Add(line);
            // The first match counts, so the third case gives "beginner 2" here and its "beginner
            // 9" is handled separately below. The colon in the next test keeps "beginner 3" from
            // matching "beginner 30:".
            string? at = Regex.Match(kind, @"after (beginner \d+)").Groups[1].Value;
            if (line.StartsWith(at + ":", StringComparison.Ordinal))
            {
                Signal("STOP", game.Id);
                switch (kind)
                {
                    case "the data folder is deleted after beginner 3":
                        Directory.Delete(data, recursive: true);
                        break;
                    case "prefs.db is replaced by another program's database after beginner 3":
                        File.Copy(other, Path.Combine(folder, "copy.db"));
                        // A rename within one file system puts a different file at the path in one
                        // step. Copying straight onto prefs.db would instead write into the file
                        // the game may have open.
                        File.Move(Path.Combine(folder, "copy.db"), Path.Combine(data, "prefs.db"), overwrite: true);
                        break;
                    default:
                        File.Delete(Path.Combine(data, "prefs.db-wal"));
                        break;
                }
                Signal("CONT", game.Id);
            }
            if (kind.EndsWith("killed after beginner 9", StringComparison.Ordinal) && line.StartsWith("beginner 9:", StringComparison.Ordinal))
            {
                Signal("STOP", game.Id);
                // KILL ends even a stopped process, so the game gets no chance to save on its way
                // out.
                Signal("KILL", game.Id);
                killed = true;
                break;
            }
        }
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");
        string all = string.Join('\n', output);
        var file = SqlitePreferenceStore.ReadIntegers(Path.Combine(data, "prefs.db"));
        // A missing key counts as 0, so a lost value shows up as a wrong number in the asserts.
        int Value(string key) => file.TryGetValue(key, out int v) ? v : 0;

        if (killed)
        {
            // Every level played before the kill is there, each with its reward.
            Assert.InRange(Value("beginnerlvls"), 9, 100);
            // The game may play on between printing beginner 9 and being stopped, so the count is
            // not fixed but the ratio is: 9 levels need 270 diamonds, 10 need 300.
            Assert.Equal(30 * Value("beginnerlvls"), Value("Diamonds"));
            return;
        }
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{all}\n{await errors}");
        Assert.Contains("autoplay: 174/174 boards full", all);
        Assert.Contains("store: beginnerlvls 100, interlvls 32, advancelvls 42, Diamonds 5220", all);
        // 100 + 32 + 42 is 174 levels, and 174 × 30 is 5220. The file must agree with the totals
        // the game printed.
        Assert.Equal((100, 32, 42, 5220), (Value("beginnerlvls"), Value("interlvls"), Value("advancelvls"), Value("Diamonds")));
        // Exactly one non-empty line is allowed, so a repeated notice or any other error output
        // fails too.
        string told = Assert.Single((await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("is made again with everything it held", told);
        if (kind.StartsWith("prefs.db is replaced", StringComparison.Ordinal))
        {
            string kept = Assert.Single(Directory.GetFiles(data, "prefs.db.corrupt-*"));
            Assert.Equal(strangers, File.ReadAllBytes(kept));
            Assert.Contains("kept as " + kept, told);
        }
    }

    /// <summary>In the level, the player is told once that the saves went and are saved again, and each word found after is kept.</summary>
    [Fact]
    public void The_player_is_told_once_in_the_game_and_every_word_after_is_kept()
    {
        string data = Path.Combine(folder, "data");
        var (category, number, bonus) = Level.UnfinishedBoardTests.LevelWithABonusWord();
        using var store = SqlitePreferenceStore.Open(data, new Log(null));
        store.SetInt(Qirtaly.Input.SwipeGuide.SeenKey, 1);
        store.SetInt(Qirtaly.Level.StoredKeys.Diamonds, 200);
        var host = Play(category, number, store);
        var notices = host.World.Find(Notices.ObjectName)!.Get<Notices>();

        // The store is still open here; Unix lets its files be unlinked regardless.
        Directory.Delete(data, recursive: true);
        Level.UnfinishedBoardTests.HintAWordAndABonusWord(host, category, number, bonus);
        string left = Level.UnfinishedBoardTests.Seen(host);
        host.Step(2);

        var told = Assert.Single(notices.Shown);
        Assert.StartsWith($"Your saves were taken away while the game ran (its folder {data} was deleted). Nothing is lost: everything is saved again in {Notices.ForPlayer(Path.Combine(data, "prefs.db"))}.", told.English);
        Assert.True(notices.IsShown);
        // Closed first, so what follows comes from disk and not from this store's memory. The
        // using declaration disposes it a second time at the end.
        store.Dispose();
        using var reopened = SqlitePreferenceStore.Open(data, new Log(null));
        // The balance was 200 before the folder went, so 140 can only come from a save made
        // afterwards.
        Assert.Equal(140, reopened.GetInt(Qirtaly.Level.StoredKeys.Diamonds));
        Assert.True(reopened.HasKey(UnfinishedBoards.Key));
        Assert.Equal(left, Level.UnfinishedBoardTests.Seen(Play(category, number, reopened)));
    }

    /// <summary>
    /// Waits for the kill command to end, so the signal has been sent before the caller touches any
    /// file.
    /// </summary>
    private static void Signal(string signal, int process) =>
        Process.Start("kill", ["-" + signal, process.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
}
