using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Qirtaly.Platform.OS;

namespace Qirtaly.Platform.Text;

/// <summary>
/// Finds the fonts the game draws with where the operating system keeps them (<see cref="OS.FontPlaces"/>):
/// on Linux through fontconfig (<c>fc-list</c>), on Windows in the game's own folder, then in the system's.
/// Noto Nastaliq Urdu for Urdu, and Noto Naskh Arabic (else any installed Urdu font that has every Urdu
/// letter) for the Naskh face; Noto Sans, else DejaVu Sans (Segoe UI or Arial on Windows), for Latin text.
/// When only one of the two Urdu faces is installed it draws both, with a note; with no Urdu font at all
/// nothing is found.
/// </summary>
public static class FontDiscovery
{
    public const string NastaliqFamily = "Noto Nastaliq Urdu";
    public const string NaskhFamily = "Noto Naskh Arabic";
    private static readonly string[] PreferredLatinFamilies = ["Noto Sans", "DejaVu Sans", "Segoe UI", "Arial"];

    /// <summary>
    /// The fonts looked for by their files' names in folders (Windows has no fontconfig), best first: the Noto
    /// fonts the game ships, then what Windows itself has for Urdu and for Latin text.
    /// </summary>
    private static readonly (string File, string Family)[] UrduFiles =
        [("NotoNastaliqUrdu-Regular.ttf", NastaliqFamily), ("NotoNaskhArabic-Regular.ttf", NaskhFamily), ("UrdType.ttf", "Urdu Typesetting"), ("arial.ttf", "Arial")];

    private static readonly (string File, string Family)[] LatinFiles =
        [("NotoSans-Regular.ttf", "Noto Sans"), ("DejaVuSans.ttf", "DejaVu Sans"), ("segoeui.ttf", "Segoe UI"), ("arial.ttf", "Arial")];
    private static readonly string[] RegularStyles = ["Regular", "Book", "Normal"];

    /// <summary>The letters of the Urdu alphabet, the letters with hamza and madda, the full stop and the Urdu digits: what an Urdu font must have.</summary>
    public static IReadOnlyList<int> UrduLetters { get; } =
        [.. "ءآؤئابتثجحخدذرزسشصضطظعغفقلمنوٹپچڈڑژکگںھہۂیےۓ۔".Select(c => (int)c).Concat(Enumerable.Range(0x06F0, 10)).Order()];

    /// <summary>
    /// Finds the fonts and reads them (<see cref="FontFile.Load"/> checks them). A font found through
    /// fontconfig that cannot be read is passed over for the next one, with a note; a font given with
    /// --font draws both faces, or is refused, never replaced.
    /// </summary>
    public static FontDiscoveryResult Find(FontDiscoveryOptions? options = null)
    {
        options ??= new FontDiscoveryOptions();
        var places = options.Places ?? OS.Desktop.Current.Fonts(AppContext.BaseDirectory);
        var required = options.RequiredCodePoints ?? UrduLetters;
        bool plainSearch = options.UrduFontPath is null && options.FontFolder is null && options.RequiredCodePoints is null;
        var cache = plainSearch && options.CacheFolder is not null ? new FontChoiceCache(options.CacheFolder) : null;
        // A remembered choice whose files no longer read is searched for again.
        if (cache?.Read() is { } cached && cached.Length == 3
            && TryLoad(cached[0].Path, out var nastaliq, out _) && TryLoad(cached[1].Path, out var naskh, out _) && TryLoad(cached[2].Path, out var latin, out _))
            return FontDiscoveryResult.Success(cached[0], cached[1], cached[2], nastaliq!, naskh!, latin!, []);
        var result = (plainSearch ? KnownFonts(required, places.KnownFolder) : null) ?? Search(options, places, required);
        if (cache is not null && result.Found && result.Urdu!.Family == NastaliqFamily && result.Naskh!.Family == NaskhFamily)
            cache.Write([result.Urdu, result.Naskh, result.Latin!]);
        return result;
    }

