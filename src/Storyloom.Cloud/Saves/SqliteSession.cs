using Microsoft.Data.Sqlite;

namespace Storyloom.Cloud.Saves;

/// <summary>
/// One open SQLite connection with the store's statements prepared on it once. Opening a connection,
/// setting its pragmas and preparing a statement cost more than the lookup itself, so the store keeps
/// sessions open and reuses them instead of paying that on every request.
/// </summary>
internal sealed class SqliteSession : IDisposable
{
    private SqliteSession(SqliteConnection connection)
    {
        Connection = connection;
        Get = Command("SELECT data FROM save_files WHERE user_key = $u AND name = $n AND ($t IS NULL OR timestamp > $t)", "$u", "$n", "$t");
        Timestamp = Command("SELECT timestamp FROM save_files WHERE user_key = $u AND name = $n", "$u", "$n");
        List = Command("SELECT name FROM save_files WHERE user_key = $u ORDER BY name COLLATE BINARY", "$u");
        Update = Command("UPDATE save_files SET timestamp = $t, data = $d WHERE user_key = $u AND name = $n", "$t", "$d", "$u", "$n");
        Count = Command("SELECT count(*) FROM save_files WHERE user_key = $u", "$u");
        Insert = Command("INSERT INTO save_files (user_key, name, timestamp, data) VALUES ($u, $n, $t, $d)", "$u", "$n", "$t", "$d");
        Delete = Command("DELETE FROM save_files WHERE user_key = $u AND name = $n", "$u", "$n");
    }

    public SqliteConnection Connection { get; }

    public SqliteCommand Get { get; }

    public SqliteCommand Timestamp { get; }

    public SqliteCommand List { get; }

    public SqliteCommand Update { get; }

    public SqliteCommand Count { get; }

    public SqliteCommand Insert { get; }

    public SqliteCommand Delete { get; }

    /// <summary>A new connection with its per-connection pragmas set; the statements are prepared on first use.</summary>
    public static SqliteSession Open(string connectionString, string pragmas)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            using (var command = connection.CreateCommand())
            {
                command.CommandText = pragmas;
                command.ExecuteNonQuery();
            }

            return new SqliteSession(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Puts the writing commands in <paramref name="transaction"/> (or out of any, with null).</summary>
    public void Enlist(SqliteTransaction? transaction)
    {
        Update.Transaction = transaction;
        Count.Transaction = transaction;
        Insert.Transaction = transaction;
        Delete.Transaction = transaction;
    }

    public void Dispose()
    {
        foreach (var command in new[] { Get, Timestamp, List, Update, Count, Insert, Delete })
        {
            command.Dispose();
        }

        Connection.Dispose();
    }

    private SqliteCommand Command(string sql, params string[] parameters)
    {
        var command = Connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        }

        return command;
    }
}
