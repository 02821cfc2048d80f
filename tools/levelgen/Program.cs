/*
 * Runs one of three jobs and returns an exit code: 0 for success, 1 for a failed check, an unready
 * shaper or a LevelPackException, 2 for an unknown argument, 3 for a missing source. The jobs
 * share the paths built from the repository root. A full run turns the sources into a Lexicon,
 * plans levels from it, writes the text files and then the databases, and ends with the check that
 * --check runs alone.
 */
using System.Text;
using Qirtaly.LevelGen;
using Qirtaly.Levels;

// levelgen: builds the level pack, the dictionary and the word databases from the Apertium and
// Tesseract Urdu lexicons, or checks the committed pack without them.
//   dotnet run --project tools/levelgen               regenerate every file
//   dotnet run --project tools/levelgen -- --check    check the committed files (no lexicons needed)
//   dotnet run --project tools/levelgen -- --databases  rebuild only the databases from words.txt

const ulong Seed = 0x51A7_1E7E_2024UL;

try
{
    string root = RepositoryRoot();
    var paths = new PackPaths(root);
    if (args.Contains("--help") || args.Contains("-h"))
    {
        Console.WriteLine("usage: levelgen [--check | --databases]");
        return 0;
    }
    if (args.Any(a => a is not ("--check" or "--databases")))
    {
        Console.Error.WriteLine($"levelgen: unknown argument; usage: levelgen [--check | --databases]");
        return 2;
    }
    // Tested before --databases, so when both are given only the check runs.
    if (args.Contains("--check"))
        return Check.Run(paths) ? 0 : 1;
    if (args.Contains("--databases"))
    {
        // Stops with an error here, while a full run only prints a notice and goes on, because the
        // databases are all this mode produces.
        if (!Shaping.Ready)
        {
            Console.Error.WriteLine("levelgen: the Arabic shaper is still a stand-in; the databases need the real one");
            return 1;
        }
        var (words, _) = WordsFile.Read(paths.Words);
        Databases.Write(paths.Content, words, Shaping.Shape);
        Console.WriteLine($"wrote {Databases.MeaningFile} and {Databases.DictionaryFile}: {words.Count} words");
        return 0;
    }

    // Throws before anything is written, so a missing package leaves the existing files untouched.
    Sources.RequireInstalled();
    var lexicon = Lexicon.Build(Sources.ReadTesseractWords(), Sources.ReadApertiumForms());
    var builder = new LevelBuilder(lexicon, Seed);
    var categories = new (Category Category, Tier[] Tiers)[]
    {
        (Category.Beginner, LevelBuilder.BeginnerTiers),
        (Category.Intermediate, LevelBuilder.IntermediateTiers),
        (Category.Advanced, LevelBuilder.AdvancedTiers),
    };
    var planned = new List<(Category, Tier[], List<PlannedLevel>)>();
    Directory.CreateDirectory(paths.Levels);
    foreach (var (category, tiers) in categories)
    {
        var levels = builder.Plan(tiers);
        planned.Add((category, tiers, levels));
        var records = new List<LevelDefinition>();
        int number = 0;
        // The number runs on across the tiers and doubles as the count already used: with tiers of
        // 10 and 20, the first takes levels 1 to 10, then Skip(10) gives the second 11 to 30.
        foreach (var tier in tiers)
            foreach (var level in levels.Skip(number).Take(tier.Count))
                records.Add(LevelBuilder.ToLevel(level, ++number, tier));
        WriteText(Path.Combine(paths.Levels, LevelPack.FileName(category)), LevelPack.Format(records));
    }
    WriteText(paths.Words, WordsFile.Format(lexicon.Words, lexicon.BoardTier));
    WriteText(paths.Document, LevelsDocument.Write(lexicon, planned));
    WriteText(paths.Samples, LevelsDocument.Samples(planned));
    if (Shaping.Ready)
        Databases.Write(paths.Content, lexicon.Words.ToList(), Shaping.Shape);
    else
        Console.WriteLine("the Arabic shaper is still a stand-in: the databases were not written; run --databases once it has landed");
    Console.WriteLine($"dictionary: {lexicon.Words.Count} words, {lexicon.BoardTier.Count} in the board tier");
    return Check.Run(paths) ? 0 : 1;
}
catch (MissingSourceException e)
{
    Console.Error.WriteLine(e.Message);
    return 3;
}
catch (LevelPackException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

// Replaces an existing file and writes UTF-8 without a byte order mark.
static void WriteText(string path, string text) => File.WriteAllText(path, text, new UTF8Encoding(false));

static string RepositoryRoot()
{
    // Climbs parent by parent from the current directory, then from the program's own folder, so a
    // run from a subfolder still finds the root.
    foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Qirtaly.sln")))
                return dir.FullName;
    }
    throw new LevelPackException("levelgen: run it inside the Qirtaly repository (Qirtaly.sln not found)");
}
