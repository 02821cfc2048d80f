using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.Text;

namespace Qirtaly.Levels;

/// <summary>
/// The level pack shipped with the game: a file of levels per category (beginner.json and so on) in
/// one folder. Loading checks every level, so a broken pack stops the game with a clear message
/// instead of showing a board that cannot be finished.
/// </summary>
public sealed class LevelPack
{
    /// <summary>The number of levels of each category.</summary>
    public static readonly IReadOnlyDictionary<Category, int> ExpectedCounts = Categories.All.ToDictionary(r => r.Key, r => r.Levels);

    private readonly Dictionary<Category, IReadOnlyList<LevelDefinition>> levels;

    private LevelPack(Dictionary<Category, IReadOnlyList<LevelDefinition>> levels) => this.levels = levels;

    /// <summary>
    /// A pack made of levels at hand rather than read from files, such as the few small levels a test
    /// plays; each category has the levels given (none when it is left out), with no count checked.
    /// </summary>
    internal static LevelPack Of(IReadOnlyDictionary<Category, IReadOnlyList<LevelDefinition>> levels) =>
        new(Categories.All.ToDictionary(r => r.Key, r => levels.TryGetValue(r.Key, out var list) ? list : (IReadOnlyList<LevelDefinition>)[]));

    /// <summary>The levels of one category, level 1 first.</summary>
    public IReadOnlyList<LevelDefinition> this[Category category] => levels[category];

    /// <summary>The file name of a category's levels.</summary>
    public static string FileName(Category category) => Categories.Of(category).File;

    /// <summary>The pack's folder inside the game's asset folder.</summary>
    public static string FolderIn(string assetFolder) => Path.Combine(assetFolder, "levels");

    /// <summary>Loads and checks the whole pack from a folder.</summary>
    public static LevelPack Load(string folder)
    {
        var all = new Dictionary<Category, IReadOnlyList<LevelDefinition>>();
        var wheels = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var row in Categories.All)
        {
            var category = row.Key;
            string file = row.File;
            var list = LoadFile(Path.Combine(folder, file), file);
            if (list.Count != row.Levels)
                throw new LevelPackException($"{file}: holds {list.Count} levels, expected {row.Levels}");
            foreach (var level in list)
            {
                string key = LevelRules.WheelKey(level.Wheel);
                string here = $"{file} level {level.Number}";
                if (!wheels.TryAdd(key, here))
                    throw new LevelPackException($"{file}, level {level.Number}: the wheel {string.Join(" ", level.Wheel)} is used already by {wheels[key]}");
            }
            all[category] = list;
        }
        return new LevelPack(all);
    }

    /// <summary>Loads and checks one category's file; the name is used in messages.</summary>
    public static List<LevelDefinition> LoadFile(string path, string name)
    {
        string text = DataText.Read(path, LevelRules.MaxFileBytes, "a level file", name);
        if (UnicodeNormalization.FirstDifference(text) is { } change)
        {
            int line = 1 + text.AsSpan(0, change.Index).Count('\n');
            throw new LevelPackException($"{name}: the text is not in Unicode NFC (line {line}: {change.Change}); save it in NFC");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new LevelPackException($"{name}: not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
                throw new LevelPackException($"{name}: the top level is not an array of levels");
            var list = new List<LevelDefinition>();
            int index = 0;
            foreach (var element in document.RootElement.EnumerateArray())
            {
                index++;
                LevelDefinition level = ReadLevel(element, name, index);
                var problems = LevelRules.Problems(level, index);
                if (problems.Count > 0)
                    throw new LevelPackException($"{name}, level {index}: {string.Join("; ", problems)}");
                list.Add(level);
            }
            return list;
        }
    }

    private static LevelDefinition ReadLevel(JsonElement element, string name, int index)
    {
        string where = $"{name}, level {index}";
        if (element.ValueKind != JsonValueKind.Object)
            throw new LevelPackException($"{where}: not a JSON object");

        JsonElement Field(string field, JsonValueKind kind)
        {
            if (!element.TryGetProperty(field, out var value))
                throw new LevelPackException($"{where}: the field \"{field}\" is missing");
            if (value.ValueKind != kind)
                throw new LevelPackException($"{where}: the field \"{field}\" is not a JSON {kind.ToString().ToLowerInvariant()}");
            return value;
        }

        if (!Field("number", JsonValueKind.Number).TryGetInt32(out int number))
            throw new LevelPackException($"{where}: the level number is not an integer");

        var wheel = new List<string>();
        foreach (var letter in Field("wheel", JsonValueKind.Array).EnumerateArray())
        {
            if (letter.ValueKind != JsonValueKind.String)
                throw new LevelPackException($"{where}: a wheel letter is not a string");
            wheel.Add(letter.GetString()!);
        }

        string wordList = Field("wordList", JsonValueKind.String).GetString()!;

        var slots = new List<int>();
        foreach (var slot in Field("slots", JsonValueKind.Array).EnumerateArray())
        {
            if (slot.ValueKind != JsonValueKind.Number || !slot.TryGetInt32(out int boxes) || boxes < 0)
                throw new LevelPackException($"{where}: slot {slots.Count + 1} is not a letter-box count");
            slots.Add(boxes);
        }

        var presets = new Dictionary<int, string>();
        foreach (var preset in Field("presets", JsonValueKind.Object).EnumerateObject())
        {
            if (!int.TryParse(preset.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int slot))
                throw new LevelPackException($"{where}: the preset key \"{preset.Name}\" is not a slot number");
            if (preset.Value.ValueKind != JsonValueKind.String)
                throw new LevelPackException($"{where}: the preset of slot {slot} is not a word");
            presets[slot] = preset.Value.GetString()!;
        }

        return new LevelDefinition(number, wheel, wordList, slots, presets);
    }

    /// <summary>
    /// Writes one category's levels in the pack's format: one level per object, fields in a fixed
    /// order, Urdu letters as they are (not escaped), "\n" line ends, so regeneration is byte for byte.
    /// </summary>
    public static string Format(IEnumerable<LevelDefinition> levels)
    {
        var options = new JsonWriterOptions { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };
        string Quote(string s)
        {
            var buffer = new System.Buffers.ArrayBufferWriter<byte>();
            using (var writer = new Utf8JsonWriter(buffer, options))
                writer.WriteStringValue(s);
            return Encoding.UTF8.GetString(buffer.WrittenSpan);
        }

        var text = new StringBuilder();
        text.Append('[');
        bool first = true;
        foreach (var level in levels)
        {
            text.Append(first ? "\n" : ",\n");
            first = false;
            text.Append("  {\n");
            text.Append("    \"number\": ").Append(level.Number.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(",\n");
            text.Append("    \"wheel\": [").Append(string.Join(", ", level.Wheel.Select(Quote))).Append("],\n");
            text.Append("    \"wordList\": ").Append(Quote(level.WordList)).Append(",\n");
            text.Append("    \"slots\": [").Append(string.Join(", ", level.Slots)).Append("],\n");
            text.Append("    \"presets\": {");
            text.Append(string.Join(", ", level.Presets.OrderBy(p => p.Key).Select(p => $"\"{p.Key}\": {Quote(p.Value)}")));
            text.Append("}\n");
            text.Append("  }");
        }
        text.Append("\n]\n");
        return text.ToString();
    }
}
