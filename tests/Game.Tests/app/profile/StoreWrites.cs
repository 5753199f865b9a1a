using Microsoft.Data.Sqlite;

namespace Game.Tests.App.Profile;

/// <summary>
/// Counts the writes of one key to a store file as they land in the file: triggers in the file
/// itself record every insert or update of the key, whoever makes it.
/// </summary>
internal sealed class StoreWrites : IDisposable
{
    private readonly SqliteConnection m_connection;

    public StoreWrites(string path, string key)
    {
        m_connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        m_connection.Open();
        // A trigger takes no parameters: the key goes in as a quoted literal.
        string literal = "'" + key.Replace("'", "''", StringComparison.Ordinal) + "'";
        using var command = m_connection.CreateCommand();
        command.CommandText = $"""
            CREATE TABLE counted_writes (key TEXT);
            CREATE TRIGGER counted_insert AFTER INSERT ON entries WHEN NEW.key = {literal} BEGIN INSERT INTO counted_writes VALUES (NEW.key); END;
            CREATE TRIGGER counted_update AFTER UPDATE ON entries WHEN NEW.key = {literal} BEGIN INSERT INTO counted_writes VALUES (NEW.key); END;
            """;
        command.ExecuteNonQuery();
    }

    public int count
    {
        get
        {
            using var command = m_connection.CreateCommand();
            command.CommandText = "SELECT COUNT(*) FROM counted_writes;";
            return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void Dispose() => m_connection.Dispose();
}
