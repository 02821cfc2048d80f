using Microsoft.Data.Sqlite;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Data;

/// <summary>Lists the meaning rows of the word being formed in a text element, once, when its scene starts.</summary>
public sealed class ExistingDBScript : Behaviour
{
    public const string DatabaseName = "english_to_urdu.db";

    public Text? DebugText;

    protected override void OnStart()
    {
        // The service lives for this step: it is made, walked once and closed.
        using var ds = new DataService(World, DatabaseName);
        try
        {
            ToConsole(ds.GetAllWords());
        }
        catch (SqliteException ex)
        {
            Log.Warn($"the meaning lookup failed, so the listing stays as it was: {ex.Message}");
        }
    }

    // The rows are all read before the text changes, so a failure part way leaves it as it was.
    private void ToConsole(IEnumerable<tbl_meaning> rows)
    {
        var lines = rows.Select(row => row.ToString()).ToList();
        foreach (string line in lines)
        {
            DebugText!.Value += "\n" + line;
            Log.Debug(line);
        }
    }
}
