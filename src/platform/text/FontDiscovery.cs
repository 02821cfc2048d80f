using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Qirtaly.Platform.Text;

/// <summary>
/// Finds the fonts the game draws with through fontconfig (<c>fc-list</c>): Noto Naskh Arabic first,
/// then any installed Urdu font whose glyphs cover every letter form the shaper puts out; Noto Sans,
/// else DejaVu Sans, for Latin text.
/// </summary>
public static class FontDiscovery
{
    public const string InstallHint = "apt-get install fonts-noto-core";

    private const string PreferredUrduFamily = "Noto Naskh Arabic";
    private static readonly string[] PreferredLatinFamilies = ["Noto Sans", "DejaVu Sans"];
    private static readonly string[] RegularStyles = ["Regular", "Book", "Normal"];

    /// <summary>
    /// Every presentation form the shaper can put out for the letters of the Urdu alphabet (isolated,
    /// final, initial and medial where the letter has them), the lam-alef ligatures, and the Urdu digits.
    /// </summary>
    public static IReadOnlyList<int> UrduPresentationForms { get; } = BuildUrduForms();

    /// <summary>
    /// Finds both fonts and reads them (<see cref="FontFile.Load"/> checks every table the rasteriser reads).
    /// A font found through fontconfig that cannot be read is passed over for the next one, with a note; a
    /// font given with --font is used or refused, never replaced.
    /// </summary>
    public static FontDiscoveryResult Find(FontDiscoveryOptions? options = null)
    {
        options ??= new FontDiscoveryOptions();
        var required = options.RequiredCodePoints ?? UrduPresentationForms;
        var cache = options.UrduFontPath is null && options.FontFolder is null && options.RequiredCodePoints is null && options.CacheFolder is not null
            ? new FontChoiceCache(options.CacheFolder)
            : null;
        // A remembered choice whose file no longer reads is searched for again.
        if (cache?.Read() is { } cached && TryLoad(cached.Urdu!.Path, out var cachedUrdu, out _) && TryLoad(cached.Latin!.Path, out var cachedLatin, out _))
            return FontDiscoveryResult.Success(cached.Urdu, cached.Latin, cachedUrdu!, cachedLatin!, []);
        bool plainSearch = options.UrduFontPath is null && options.FontFolder is null && options.RequiredCodePoints is null;
        var result = (plainSearch ? KnownFonts(required) : null) ?? Search(options, required);
        if (cache is not null && result.Found && result.Urdu!.Family == PreferredUrduFamily)
            cache.Write(result);
        return result;
    }

    /// <summary>Where Debian's and Ubuntu's fonts-noto-core put the preferred fonts.</summary>
    private const string NotoFolder = "/usr/share/fonts/truetype/noto/";