    /// <summary>
    /// The preferred fonts in the known folder (where Debian's and Ubuntu's fonts-noto-core put them, or the game's
    /// own on Windows), when all three are there and draw what they must: the fonts a search would pick there, found
    /// without running fc-list (which takes tens of milliseconds). A fontconfig set up by hand (FONTCONFIG_FILE or
    /// FONTCONFIG_PATH) is always asked instead; null when the fonts must be searched for.
    /// </summary>
    private static FontDiscoveryResult? KnownFonts(IReadOnlyCollection<int> required, string folder)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("FONTCONFIG_FILE")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("FONTCONFIG_PATH")))
            return null;
        var nastaliq = new FontChoice(Path.Combine(folder, UrduFiles[0].File), NastaliqFamily);
        var naskh = new FontChoice(Path.Combine(folder, UrduFiles[1].File), NaskhFamily);
        var latin = new FontChoice(Path.Combine(folder, LatinFiles[0].File), PreferredLatinFamilies[0]);
        if (!File.Exists(nastaliq.Path) || !File.Exists(naskh.Path) || !File.Exists(latin.Path)
            || !TryLoad(nastaliq.Path, out var nastaliqFont, out _) || !TryLoad(naskh.Path, out var naskhFont, out _) || !TryLoad(latin.Path, out var latinFont, out _))
            return null;
        foreach (int c in required)
        {
            if (!nastaliqFont!.HasGlyph(c) || !naskhFont!.HasGlyph(c))
                return null;
        }
        for (int c = 0x20; c < 0x7F; c++)
        {
            if (!latinFont!.HasGlyph(c))
                return null;
        }
        return FontDiscoveryResult.Success(nastaliq, naskh, latin, nastaliqFont!, naskhFont!, latinFont!, []);
    }

    private static bool TryLoad(string path, out FontFile? font, out string? error)
    {
        try
        {
            font = FontFile.Load(path);
            error = null;
            return true;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            font = null;
            error = ex.Message;
            return false;
        }
    }

    private static FontDiscoveryResult Search(FontDiscoveryOptions options, FontPlaces places, IReadOnlyCollection<int> required)
    {
        string? configFolder = null;
        var notes = new List<string>();
        try
        {
            var environment = new Dictionary<string, string>();
            if (options.FontFolder is not null)
            {
                if (!Directory.Exists(options.FontFolder))
                    return FontDiscoveryResult.Failure($"The font folder '{options.FontFolder}' does not exist.");
                configFolder = Directory.CreateTempSubdirectory("qirtaly-fontconfig-").FullName;
                environment["FONTCONFIG_FILE"] = WriteFolderConfig(configFolder, Path.GetFullPath(options.FontFolder));
            }

            (FontChoice Choice, FontFile Font) nastaliq, naskh;
            string? listError = null;
            if (options.UrduFontPath is not null)
            {
                var (choice, font, error) = CheckOverride(options.UrduFontPath, required);
                if (error is not null)
                    return FontDiscoveryResult.Failure(error);
                nastaliq = naskh = (choice!, font!);
            }
            else
            {
                var listed = places.Folders is { } urduFolders && options.FontFolder is null
                    ? ListFolders(urduFolders, UrduFiles)
                    : ListFonts(":lang=ur", environment, out listError);
                if (listError is not null)
                    return FontDiscoveryResult.Failure(listError);
                var candidates = UrduCandidates(listed, required).ToList();
                bool DrawsUrdu(FontFile font) => required.All(font.HasGlyph);
                var foundNastaliq = FirstReadable(candidates.Where(c => c.Family == NastaliqFamily), DrawsUrdu, notes);
                var foundNaskh = FirstReadable(candidates.Where(c => c.Family != NastaliqFamily), DrawsUrdu, notes);
                if (foundNastaliq is null && foundNaskh is null)
                {
                    return FontDiscoveryResult.Failure(notes.Count > 0
                        ? $"No usable font for Urdu text was found: {string.Join(" ", notes)} Reinstall it with: {places.Reinstall}, or give a font file with --font PATH."
                        : $"No font for Urdu text was found: Qirtaly needs {NastaliqFamily} or {NaskhFamily} (or another font with all " +
                          $"{required.Count} letters and digits Urdu uses). Install them with: {places.Install}, " +
                          "or give a font file with --font PATH.");
                }
                if (foundNastaliq is null)
                    notes.Add($"{NastaliqFamily} is not installed, so Urdu is drawn in {foundNaskh!.Value.Choice.Family} ({foundNaskh.Value.Choice.Path}); install it with: {places.Install}");
                else if (foundNaskh is null)
                    notes.Add($"No Naskh font for Urdu is installed, so the Naskh setting draws {NastaliqFamily} too; install {NaskhFamily} with: {places.Install}");
                nastaliq = (foundNastaliq ?? foundNaskh)!.Value;
                naskh = (foundNaskh ?? foundNastaliq)!.Value;
            }

            string? latinError = null;
            var latinFonts = places.Folders is { } latinFolders && options.FontFolder is null
                ? ListFolders(latinFolders, LatinFiles)
                : ListFonts(":lang=en", environment, out latinError);
            if (latinError is not null)
                return FontDiscoveryResult.Failure(latinError);
            int latinNotes = notes.Count;
            var latin = FirstReadable(LatinCandidates(latinFonts), font => Enumerable.Range(0x20, 0x5F).All(font.HasGlyph), notes);
            if (latin is null)
            {
                return FontDiscoveryResult.Failure(notes.Count > latinNotes
                    ? $"No usable font for Latin text was found: {string.Join(" ", notes.Skip(latinNotes))} Reinstall it with: {places.Reinstall}."
                    : $"No font for Latin text was found: Qirtaly needs Noto Sans or DejaVu Sans. Install it with: {places.Install}.");
            }
            return FontDiscoveryResult.Success(nastaliq.Choice, naskh.Choice, latin.Value.Choice, nastaliq.Font, naskh.Font, latin.Value.Font, notes);
        }
        finally
        {
            if (configFolder is not null)
            {
                try
                {
                    Directory.Delete(configFolder, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }
    }

    /// <summary>The first candidate that reads and draws what it must; each one passed over adds a note saying why.</summary>
    private static (FontChoice Choice, FontFile Font)? FirstReadable(IEnumerable<FontChoice> candidates, Func<FontFile, bool> drawsEnough, List<string> notes)
    {
        foreach (var candidate in candidates)
        {
            if (!TryLoad(candidate.Path, out var font, out string? error))
                notes.Add($"The font {candidate.Path} cannot be used: {error}");
            else if (!drawsEnough(font!))
                notes.Add($"The font {candidate.Path} cannot be used: some of the letters it lists cannot be drawn.");
            else
                return (candidate, font!);
        }
        return null;
    }

    private static (FontChoice? choice, FontFile? font, string? error) CheckOverride(string path, IReadOnlyCollection<int> required)
    {
        if (!File.Exists(path))
            return (null, null, $"The font file given with --font does not exist: '{path}'.");
        if (!TryLoad(path, out var font, out string? error))
            return (null, null, $"The file given with --font cannot be used: {error}");
        var missing = required.Where(c => !font!.HasGlyph(c)).ToList();
        if (missing.Count > 0)
        {
            string first = string.Join(" ", missing.Take(5).Select(c => $"U+{c:X4}"));
            return (null, null, $"The font given with --font ('{path}') has no glyph for {missing.Count} of the {required.Count} Urdu letters and digits the game draws (first: {first}).");
        }
        return (new FontChoice(Path.GetFullPath(path), System.IO.Path.GetFileNameWithoutExtension(path)), font, null);
    }

    /// <summary>A font listed by fontconfig, or found in a folder by its file's name (<paramref name="Rank"/>: its place in the order searched, 0 for fontconfig's).</summary>
    private sealed record ListedFont(string Family, string Style, string File, CharacterSet Characters, int Rank = 0);

    /// <summary>The Urdu fonts listed with every letter, best first: the two Noto faces, the order searched, regular styles.</summary>
    private static IEnumerable<FontChoice> UrduCandidates(List<ListedFont> fonts, IReadOnlyCollection<int> required) =>
        fonts.Where(f => required.All(f.Characters.Contains))
            .OrderBy(f => f.Family is NastaliqFamily or NaskhFamily ? 0 : 1)
            .ThenBy(f => f.Rank)
            .ThenBy(f => RegularStyles.Contains(f.Style) ? 0 : 1)
            .ThenBy(f => f.Family, StringComparer.Ordinal)
            .ThenBy(f => f.File, StringComparer.Ordinal)
            .Select(f => new FontChoice(f.File, f.Family));

    /// <summary>The Latin fonts of the preferred families, in their order, regular styles first.</summary>
    private static IEnumerable<FontChoice> LatinCandidates(List<ListedFont> fonts)
    {
        var usable = fonts.Where(f => Enumerable.Range(0x20, 0x5F).All(f.Characters.Contains)).ToList();
        foreach (var family in PreferredLatinFamilies)
        {
            foreach (var match in usable.Where(f => f.Family == family).OrderBy(f => f.Rank).ThenBy(f => RegularStyles.Contains(f.Style) ? 0 : 1).ThenBy(f => f.File, StringComparer.Ordinal))
                yield return new FontChoice(match.File, match.Family);
        }
    }

    /// <summary>
    /// The fonts of <paramref name="files"/> in the folders, by their files' names: each folder in turn for the best
    /// file, then each for the next. What each draws is checked once it is read.
    /// </summary>
    private static List<ListedFont> ListFolders(IReadOnlyList<string> folders, (string File, string Family)[] files)
    {
        var fonts = new List<ListedFont>();
        for (int f = 0; f < files.Length; f++)
        {
            for (int d = 0; d < folders.Count; d++)
            {
                string path = Path.Combine(folders[d], files[f].File);
                if (File.Exists(path))
                    fonts.Add(new ListedFont(files[f].Family, "Regular", path, CharacterSet.Unknown, f * folders.Count + d));
            }
        }
        return fonts;
    }

    private static List<ListedFont> ListFonts(string pattern, Dictionary<string, string> environment, out string? error)
    {
        error = null;
        var info = new ProcessStartInfo("fc-list")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add("--format");
        info.ArgumentList.Add("%{family[0]}\t%{style[0]}\t%{file}\t%{charset}\n");
        info.ArgumentList.Add(pattern);
        foreach (var (name, value) in environment)
            info.Environment[name] = value;
        string output;
        try
        {
            using var process = Process.Start(info)!;
            var stderr = process.StandardError.ReadToEndAsync();
            output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(20_000))
            {
                process.Kill();
                error = "fontconfig's fc-list did not answer within 20 seconds.";
                return [];
            }
            _ = stderr.Result;
        }
        catch (Win32Exception)
        {
            error = $"fontconfig's fc-list is not installed, so no fonts can be found. Install it with: apt-get install fontconfig fonts-noto-core (Debian and Ubuntu).";
            return [];
        }
        var fonts = new List<ListedFont>();
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('\t');
            if (parts.Length < 4 || !File.Exists(parts[2]))
                continue;
            fonts.Add(new ListedFont(parts[0], parts[1], parts[2], CharacterSet.Parse(parts[3])));
        }
        return fonts;
    }

    private static string WriteFolderConfig(string configFolder, string fontFolder)
    {
        string file = Path.Combine(configFolder, "fonts.conf");
        string escaped = System.Security.SecurityElement.Escape(fontFolder);
        string cache = System.Security.SecurityElement.Escape(Path.Combine(configFolder, "cache"));
        File.WriteAllText(file,
            "<?xml version=\"1.0\"?>\n<!DOCTYPE fontconfig SYSTEM \"fonts.dtd\">\n" +
            $"<fontconfig>\n  <dir>{escaped}</dir>\n  <cachedir>{cache}</cachedir>\n</fontconfig>\n");
        return file;
    }
}

