using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.Services;

// Usage: PrefsWriter <data folder>
// Opens the preference store in the folder and writes an ever-increasing counter, turn by turn, under the
// keys below (as an integer, a float or a string), carrying on from the highest value already stored. After
// each write call returns it prints "<key> <value>" on its own line, so whoever kills this process knows
// which writes it must find in the store afterwards.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsWriter <data folder>");
    return 2;
}

string[] keys = WriterKeys.All;
using var store = SqlitePreferenceStore.Open(args[0], new Log(Console.Error));
long next = 1 + keys.Max(key => WriterKeys.Read(store, key));
var output = Console.Out;
for (; ; next++)
{
    string key = keys[next % keys.Length];
    WriterKeys.Write(store, key, (int)next);
    output.Write(key);
    output.Write(' ');
    output.Write(next);
    output.Write('\n');
    output.Flush();
}

/// <summary>The keys the writer uses and how each one holds its counter.</summary>
public static class WriterKeys
{
    public static readonly string[] All = ["count-a", "count-b", "count-c", "ratio", "label"];

    /// <summary>The counter stored under the key, or 0 when there is none.</summary>
    public static long Read(IPreferenceStore store, string key) => key switch
    {
        "ratio" => (long)store.GetFloat(key),
        "label" => store.GetString(key) is { Length: > 0 } text ? long.Parse(text.AsSpan("step ".Length)) : 0,
        _ => store.GetInt(key),
    };

    public static void Write(IPreferenceStore store, string key, int value)
    {
        switch (key)
        {
            case "ratio":
                // Counters stay far below 2^24, so the float holds them exactly.
                store.SetFloat(key, value);
                break;
            case "label":
                store.SetString(key, "step " + value);
                break;
            default:
                store.SetInt(key, value);
                break;
        }
    }
}
