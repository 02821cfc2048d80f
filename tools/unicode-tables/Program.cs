// Writes src/platform/text/BidiTables.g.cs (the bidi class of every code point, for ordering the
// runs of a line) and CompositionTables.g.cs (for NFC) from the Unicode Character Database.
//
//   dotnet run --project tools/unicode-tables [-- --data DIR] [--out FILE]
//
// DIR defaults to /usr/share/unicode (Debian's unicode-data package) and must hold
// UnicodeData.txt and DerivedNormalizationProps.txt. FILE defaults to
// src/platform/text/BidiTables.g.cs under the folder that holds Qirtaly.sln; the composition
// tables are written beside it. Joining and mirroring are HarfBuzz's work.
// The game reads only the generated files; it never needs the data files at run time.

using System.Globalization;
using System.Text;
using Qirtaly.Tools.UnicodeTables;

try
{
    var options = Options.Parse(args);
    var database = UnicodeDatabase.Load(options.DataFolder);
    var source = TableWriter.Write(database);
    File.WriteAllText(options.OutputFile, source, new UTF8Encoding(false));
    Console.WriteLine($"Wrote {options.OutputFile} from Unicode {database.Version}.");
    string composition = Path.Combine(Path.GetDirectoryName(options.OutputFile)!, "CompositionTables.g.cs");
    File.WriteAllText(composition, CompositionWriter.Write(database), new UTF8Encoding(false));
    Console.WriteLine($"Wrote {composition} from Unicode {database.Version}.");
    return 0;
}
catch (ToolException problem)
{
    Console.Error.WriteLine($"unicode-tables: {problem.Message}");
    return 1;
}

namespace Qirtaly.Tools.UnicodeTables
{
    sealed class ToolException(string message) : Exception(message);

    sealed record Options(string DataFolder, string OutputFile)
    {
        const string Usage = "usage: unicode-tables [--data DIR] [--out FILE]";

        public static Options Parse(string[] args)
        {
            string data = "/usr/share/unicode";
            string? output = null;
            for (int i = 0; i < args.Length; i++)
            {
                string name = args[i];
                if (name is not ("--data" or "--out"))
                    throw new ToolException($"unknown argument '{name}'. {Usage}");
                if (i + 1 >= args.Length || args[i + 1].Length == 0)
                    throw new ToolException($"{name} needs a value. {Usage}");
                string value = args[++i];
                if (name == "--data") data = value;
                else output = value;
            }

            data = Path.GetFullPath(data);
            if (!Directory.Exists(data))
                throw new ToolException($"data folder '{data}' does not exist (apt-get install unicode-data).");
            output = Path.GetFullPath(output ?? Path.Combine(FindRepositoryRoot(), "src", "platform", "text", "BidiTables.g.cs"));
            string? outputFolder = Path.GetDirectoryName(output);
            if (outputFolder is null || !Directory.Exists(outputFolder))
                throw new ToolException($"output folder '{outputFolder}' does not exist.");
            return new Options(data, output);
        }

        static string FindRepositoryRoot()
        {
            for (var folder = new DirectoryInfo(Environment.CurrentDirectory); folder is not null; folder = folder.Parent)
            {
                if (File.Exists(Path.Combine(folder.FullName, "Qirtaly.sln")))
                    return folder.FullName;
            }
            throw new ToolException("run inside the repository (no Qirtaly.sln above the current folder), or pass --out.");
        }
    }

    // Values written into the bidi table; the BidiClass enum uses the same numbers.
    // The explicit embedding, override and isolate controls are folded into BoundaryNeutral:
    // a line is laid out as one plain paragraph and they are not honoured.
    enum Bidi : byte
    {
        LeftToRight, RightToLeft, ArabicLetter, EuropeanNumber, EuropeanSeparator, EuropeanTerminator,
        ArabicNumber, CommonSeparator, NonspacingMark, BoundaryNeutral, ParagraphSeparator,
        SegmentSeparator, Whitespace, OtherNeutral,
    }

    sealed class UnicodeDatabase
    {
        public required string Version { get; init; }
        public required Bidi[] BidiClasses { get; init; }              // every code point
        public required SortedDictionary<int, int> CombiningClasses { get; init; } // non-zero only
        public required SortedDictionary<int, int[]> CanonicalDecompositions { get; init; }
        public required HashSet<int> CompositionExclusions { get; init; }  // Full_Composition_Exclusion

