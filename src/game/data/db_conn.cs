using Microsoft.Data.Sqlite;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.UI;

namespace Qirtaly.Data;

/// <summary>Reads the dictionary table with a raw query, once, when its scene starts, and shows the last row's word.</summary>
public sealed class db_conn : Behaviour
{
    public const string DatabaseName = "Morvanta.db";

    public Text? from_dic;

    protected override void OnStart()
    {
        // The dictionary ships with the game and is only read: a missing file is told, never made.
        string path;
        try
        {
            path = World.Storage.AssetPath(DatabaseName);
        }
        catch (FileNotFoundException)
        {
            Log.Warn($"the dictionary {DatabaseName} is missing from {World.Storage.AssetFolder}; nothing is read");
            return;
        }
        try
        {
            // SQLite would wait for ever on a pipe, and read a device without end.
            FileChecks.RequireRegular(path, "the dictionary");
        }
        catch (IOException ex)
        {
            Log.Warn($"the dictionary cannot be read, so the text stays as it was: {ex.Message}");
            return;
        }
        var connection = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        try
        {
            var values = new List<string>();
            using (var dbconn = new SqliteConnection(connection))
            {
                dbconn.Open();
                using var dbcmd = dbconn.CreateCommand();
                dbcmd.CommandText = "SELECT *FROM dic_words";
                using var reader = dbcmd.ExecuteReader();
                while (reader.Read())
                {
                    string value = reader.IsDBNull(0) ? "" : Convert.ToString(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture) ?? "";
                    Log.Debug("value= " + value);
                    values.Add(value);
                }
            }
            // Shown once every row is read, so a failure part way leaves the text as it was.
            if (values.Count > 0)
                from_dic!.Value = values[^1];
        }
        catch (SqliteException ex)
        {
            Log.Warn($"the dictionary {path} could not be read, so the text stays as it was: {ex.Message}");
        }
    }
}