    /// <summary>
    /// The preferred fonts at the paths fonts-noto-core installs them, when both are there and draw
    /// what they must: the fonts fontconfig would pick there, found without running fc-list (which
    /// takes tens of milliseconds). A fontconfig set up by hand (FONTCONFIG_FILE or FONTCONFIG_PATH) is
    /// always asked instead; null when fontconfig must be asked.
    /// </summary>
    private static FontDiscoveryResult? KnownFonts(IReadOnlyCollection<int> required)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("FONTCONFIG_FILE")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("FONTCONFIG_PATH")))
            return null;
        var urdu = new FontChoice(NotoFolder + "NotoNaskhArabic-Regular.ttf", PreferredUrduFamily);
        var latin = new FontChoice(NotoFolder + "NotoSans-Regular.ttf", PreferredLatinFamilies[0]);
        if (!File.Exists(urdu.Path) || !File.Exists(latin.Path)
            || !TryLoad(urdu.Path, out var urduFont, out _) || !TryLoad(latin.Path, out var latinFont, out _))
            return null;
        foreach (int c in required)
        {
            if (!urduFont!.HasGlyph(c))
                return null;
        }
        for (int c = 0x20; c < 0x7F; c++)
        {
            if (!latinFont!.HasGlyph(c))
                return null;
        }
        return FontDiscoveryResult.Success(urdu, latin, urduFont!, latinFont!, []);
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

    private static FontDiscoveryResult Search(FontDiscoveryOptions options, IReadOnlyCollection<int> required)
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

            FontChoice urdu;
            FontFile urduFont;
            if (options.UrduFontPath is not null)
            {
                var (choice, font, error) = CheckOverride(options.UrduFontPath, required);
                if (error is not null)
                    return FontDiscoveryResult.Failure(error);
                (urdu, urduFont) = (choice!, font!);
            }
            else
            {
                var listed = ListFonts(":lang=ur", environment, out string? listError);
                if (listError is not null)
                    return FontDiscoveryResult.Failure(listError);
                var picked = FirstReadable(UrduCandidates(listed, required), font => required.All(font.HasGlyph), notes);
                if (picked is not { } found)
                {
                    return FontDiscoveryResult.Failure(notes.Count > 0
                        ? $"No usable font for Urdu text was found: {string.Join(" ", notes)} Reinstall it with: apt-get install --reinstall fonts-noto-core (Debian and Ubuntu), or give a font file with --font PATH."
                        : $"No font for Urdu text was found: Qirtaly needs {PreferredUrduFamily} (or another font with all " +
                          $"{required.Count} Arabic letter forms Urdu uses). Install it with: {InstallHint} (Debian and Ubuntu), " +
                          "or give a font file with --font PATH.");
                }
                (urdu, urduFont) = found;
            }

            var latinFonts = ListFonts(":lang=en", environment, out string? latinError);
            if (latinError is not null)
                return FontDiscoveryResult.Failure(latinError);
            int latinNotes = notes.Count;
            var latin = FirstReadable(LatinCandidates(latinFonts), font => Enumerable.Range(0x20, 0x5F).All(font.HasGlyph), notes);
            if (latin is null)
            {
                return FontDiscoveryResult.Failure(notes.Count > latinNotes
                    ? $"No usable font for Latin text was found: {string.Join(" ", notes.Skip(latinNotes))} Reinstall it with: apt-get install --reinstall fonts-noto-core (Debian and Ubuntu)."
                    : $"No font for Latin text was found: Qirtaly needs Noto Sans or DejaVu Sans. Install it with: {InstallHint} (Debian and Ubuntu).");
            }
            return FontDiscoveryResult.Success(urdu, latin.Value.Choice, urduFont, latin.Value.Font, notes);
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
            return (null, null, $"The font given with --font ('{path}') has no glyph for {missing.Count} of the {required.Count} Urdu letter forms the game draws (first: {first}).");
        }
        return (new FontChoice(Path.GetFullPath(path), System.IO.Path.GetFileNameWithoutExtension(path)), font, null);
    }

    private sealed record ListedFont(string Family, string Style, string File, CharacterSet Characters);

    /// <summary>The Urdu fonts fontconfig lists with every letter form, best first: Noto Naskh Arabic, regular styles.</summary>
    private static IEnumerable<FontChoice> UrduCandidates(List<ListedFont> fonts, IReadOnlyCollection<int> required) =>
        fonts.Where(f => required.All(f.Characters.Contains))
            .OrderBy(f => f.Family == PreferredUrduFamily ? 0 : 1)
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
            foreach (var match in usable.Where(f => f.Family == family).OrderBy(f => RegularStyles.Contains(f.Style) ? 0 : 1).ThenBy(f => f.File, StringComparer.Ordinal))
                yield return new FontChoice(match.File, match.Family);
        }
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

    private static int[] BuildUrduForms()
    {
        // (first code point, count) runs of Arabic Presentation Forms-A and -B used by Urdu letters.
        (int first, int count)[] runs =
        [
            (0xFE80, 1),           // hamza
            (0xFE81, 2),           // alef with madda
            (0xFE83, 2),           // alef with hamza above
            (0xFE85, 2),           // waw with hamza above
            (0xFE89, 4),           // yeh with hamza above
            (0xFE8D, 2),           // alef
            (0xFE8F, 4),           // beh
            (0xFE95, 4),           // teh
            (0xFE99, 4),           // theh
            (0xFE9D, 4),           // jeem
            (0xFEA1, 4),           // hah
            (0xFEA5, 4),           // khah
            (0xFEA9, 2),           // dal
            (0xFEAB, 2),           // thal
            (0xFEAD, 2),           // reh
            (0xFEAF, 2),           // zain
            (0xFEB1, 4),           // seen
            (0xFEB5, 4),           // sheen
            (0xFEB9, 4),           // sad
            (0xFEBD, 4),           // dad
            (0xFEC1, 4),           // tah
            (0xFEC5, 4),           // zah
            (0xFEC9, 4),           // ain
            (0xFECD, 4),           // ghain
            (0xFED1, 4),           // feh
            (0xFED5, 4),           // qaf
            (0xFEDD, 4),           // lam
            (0xFEE1, 4),           // meem
            (0xFEE5, 4),           // noon
            (0xFEED, 2),           // waw
            (0xFEF5, 8),           // lam-alef ligatures
            (0xFB56, 4),           // peh
            (0xFB66, 4),           // tteh
            (0xFB7A, 4),           // tcheh
            (0xFB88, 2),           // ddal
            (0xFB8A, 2),           // jeh
            (0xFB8C, 2),           // rreh
            (0xFB8E, 4),           // keheh
            (0xFB92, 4),           // gaf
            (0xFB9E, 2),           // noon ghunna
            (0xFBA6, 4),           // heh goal
            (0xFBAA, 4),           // heh doachashmee
            (0xFBAE, 2),           // yeh barree
            (0xFBB0, 2),           // yeh barree with hamza above
            (0xFBFC, 4),           // farsi yeh
            (0x06F0, 10),          // Urdu digits
        ];
        // Plain loops: this runs on every start, where generic LINQ over tuples costs milliseconds of JIT.
        int total = 0;
        foreach (var (_, count) in runs)
            total += count;
        var forms = new int[total];
        int at = 0;
        foreach (var (first, count) in runs)
        {
            for (int c = first; c < first + count; c++)
                forms[at++] = c;
        }
        Array.Sort(forms);
        int kept = 0;
        for (int i = 0; i < forms.Length; i++)
        {
            if (kept == 0 || forms[kept - 1] != forms[i])
                forms[kept++] = forms[i];
        }
        Array.Resize(ref forms, kept);
        return forms;
    }
}

