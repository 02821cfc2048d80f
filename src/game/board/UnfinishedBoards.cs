using System.Text;
using Qirtaly.Levels;
using Qirtaly.Platform.Prefs;

namespace Qirtaly.Board;

/// <summary>What a step of play on a board was: a word that filled its rows, a word kept as a bonus word, or a hint.</summary>
public enum BoardStepKind
{
    Found,
    Bonus,
    Hint,
}

/// <summary>One step of play on a board, in the order it came: the word found, or the word a hint showed (as it reads).</summary>
public readonly record struct BoardStep(BoardStepKind Kind, string Word);

/// <summary>
/// The boards of the levels left unfinished, so that a level opens as it was left whether the game was quit, killed
/// or the machine lost power: a string key of the store, <see cref="Key"/>, holds a line for each such level, its
/// address (a category's level, or "daily:2024-02-29") and then its steps in the order they came, tab-separated: "beginner:3\tfound:کتاب\thint:بات\tbonus:تب".
/// The board writes its level's line at every step (a hint in the same write as the diamonds it costs); the level's
/// completion drops it in the same write as the progress and the reward; erasing progress erases it with every key.
/// </summary>
public static class UnfinishedBoards
{
    public const string Key = "UnfinishedBoards";

    /// <summary>The steps stored for a level, in order; none when its board was not left unfinished.</summary>
    public static List<BoardStep> Read(IPreferenceStore store, string address)
    {
        foreach (var (other, steps) in Lines(store))
        {
            if (other == address)
                return steps;
        }
        return [];
    }

    /// <summary>The change that keeps a level's steps (and drops its line when it has none), every other level's as it is.</summary>
    public static PreferenceChange Keeping(IPreferenceStore store, string address, IReadOnlyList<BoardStep> steps)
    {
        var text = new StringBuilder();
        foreach (var (other, otherSteps) in Lines(store))
        {
            if (other != address)
                Append(text, other, otherSteps);
        }
        if (steps.Count > 0)
            Append(text, address, steps);
        return text.Length == 0 ? PreferenceChange.Erase(Key) : PreferenceChange.String(Key, text.ToString());
    }

    /// <summary>The change that drops a level's board, as its completion does.</summary>
    public static PreferenceChange Dropping(IPreferenceStore store, string address) => Keeping(store, address, []);

    /// <summary>The address of a level of a category, as the store names it: "beginner:3".</summary>
    public static string Address(Category category, int number) => LevelAddress.Name(category) + ":" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void Append(StringBuilder text, string address, IReadOnlyList<BoardStep> steps)
    {
        if (text.Length > 0)
            text.Append('\n');
        text.Append(address);
        foreach (var step in steps)
            text.Append('\t').Append(Name(step.Kind)).Append(':').Append(step.Word);
    }

    /// <summary>The stored lines: each level's address and steps. A line or step that does not read as one is left out.</summary>
    private static IEnumerable<(string Address, List<BoardStep> Steps)> Lines(IPreferenceStore store)
    {
        foreach (var line in store.GetString(Key).Split('\n'))
        {
            var parts = line.Split('\t');
            // A category's level or a date's daily puzzle; a line of neither is dropped.
            string address;
            if (LevelAddress.TryParse(parts[0], out var category, out int number))
                address = Address(category, number);
            else if (LevelAddress.TryParseDaily(parts[0], out var date))
                address = LevelAddress.Daily(date);
            else
                continue;
            var steps = new List<BoardStep>();
            foreach (var part in parts.Skip(1))
            {
                int colon = part.IndexOf(':', StringComparison.Ordinal);
                if (colon > 0 && Kind(part[..colon]) is { } kind && colon + 1 < part.Length)
                    steps.Add(new BoardStep(kind, part[(colon + 1)..]));
            }
            yield return (address, steps);
        }
    }

    private static string Name(BoardStepKind kind) => kind switch
    {
        BoardStepKind.Found => "found",
        BoardStepKind.Bonus => "bonus",
        _ => "hint",
    };

    private static BoardStepKind? Kind(string name) => name switch
    {
        "found" => BoardStepKind.Found,
        "bonus" => BoardStepKind.Bonus,
        "hint" => BoardStepKind.Hint,
        _ => null,
    };
}
