namespace Qirtaly.Levels;

/// <summary>
/// One level as the pack holds it: its number within its category, the wheel's letters, the word
/// list (one word per line), the letter-box count of each of the 34 slots in slot order, and the
/// words preset in slots (by slot number, 1 to 34).
/// </summary>
public sealed record LevelDefinition(int Number, IReadOnlyList<string> Wheel, string WordList, IReadOnlyList<int> Slots, IReadOnlyDictionary<int, string> Presets);
