/*
 * Builds the two SQLite word databases from the dictionary and later compares committed copies
 * with it. Write sorts the words once and hands each file's schema and inserts to Build, which
 * works in a temporary file and then moves it into place. Check repeats the same sort and reads
 * the tables back in insertion order, so both sides must keep the same ordering and the same
 * shaping function.
 */
using Microsoft.Data.Sqlite;

namespace Qirtaly.LevelGen;

/// <summary>
/// The two word databases shipped with the game, built from the dictionary:
/// english_to_urdu.db (tbl_meaning: the display form of each word, as the meaning lookup matches
/// the shaped preview; words: each word; entries: empty) and Morvanta.db (dic_words: each word).
/// The files are written the same way every time: a fixed page size, rows inserted in sorted
/// order, then VACUUM, so the bytes depend only on the dictionary and the shaper.
/// </summary>
public static class Databases
{
    public const string MeaningFile = "english_to_urdu.db";
    public const string DictionaryFile = "Morvanta.db";

    public static void Write(string folder, IReadOnlyCollection<string> words, Func<string, string> shape)
    {
        // Ordinal order does not depend on culture or on how the collection enumerates, so row
        // numbers are repeatable.
        var sorted = words.Order(StringComparer.Ordinal).ToList();
        Build(Path.Combine(folder, MeaningFile),
        [
            "CREATE TABLE tbl_meaning (Id INTEGER PRIMARY KEY AUTOINCREMENT, word TEXT)",
            "CREATE TABLE words (Id INTEGER PRIMARY KEY AUTOINCREMENT, field1 TEXT)",
            "CREATE TABLE entries (Id INTEGER PRIMARY KEY AUTOINCREMENT, word TEXT)",
        ],
        connection =>
        {
            // Shaped forms go in the order of the unshaped words, not sorted again, so row n here
            // and row n of the words table belong to the same word.
            Insert(connection, "INSERT INTO tbl_meaning (word) VALUES ($word)", sorted.Select(shape));
            Insert(connection, "INSERT INTO words (field1) VALUES ($word)", sorted);
        });
        Build(Path.Combine(folder, DictionaryFile),
        [
            "CREATE TABLE dic_words (word TEXT PRIMARY KEY)",
        ],
        connection => Insert(connection, "INSERT INTO dic_words (word) VALUES ($word)", sorted));
    }

    /// <summary>
    /// Creates the tables, fills them and compacts the file under a temporary name. An exception on
    /// the way leaves the existing database at the path untouched.
    /// </summary>
    private static void Build(string path, string[] schema, Action<SqliteConnection> fill)
    {
        string temporary = path + ".tmp";
        // A leftover from an interrupted run would already hold the tables and make CREATE TABLE
        // fail. Deleting a file that does not exist is not an error.
        File.Delete(temporary);
        // Without pooling, disposing the connection really closes the file, which the move below
        // needs on Windows.
        var builder = new SqliteConnectionStringBuilder { DataSource = temporary, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        using (var connection = new SqliteConnection(builder.ToString()))
        {
            connection.Open();
            // The page size has to be set before the first table is created, while the database is
            // still empty.
            Execute(connection, "PRAGMA page_size = 4096");
            Execute(connection, "PRAGMA journal_mode = DELETE");
            foreach (string statement in schema)
                Execute(connection, statement);
            fill(connection);
            // VACUUM cannot run inside a transaction, so fill must have committed its own by now;
            // Insert does.
            Execute(connection, "VACUUM");
        }
        // Runs after the using block has closed the connection, and replaces any earlier database
        // in one step.
        File.Move(temporary, path, overwrite: true);
    }

    private static void Insert(SqliteConnection connection, string sql, IEnumerable<string> values)
    {
        // One transaction for all rows avoids a disk sync per insert. If an insert throws,
        // disposal rolls the whole batch back.
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        // The command and its parameter are reused, and only the value changes from row to row.
        var parameter = command.Parameters.Add("$word", SqliteType.Text);
        foreach (string value in values)
        {
            parameter.Value = value;
            command.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>The problems of the committed databases against the dictionary; empty when they match.</summary>
    public static List<string> Check(string folder, IReadOnlySet<string> words, Func<string, string>? shape)
    {
        var problems = new List<string>();
        var sorted = words.Order(StringComparer.Ordinal).ToList();
        // Adds at most one problem per query: a missing file, a failed query, or the first row
        // that differs.
        void Compare(string file, string sql, IReadOnlyList<string> expected)
        {
            string path = Path.Combine(folder, file);
            if (!File.Exists(path))
            {
                problems.Add($"{file}: missing");
                return;
            }
            // Read-only mode keeps the check from creating or changing a database.
            var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            var actual = new List<string>();
            // A missing table or column surfaces here and becomes a problem, so the remaining
            // comparisons still run.
            try
            {
                using var reader = command.ExecuteReader();
                while (reader.Read())
                    actual.Add(reader.GetString(0));
            }
            catch (SqliteException e)
            {
                problems.Add($"{file}: {sql} failed: {e.Message}");
                return;
            }
            if (!actual.SequenceEqual(expected, StringComparer.Ordinal))
            {
                // When one list is a prefix of the other, no index differs and the shorter length
                // is used: 3 actual rows against 4 expected gives index 3, reported as row 4.
                int at = Enumerable.Range(0, Math.Min(actual.Count, expected.Count)).FirstOrDefault(i => actual[i] != expected[i], Math.Min(actual.Count, expected.Count));
                problems.Add($"{file}: {sql} gives {actual.Count} rows, expected {expected.Count}; first difference at row {at + 1}");
            }
        }
        // Sorting by rowid instead of by word tests the order of writing as well as the set of
        // words.
        Compare(DictionaryFile, "SELECT word FROM dic_words ORDER BY rowid", sorted);
        Compare(MeaningFile, "SELECT field1 FROM words ORDER BY Id", sorted);
        // Without a shaper the expected display forms cannot be computed, so tbl_meaning is left
        // unchecked.
        if (shape is not null)
            Compare(MeaningFile, "SELECT word FROM tbl_meaning ORDER BY Id", sorted.Select(shape).ToList());
        return problems;
    }
}
