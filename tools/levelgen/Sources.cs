using System.Diagnostics;
using System.Xml.Linq;

namespace Qirtaly.LevelGen;

/// <summary>
/// One analysis Apertium gives a surface form: the lemma, its part of speech, and whether the form
/// is one Apertium writes with a second word joined to the verb (see <see cref="Sources.JoinedTags"/>).
/// </summary>
public readonly record struct Analysis(string Lemma, string PartOfSpeech, bool Joined = false)
{
    public bool IsProperNoun => PartOfSpeech == "np";
}

/// <summary>A lexicon source is not installed; the message says what to install.</summary>
public sealed class MissingSourceException(string message) : Exception(message);

/// <summary>
/// Reads the two lexicons the dictionary is made from: the Apertium Urdu dictionary and the word
/// list inside Tesseract's Urdu model. Both come from Debian packages installed only here, at
/// generation time.
/// </summary>
public static class Sources
{
    public const string InstallHint = "apt-get install -y apertium-urd tesseract-ocr tesseract-ocr-urd";
    public const string ApertiumDictionary = "/usr/share/apertium/apertium-urd/apertium-urd.urd.dix";

    /// <summary>
    /// The verb forms Apertium's paradigms spell as one word although Urdu writes two: the future with
    /// گا, گی or گے joined (ہوگا, ہونگا, کرونگا for ہو گا, ہوں گا, کروں گا), the agent noun with والا
    /// joined (آنیوالی) and the conjunctive participle with کر or کے joined (آکر, ہوکر).
    /// </summary>
    public static readonly IReadOnlySet<string> JoinedTags = new HashSet<string>(["fut", "agnt", "gna"], StringComparer.Ordinal);

    /// <summary>Checks that every source and tool is present; throws with the packages to install.</summary>
    public static void RequireInstalled()
    {
        var missing = new List<string>();
        if (!File.Exists(ApertiumDictionary))
            missing.Add($"{ApertiumDictionary} (Debian package apertium-urd)");
        if (FindTesseractModel() is null)
            missing.Add("urd.traineddata (Debian package tesseract-ocr-urd)");
        foreach (string tool in new[] { "combine_tessdata", "dawg2wordlist" })
            if (FindOnPath(tool) is null)
                missing.Add($"{tool} (Debian package tesseract-ocr)");
        if (missing.Count > 0)
            throw new MissingSourceException(
                "The lexicon sources are missing:\n  " + string.Join("\n  ", missing) +
                "\nInstall them with:\n  " + InstallHint +
                "\n(--check needs none of them.)");
    }

    private static string? FindTesseractModel()
    {
        const string root = "/usr/share/tesseract-ocr";
        if (!Directory.Exists(root))
            return null;
        return Directory.EnumerateDirectories(root)
            .Select(d => Path.Combine(d, "tessdata", "urd.traineddata"))
            .Where(File.Exists)
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
    }

    private static string? FindOnPath(string tool)
    {
        string path = Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin";
        return path.Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, tool))
            .FirstOrDefault(File.Exists);
    }

    /// <summary>The words of Tesseract's Urdu word list, as the model stores them.</summary>
    public static List<string> ReadTesseractWords()
    {
        string model = FindTesseractModel() ?? throw new MissingSourceException("urd.traineddata is missing; " + InstallHint);
        string work = Directory.CreateTempSubdirectory("levelgen-").FullName;
        try
        {
            string copy = Path.Combine(work, "urd.traineddata");
            File.Copy(model, copy);
            string prefix = Path.Combine(work, "urd.");
            Run("combine_tessdata", work, "-u", copy, prefix);
            string list = Path.Combine(work, "words.txt");
            Run("dawg2wordlist", work, prefix + "lstm-unicharset", prefix + "lstm-word-dawg", list);
            return File.ReadAllLines(list).Where(l => l.Length > 0).ToList();
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static void Run(string tool, string workingDirectory, params string[] arguments)
    {
        var start = new ProcessStartInfo(FindOnPath(tool) ?? throw new MissingSourceException($"{tool} is missing; {InstallHint}"))
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        output.Wait();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{tool} failed with exit code {process.ExitCode}: {errors}");
    }

    /// <summary>
    /// Every surface form the Apertium dictionary generates, with its analyses: each lemma's stem
    /// joined to every suffix of its paradigm. Entries marked for analysis only (r="LR") are
    /// spelling variants the dictionary reads but never writes, so they are left out; so are
    /// multi-word forms.
    /// </summary>
    public static Dictionary<string, List<Analysis>> ReadApertiumForms()
    {
        var document = XDocument.Load(ApertiumDictionary);
        var root = document.Root ?? throw new InvalidDataException("the Apertium dictionary is empty");

        var paradigms = new Dictionary<string, List<(string Suffix, string PartOfSpeech, bool Joined)>>(StringComparer.Ordinal);
        foreach (var pardef in root.Descendants("pardef"))
        {
            var endings = new List<(string, string, bool)>();
            foreach (var entry in pardef.Elements("e"))
            {
                if ((string?)entry.Attribute("r") == "LR")
                    continue;
                string? suffix;
                XElement? right;
                if (entry.Element("p") is { } pair)
                {
                    suffix = PlainText(pair.Element("l"));
                    right = pair.Element("r");
                }
                else
                {
                    suffix = PlainText(entry.Element("i"));
                    right = entry.Element("i");
                }
                var tags = right?.Elements("s").Select(s => (string?)s.Attribute("n")).OfType<string>().ToList() ?? [];
                if (suffix is null || tags.Count == 0)
                    continue;
                endings.Add((suffix, tags[0], tags.Any(JoinedTags.Contains)));
            }
            paradigms[(string)pardef.Attribute("n")!] = endings;
        }

        var forms = new Dictionary<string, List<Analysis>>(StringComparer.Ordinal);
        foreach (var section in root.Elements("section"))
        {
            foreach (var entry in section.Elements("e"))
            {
                if ((string?)entry.Attribute("r") == "LR")
                    continue;
                string? lemma = (string?)entry.Attribute("lm");
                string? stem = PlainText(entry.Element("i"));
                string? paradigm = (string?)entry.Element("par")?.Attribute("n");
                if (lemma is null || stem is null || paradigm is null || !paradigms.TryGetValue(paradigm, out var endings))
                    continue;
                foreach (var (suffix, tag, joined) in endings)
                {
                    string form = stem + suffix;
                    if (!forms.TryGetValue(form, out var list))
                        forms[form] = list = [];
                    var analysis = new Analysis(lemma, tag, joined);
                    if (!list.Contains(analysis))
                        list.Add(analysis);
                }
            }
        }
        return forms;
    }

    /// <summary>The text of an element, or null when it holds a blank or any other markup.</summary>
    private static string? PlainText(XElement? element)
    {
        if (element is null)
            return null;
        if (element.Elements().Any(e => e.Name != "s"))
            return null;
        string text = string.Concat(element.Nodes().OfType<XText>().Select(t => t.Value)).Trim();
        return text.Contains(' ') ? null : text;
    }
}
