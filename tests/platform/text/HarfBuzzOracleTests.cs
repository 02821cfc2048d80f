using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Qirtaly.Levels;
using Qirtaly.Platform.Text;
using Qirtaly.Tests.Levels;

namespace Qirtaly.Tests.Platform.Text;

/// <summary>
/// The game's shaping (the code tools/shape runs) against an independent oracle: Debian's hb-shape
/// (libharfbuzz-bin), over every word of the level pack and the word databases, in both faces. A word
/// whose glyphs differ fails the test; a word whose glyphs agree but whose positions differ (as one
/// version of HarfBuzz places marks or attachments a little differently from another) is reported in
/// the test's output and in harfbuzz-oracle-FACE.txt beside the tests, which ./run-tests prints.
/// </summary>
public sealed class HarfBuzzOracleTests
{
    private const string NotoFolder = "/usr/share/fonts/truetype/noto/";

    /// <summary>Every word of the pack's word lists and wheels, words.txt and the three word tables, once each.</summary>
    private static List<string> AllWords()
    {
        var words = new SortedSet<string>(StringComparer.Ordinal);
        var pack = LevelPack.Load(PackFixture.LevelsFolder);
        foreach (var category in Categories.All.Select(row => row.Key))
        {
            foreach (var level in pack[category])
            {
                foreach (var line in level.WordList.Split('\n'))
                {
                    if (line.Trim().Length > 0)
                        words.Add(line.Trim());
                }
                words.Add(string.Concat(level.Wheel));
            }
        }
        foreach (var line in File.ReadLines(Path.Combine(PackFixture.ContentFolder, "words.txt")))
        {
            if (!line.StartsWith('#') && line.Split('\t')[0] is { Length: > 0 } word)
                words.Add(word);
        }
        foreach (var (file, sql) in new[]
        {
            ("english_to_urdu.db", "SELECT word FROM tbl_meaning"),
            ("english_to_urdu.db", "SELECT field1 FROM words"),
            ("Morvanta.db", "SELECT word FROM dic_words"),
        })
        {
            var builder = new SqliteConnectionStringBuilder { DataSource = Path.Combine(PackFixture.ContentFolder, file), Mode = SqliteOpenMode.ReadOnly, Pooling = false };
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            using var reader = command.ExecuteReader();
            while (reader.Read())
                words.Add(reader.GetString(0));
        }
        return [.. words];
    }

    /// <summary>hb-shape's glyphs for each line, shaped as the game shapes Urdu: Arabic script, Urdu, right to left.</summary>
    private static string[] HbShape(string font, IReadOnlyList<string> lines)
    {
        string input = Path.GetTempFileName();
        try
        {
            File.WriteAllLines(input, lines);
            var info = new ProcessStartInfo("hb-shape") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var argument in new[] { "--no-glyph-names", "--no-clusters", "--language=ur", "--script=arab", "--direction=rtl", $"--text-file={input}", font })
                info.ArgumentList.Add(argument);
            using var process = Process.Start(info)!;
            var errors = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"hb-shape failed: {errors.Result}");
            return output;
        }
        finally
        {
            File.Delete(input);
        }
    }

    private static string Glyphs(string shaped) =>
        string.Join("|", shaped.Trim('[', ']').Split('|').Select(g => g.Split('@', '+')[0]));

    [Theory]
    [InlineData(UrduFace.Nastaliq, "NotoNastaliqUrdu-Regular.ttf")]
    [InlineData(UrduFace.Naskh, "NotoNaskhArabic-Regular.ttf")]
    public void Every_word_of_the_game_shapes_as_hb_shape_shapes_it(UrduFace face, string file)
    {
        if (!File.Exists("/usr/bin/hb-shape"))
            Assert.Skip("hb-shape is not installed (apt-get install libharfbuzz-bin)");
        if (!File.Exists(NotoFolder + file))
            Assert.Skip("fonts-noto-core is not installed");
        var fonts = FontPairTests.Noto();
        fonts.Face = face;
        var words = AllWords();
        // The display form the game draws; the words are stored in it already.
        var shown = words.Select(w => ArabicShaper.Shape(w)).ToList();
        var oracle = HbShape(NotoFolder + file, shown);
        Assert.Equal(words.Count, oracle.Length);

        var glyphsDiffer = new List<string>();
        var placesDiffer = new List<string>();
        for (int i = 0; i < words.Count; i++)
        {
            string ours = fonts.Describe(shown[i]);
            if (ours == oracle[i])
                continue;
            string line = $"{words[i]}: game {ours}, hb-shape {oracle[i]}";
            (Glyphs(ours) == Glyphs(oracle[i]) ? placesDiffer : glyphsDiffer).Add(line);
        }
        var output = TestContext.Current.TestOutputHelper;
        string summary = $"{face}: {words.Count} words compared with hb-shape, {words.Count - glyphsDiffer.Count - placesDiffer.Count} agree, "
            + $"{placesDiffer.Count} differ in positions only, {glyphsDiffer.Count} in their glyphs";
        output?.WriteLine(summary);
        foreach (var line in placesDiffer.Concat(glyphsDiffer))
            output?.WriteLine(line);
        // The test runner shows nothing of a test that passes: ./run-tests prints this file at its end.
        File.WriteAllLines(Path.Combine(AppContext.BaseDirectory, $"harfbuzz-oracle-{face.ToString().ToLowerInvariant()}.txt"),
            [summary, .. placesDiffer, .. glyphsDiffer]);
        Assert.True(glyphsDiffer.Count == 0, $"{summary}:\n{string.Join("\n", glyphsDiffer.Take(20))}");
    }
}