        public static UnicodeDatabase Load(string folder)
        {
            string dataPath = Need(folder, "UnicodeData.txt");
            string normalizationPath = Need(folder, "DerivedNormalizationProps.txt");
            var combining = new SortedDictionary<int, int>();

            var categories = new Dictionary<int, string>();
            var bidi = DefaultBidiClasses();
            var decompositions = new List<(int CodePoint, string Tag, int[] Parts)>();
            int rangeStart = -1;
            foreach (var fields in Records(dataPath, 15))
            {
                int cp = Hex(fields[0], dataPath);
                string name = fields[1];
                var bidiClass = ParseBidi(fields[4], dataPath, cp);
                if (name.EndsWith(", First>", StringComparison.Ordinal)) { rangeStart = cp; continue; }
                int first = name.EndsWith(", Last>", StringComparison.Ordinal) ? rangeStart : cp;
                for (int c = first; c <= cp; c++) bidi[c] = bidiClass;
                categories[cp] = fields[2];
                int combiningClass = int.Parse(fields[3], CultureInfo.InvariantCulture);
                if (combiningClass != 0) combining[cp] = combiningClass;
                string decomposition = fields[5];
                if (decomposition.Length > 0)
                {
                    string tag = "";
                    if (decomposition[0] == '<')
                    {
                        int end = decomposition.IndexOf('>');
                        tag = decomposition[..(end + 1)];
                        decomposition = decomposition[(end + 1)..];
                    }
                    int[] parts = decomposition.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => Hex(p, dataPath)).ToArray();
                    decompositions.Add((cp, tag, parts));
                }
            }

            var canonical = new SortedDictionary<int, int[]>();
            foreach (var (cp, tag, parts) in decompositions)
                if (tag.Length == 0) canonical[cp] = parts;
            var exclusions = new HashSet<int>();
            foreach (var fields in Records(normalizationPath, 2))
            {
                if (fields[1] != "Full_Composition_Exclusion") continue;
                var ends = fields[0].Split("..");
                int first = Hex(ends[0], normalizationPath), last = ends.Length > 1 ? Hex(ends[1], normalizationPath) : first;
                for (int c = first; c <= last; c++) exclusions.Add(c);
            }

            return new UnicodeDatabase
            {
                CombiningClasses = combining,
                CanonicalDecompositions = canonical,
                CompositionExclusions = exclusions,
                Version = ReadVersion(normalizationPath),
                BidiClasses = bidi,
            };
        }

        static string Need(string folder, string file)
        {
            string path = Path.Combine(folder, file);
            if (!File.Exists(path)) throw new ToolException($"'{path}' is missing (apt-get install unicode-data).");
            return path;
        }

        static string ReadVersion(string normalizationPath)
        {
            // First line: "# DerivedNormalizationProps-15.0.0.txt"
            string first = File.ReadLines(normalizationPath).FirstOrDefault() ?? "";
            int dash = first.IndexOf('-'), dot = first.LastIndexOf(".txt", StringComparison.Ordinal);
            return dash > 0 && dot > dash ? first[(dash + 1)..dot] : "(unknown version)";
        }

        // The data lines of a UCD file, comments removed, split at ';' and trimmed.
        static IEnumerable<string[]> Records(string path, int minimumFields)
        {
            int number = 0;
            foreach (string raw in File.ReadLines(path))
            {
                number++;
                int hash = raw.IndexOf('#');
                string line = (hash >= 0 ? raw[..hash] : raw).Trim();
                if (line.Length == 0) continue;
                string[] fields = line.Split(';').Select(f => f.Trim()).ToArray();
                if (fields.Length < minimumFields)
                    throw new ToolException($"{path}:{number}: expected {minimumFields} fields, found {fields.Length}.");
                yield return fields;
            }
        }