/// <summary>
/// Remembers the fonts found (Nastaliq, Naskh, Latin: one a line), with each file's size and time, in
/// the game's cache folder, so a start after the first needs no fontconfig search. A changed or removed
/// file makes the search run again; only a choice of the preferred fonts is kept, so installing them
/// later is noticed.
/// </summary>
internal sealed class FontChoiceCache(string folder)
{
    private string FilePath => Path.Combine(folder, "fonts-2.txt");

    /// <summary>A line a face (its path, its name and a stamp): far less than this.</summary>
    private const long MaxBytes = 64 << 10;

    private static string Stamp(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? string.Create(CultureInfo.InvariantCulture, $"{info.Length}:{info.LastWriteTimeUtc.Ticks}") : "";
    }

    public FontChoice[]? Read()
    {
        try
        {
            // Checked and read as every other file is: a pipe, a device or a huge file here is refused at once
            // (the search runs again and its result replaces the file), and a missing one is simply no cache.
            var text = System.Text.Encoding.UTF8.GetString(Services.FileChecks.ReadAtMost(FilePath, MaxBytes, "the font-choice cache"));
            var lines = text.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var choices = new FontChoice[lines.Length];
            for (int i = 0; i < lines.Length; i++)
            {
                var parts = lines[i].Split('\t');
                if (parts.Length != 3 || parts[2] != Stamp(parts[0]))
                    return null;
                choices[i] = new FontChoice(parts[0], parts[1]);
            }
            return choices;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Write(FontChoice[] choices)
    {
        try
        {
            string file = FilePath;
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            string temporary = file + ".new";
            // Whatever holds the name is removed, not opened: a pipe there would wait for a reader for ever.
            File.Delete(temporary);
            File.WriteAllLines(temporary, choices.Select(c => $"{c.Path}\t{c.Family}\t{Stamp(c.Path)}"));
            File.Move(temporary, file, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Without a cache the next start searches again; nothing is lost.
        }
    }
}

/// <summary>A set of code points as fontconfig prints it: hexadecimal values and ranges separated by spaces.</summary>
internal sealed class CharacterSet
{
    private readonly List<(int first, int last)> ranges;

    private CharacterSet(List<(int first, int last)> ranges) => this.ranges = ranges;

    /// <summary>A font's whose characters are not listed: every one is taken to be there until the font is read.</summary>
    public static CharacterSet Unknown { get; } = new([(0, int.MaxValue)]);

    public bool Contains(int codePoint)
    {
        int lo = 0, hi = ranges.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (codePoint < ranges[mid].first)
                hi = mid - 1;
            else if (codePoint > ranges[mid].last)
                lo = mid + 1;
            else
                return true;
        }
        return false;
    }

    public static CharacterSet Parse(string text)
    {
        var ranges = new List<(int, int)>();
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var ends = token.Split('-');
            if (ends.Length is < 1 or > 2
                || !int.TryParse(ends[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int first))
                continue;
            int last = first;
            if (ends.Length == 2 && !int.TryParse(ends[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out last))
                continue;
            if (last >= first)
                ranges.Add((first, last));
        }
        ranges.Sort();
        return new CharacterSet(ranges);
    }
}
