using Qirtaly.Platform.Text;

// shape: prints the glyphs the game draws for each line of standard input, as
// `hb-shape --no-glyph-names --no-clusters` prints them (glyph ids left to right, offsets and
// advances in font units), after the game's display form (NFC, diacritics dropped, Urdu digits).
//   dotnet run --project tools/shape -- [--font PATH] [--face nastaliq|naskh] [--raw]  < words.txt
// --font draws Urdu with that file (default: the game's Urdu face, Noto Nastaliq Urdu through
// fontconfig; --face naskh takes the Naskh face); --raw shapes each line as it is, without the
// display form.

const string Usage = "usage: shape [--font PATH] [--face nastaliq|naskh] [--raw] < lines";
string? fontPath = null;
var face = UrduFace.Nastaliq;
bool raw = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--font" when i + 1 < args.Length:
            fontPath = args[++i];
            break;
        case "--face" when i + 1 < args.Length && args[i + 1] is "nastaliq" or "naskh":
            face = args[++i] == "naskh" ? UrduFace.Naskh : UrduFace.Nastaliq;
            break;
        case "--raw":
            raw = true;
            break;
        case "--help" or "-h":
            Console.WriteLine(Usage);
            return 0;
        default:
            Console.Error.WriteLine($"shape: unknown argument '{args[i]}'; {Usage}");
            return 2;
    }
}

var found = FontDiscovery.Find(new FontDiscoveryOptions { UrduFontPath = fontPath });
if (!found.Found)
{
    Console.Error.WriteLine($"shape: {found.Error}");
    return 1;
}
foreach (var note in found.Notes)
    Console.Error.WriteLine($"shape: {note}");
var fonts = found.Fonts();
fonts.Face = face;
var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
string? line;
while ((line = Console.In.ReadLine()) is not null)
    output.WriteLine(fonts.Describe(raw ? line : ArabicShaper.Shape(line)));
output.Flush();
return 0;