        static int Hex(string text, string path)
        {
            if (!int.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int value) || value > 0x10FFFF)
                throw new ToolException($"{path}: '{text}' is not a code point.");
            return value;
        }

        static Bidi ParseBidi(string text, string path, int cp) => text switch
        {
            "L" => Bidi.LeftToRight,
            "R" => Bidi.RightToLeft,
            "AL" => Bidi.ArabicLetter,
            "EN" => Bidi.EuropeanNumber,
            "ES" => Bidi.EuropeanSeparator,
            "ET" => Bidi.EuropeanTerminator,
            "AN" => Bidi.ArabicNumber,
            "CS" => Bidi.CommonSeparator,
            "NSM" => Bidi.NonspacingMark,
            "BN" or "LRE" or "LRO" or "RLE" or "RLO" or "PDF" or "LRI" or "RLI" or "FSI" or "PDI" => Bidi.BoundaryNeutral,
            "B" => Bidi.ParagraphSeparator,
            "S" => Bidi.SegmentSeparator,
            "WS" => Bidi.Whitespace,
            "ON" => Bidi.OtherNeutral,
            _ => throw new ToolException($"{path}: bidi class '{text}' of U+{cp:X4} is unknown."),
        };

        // Classes of code points UnicodeData.txt does not list, as the header of the UCD's
        // DerivedBidiClass.txt gives them: the right-to-left script blocks default to R or AL,
        // the currency block to ET, noncharacters to BN, everything else to L.
        static Bidi[] DefaultBidiClasses()
        {
            var classes = new Bidi[0x110000];
            Array.Fill(classes, Bidi.LeftToRight);
            void Fill(int first, int last, Bidi value) => Array.Fill(classes, value, first, last - first + 1);
            Fill(0x0590, 0x05FF, Bidi.RightToLeft);
            Fill(0x0600, 0x07BF, Bidi.ArabicLetter);
            Fill(0x07C0, 0x085F, Bidi.RightToLeft);
            Fill(0x0860, 0x08FF, Bidi.ArabicLetter);
            Fill(0x20A0, 0x20CF, Bidi.EuropeanTerminator);
            Fill(0xFB1D, 0xFB4F, Bidi.RightToLeft);
            Fill(0xFB50, 0xFDCF, Bidi.ArabicLetter);
            Fill(0xFDF0, 0xFDFF, Bidi.ArabicLetter);
            Fill(0xFE70, 0xFEFF, Bidi.ArabicLetter);
            Fill(0x10800, 0x10CFF, Bidi.RightToLeft);
            Fill(0x10D00, 0x10D3F, Bidi.ArabicLetter);
            Fill(0x10D40, 0x10EBF, Bidi.RightToLeft);
            Fill(0x10EC0, 0x10EFF, Bidi.ArabicLetter);
            Fill(0x10F00, 0x10F2F, Bidi.RightToLeft);
            Fill(0x10F30, 0x10F6F, Bidi.ArabicLetter);
            Fill(0x10F70, 0x10FFF, Bidi.RightToLeft);
            Fill(0x1E800, 0x1EC6F, Bidi.RightToLeft);
            Fill(0x1EC70, 0x1ECBF, Bidi.ArabicLetter);
            Fill(0x1ECC0, 0x1ECFF, Bidi.RightToLeft);
            Fill(0x1ED00, 0x1ED4F, Bidi.ArabicLetter);
            Fill(0x1ED50, 0x1EDFF, Bidi.RightToLeft);
            Fill(0x1EE00, 0x1EEFF, Bidi.ArabicLetter);
            Fill(0x1EF00, 0x1EFFF, Bidi.RightToLeft);
            Fill(0xFDD0, 0xFDEF, Bidi.BoundaryNeutral);
            for (int plane = 0; plane <= 0x10; plane++)
            {
                classes[(plane << 16) | 0xFFFE] = Bidi.BoundaryNeutral;
                classes[(plane << 16) | 0xFFFF] = Bidi.BoundaryNeutral;
            }
            return classes;
        }
    }

    // The data of canonical normalization: combining classes, canonical decompositions and the
    // primary composites (canonical pairs that are not excluded from composition).
    static class CompositionWriter
    {
        public static string Write(UnicodeDatabase db)
        {
            var pairs = db.CanonicalDecompositions
                .Where(d => d.Value.Length == 2 && !db.CompositionExclusions.Contains(d.Key))
                .Select(d => (Key: ((long)d.Value[0] << 21) | (uint)d.Value[1], Composite: d.Key))
                .OrderBy(p => p.Key)
                .ToList();
            var text = new StringBuilder();
            text.Append($$"""
                // <auto-generated>
                // Generated by tools/unicode-tables from the Unicode Character Database {{db.Version}}
                // (UnicodeData.txt and DerivedNormalizationProps.txt of Debian's unicode-data package).
                // Do not edit by hand. To regenerate, from the repository root:
                //     dotnet run --project tools/unicode-tables
                // </auto-generated>

                namespace Qirtaly.Platform.Text;

                internal static class CompositionTables
                {
                    public const string UnicodeVersion = "{{db.Version}}";


                """);
            void Array(string summary, string type, string name, IEnumerable<string> values)
            {
                text.AppendLine($"    /// <summary>{summary}</summary>");
                text.AppendLine($"    public static ReadOnlySpan<{type}> {name} =>");
                text.AppendLine("    [");
                var list = values.ToList();
                for (int i = 0; i < list.Count; i += 12)
                    text.AppendLine("        " + string.Join(", ", list.Skip(i).Take(12)) + ",");
                text.AppendLine("    ];");
                text.AppendLine();
            }
            Array("Code points with a non-zero canonical combining class, ascending.", "int", "CombiningCodePoints",
                db.CombiningClasses.Keys.Select(c => $"0x{c:X}"));
            Array("The canonical combining class of each entry of <see cref=\"CombiningCodePoints\"/>.", "byte", "CombiningClasses",
                db.CombiningClasses.Values.Select(c => c.ToString(CultureInfo.InvariantCulture)));
            Array("Code points with a canonical decomposition (Hangul syllables aside), ascending.", "int", "DecomposedCodePoints",
                db.CanonicalDecompositions.Keys.Select(c => $"0x{c:X}"));
            Array("The first code point each entry of <see cref=\"DecomposedCodePoints\"/> decomposes to.", "int", "DecompositionFirst",
                db.CanonicalDecompositions.Values.Select(d => $"0x{d[0]:X}"));
            Array("The second code point of each decomposition, 0 for a decomposition to one code point.", "int", "DecompositionSecond",
                db.CanonicalDecompositions.Values.Select(d => d.Length > 1 ? $"0x{d[1]:X}" : "0"));
            Array("Pairs that compose, as first &lt;&lt; 21 | second, ascending.", "long", "CompositionPairs",
                pairs.Select(p => $"0x{p.Key:X}"));
            Array("The composite of each entry of <see cref=\"CompositionPairs\"/>.", "int", "Composites",
                pairs.Select(p => $"0x{p.Composite:X}"));
            text.Length -= Environment.NewLine.Length;
            text.AppendLine("}");
            return text.ToString();
        }
    }

    static class TableWriter
    {
        public const int BlockSize = 256;

        public static string Write(UnicodeDatabase db)
        {
            var text = new StringBuilder();
            text.Append($$"""
                // <auto-generated>
                // Generated by tools/unicode-tables from the Unicode Character Database {{db.Version}}
                // (UnicodeData.txt of Debian's unicode-data package).
                // Do not edit by hand. To regenerate, from the repository root:
                //     dotnet run --project tools/unicode-tables
                // </auto-generated>

                namespace Qirtaly.Platform.Text;

                internal static class BidiTables
                {
                    public const string UnicodeVersion = "{{db.Version}}";

                    /// <summary>Code points per block of <see cref="BidiBlocks"/>.</summary>
                    public const int BidiBlockSize = {{BlockSize}};


                """);

            // Two-level bidi table: one byte per block of 256 code points naming a block of classes;
            // identical blocks are stored once.
            var blocks = new List<byte[]>();
            var blockIndex = new Dictionary<string, int>();
            var index = new List<int>();
            for (int start = 0; start < 0x110000; start += BlockSize)
            {
                byte[] block = db.BidiClasses.AsSpan(start, BlockSize).ToArray().Select(b => (byte)b).ToArray();
                string key = Convert.ToHexString(block);
                if (!blockIndex.TryGetValue(key, out int number))
                {
                    number = blocks.Count;
                    blockIndex[key] = number;
                    blocks.Add(block);
                }
                index.Add(number);
            }
            if (blocks.Count > 256) throw new ToolException($"{blocks.Count} distinct bidi blocks do not fit a byte index.");

            text.AppendLine("    /// <summary>For each block of BidiBlockSize code points, the number of its row in <see cref=\"BidiBlocks\"/>.</summary>");
            text.AppendLine("    public static ReadOnlySpan<byte> BidiBlockIndex =>");
            text.AppendLine("    [");
            AppendRows(text, index.Select(i => i.ToString(CultureInfo.InvariantCulture)).ToList(), 32, -1);
            text.AppendLine("    ];");
            text.AppendLine();
            text.AppendLine("    /// <summary>Bidi class (a <see cref=\"BidiClass\"/>) of every code point, one row of BidiBlockSize per distinct block.</summary>");
            text.AppendLine("    public static ReadOnlySpan<byte> BidiBlocks =>");
            text.AppendLine("    [");
            for (int b = 0; b < blocks.Count; b++)
            {
                text.AppendLine($"        // row {b}");
                AppendRows(text, blocks[b].Select(v => v.ToString(CultureInfo.InvariantCulture)).ToList(), 64, -1);
            }
            text.AppendLine("    ];");
            text.AppendLine("}");
            return text.ToString();
        }

        static void AppendRows(StringBuilder text, List<string> values, int perRow, int firstCodePoint)
        {
            for (int i = 0; i < values.Count; i += perRow)
            {
                text.Append("        ");
                text.Append(string.Join(", ", values.Skip(i).Take(perRow)));
                text.Append(',');
                if (firstCodePoint >= 0) text.Append($" // U+{firstCodePoint + i:X4}");
                text.AppendLine();
            }
        }
    }
}
