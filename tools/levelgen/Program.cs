using System.Text;
using Qirtaly.LevelGen;
using Qirtaly.Levels;

// levelgen: builds the level pack, the dictionary, the frequency list, the daily puzzle's roots and
// the word databases from the Apertium and Tesseract Urdu lexicons, or checks the committed pack
// without them.
//   dotnet run --project tools/levelgen                    regenerate every file
//   dotnet run --project tools/levelgen -- --check         check the committed files (no lexicons needed)
//   dotnet run --project tools/levelgen -- --databases     rebuild only the databases from words.txt
//   dotnet run --project tools/levelgen -- --difficulty [FOLDER]
//                                                         print the difficulty of every level of the pack in
//                                                         FOLDER (the committed one by default), for the plot

const ulong Seed = 0x51A7_1E7E_2024UL;
const string Usage = "usage: levelgen [--check | --databases | --difficulty [FOLDER]]";

try
{
    string root = RepositoryRoot();
    var paths = new PackPaths(root);
    if (args.Contains("--help") || args.Contains("-h"))
    {
        Console.WriteLine(Usage);
        return 0;
    }
    if (args.Length > 0 && args[0] == "--difficulty")
    {
        if (args.Length > 2)
        {
            Console.Error.WriteLine("levelgen: --difficulty takes at most one folder; " + Usage);
            return 2;
        }
        Console.Write(DifficultyTable.Write(LevelPack.Load(args.Length == 2 ? args[1] : paths.Levels), WordData.Load(paths.Content)));
        return 0;
    }
    if (args.Length > 1 || args.Any(a => a is not ("--check" or "--databases")))
    {
        Console.Error.WriteLine("levelgen: unknown argument; " + Usage);
        return 2;
    }
    if (args.Contains("--check"))
        return Check.Run(paths) ? 0 : 1;
    if (args.Contains("--databases"))
    {
        if (!Shaping.Ready)
        {
            Console.Error.WriteLine("levelgen: the Arabic shaper is still a stand-in; the databases need the real one");
            return 1;
        }
        var (dictionary, _) = WordsFile.Read(paths.Words);
        Databases.Write(paths.Content, dictionary, Shaping.Shape);
        Console.WriteLine($"wrote {Databases.MeaningFile} and {Databases.DictionaryFile}: {dictionary.Count} words");
        return 0;
    }

    Sources.RequireInstalled();
    var lexicon = Lexicon.Build(Sources.ReadTesseractWords(), Sources.ReadApertiumForms());
    var words = lexicon.ToWordData();
    var builder = new LevelBuilder(words, Seed);
    var plans = Categories.All.Select(row => builder.Plan(row.Key)).ToList();
    Directory.CreateDirectory(paths.Levels);
    foreach (var plan in plans)
        WriteText(Path.Combine(paths.Levels, LevelPack.FileName(plan.Category)), LevelPack.Format(plan.Levels.Select((level, i) => level.ToLevel(i + 1))));
    WriteText(paths.Words, WordsFile.Format(lexicon.Words, lexicon.BoardTier));
    WriteText(paths.Frequency, FrequencyFile.Format(words.ByFrequency()));
    var dailyRoots = DailyPuzzle.Roots(words, LevelPack.Load(paths.Levels));
    WriteText(paths.Daily, DailyFile.Format(dailyRoots));
    WriteText(paths.Document, LevelsDocument.Write(lexicon, words, plans, dailyRoots));
    WriteText(paths.Samples, LevelsDocument.Samples(plans));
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