/// <summary>
/// Remembers the fonts found, with each file's size and time, in the game's cache folder, so a start
/// after the first needs no fontconfig search. A changed or removed file makes the search run again;
/// only a choice of the preferred fonts is kept, so installing them later is noticed.
/// </summary>
internal sealed class FontChoiceCache(string folder)
{
    private string FilePath => Path.Combine(folder, "fonts-1.txt");

    /// <summary>Two lines of two paths, a name and a stamp: far less than this.</summary>
    private const long MaxBytes = 64 << 10;

    private static string Stamp(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? string.Create(CultureInfo.InvariantCulture, $"{info.Length}:{info.LastWriteTimeUtc.Ticks}") : "";
    }

    public FontDiscoveryResult? Read()
    {
        try
        {
            // Checked and read as every other file is: a pipe, a device or a huge file here is refused at once
            // (the search runs again and its result replaces the file), and a missing one is simply no cache.
            var text = System.Text.Encoding.UTF8.GetString(Services.FileChecks.ReadAtMost(FilePath, MaxBytes, "the font-choice cache"));
            var lines = text.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (lines.Length != 2)
                return null;
            var choices = new FontChoice[2];
            for (int i = 0; i < 2; i++)
            {
                var parts = lines[i].Split('\t');
                if (parts.Length != 3 || parts[2] != Stamp(parts[0]))
                    return null;
                choices[i] = new FontChoice(parts[0], parts[1]);
            }
            return FontDiscoveryResult.Remembered(choices[0], choices[1]);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Write(FontDiscoveryResult result)
    {
        try
        {
            string file = FilePath;
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            string temporary = file + ".new";
            // Whatever holds the name is removed, not opened: a pipe there would wait for a reader for ever.
            File.Delete(temporary);
            File.WriteAllLines(temporary,
            [
                $"{result.Urdu!.Path}\t{result.Urdu.Family}\t{Stamp(result.Urdu.Path)}",
                $"{result.Latin!.Path}\t{result.Latin.Family}\t{Stamp(result.Latin.Path)}",
            ]);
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
