using Npgsql;

namespace Storyloom.Cloud.Limits;

/// <summary>
/// One request's count against its user's and its address's limits in PostgreSQL, as a statement that
/// can go alone or in one batch with the statement it guards (one round trip for both).
/// </summary>
internal sealed class RequestCount(string[] keys, int windowSeconds, int userLimit, int addressLimit)
{
    // Both rows in one statement, the user's always first: two requests lock rows in the same order,
    // so they can wait for each other but never deadlock. A request that started in the window before
    // the row's (it waited for the row at the turn of a window) is not counted in the new one. Each
    // row answers whether it is over its limit, and the seconds until its window ends.
    private const string Sql = """
        INSERT INTO storyloom_request_counts AS c (key, window_id, hits)
        SELECT k, floor(extract(epoch FROM now()) / $1)::bigint, 1 FROM unnest($2::text[]) WITH ORDINALITY AS t(k, i) ORDER BY i
        ON CONFLICT (key) DO UPDATE SET
            hits = CASE WHEN c.window_id = excluded.window_id THEN c.hits + 1 WHEN c.window_id > excluded.window_id THEN c.hits ELSE 1 END,
            window_id = greatest(c.window_id, excluded.window_id)
        RETURNING c.hits > CASE WHEN left(c.key, 2) = 'u:' THEN $3 ELSE $4 END, ceil((c.window_id + 1) * $1 - extract(epoch FROM now()))::integer
        """;

    public NpgsqlBatchCommand Command()
    {
        var command = new NpgsqlBatchCommand(Sql);
        AddParameters(command.Parameters);
        return command;
    }

    public void AddTo(NpgsqlCommand command)
    {
        command.CommandText = Sql;
        AddParameters(command.Parameters);
    }

    /// <summary>Reads the statement's rows: null when the request may go on, else the whole seconds until the window ends.</summary>
    public static async Task<int?> ReadAsync(NpgsqlDataReader reader, CancellationToken cancellationToken)
    {
        int? retryAfter = null;
        while (await reader.ReadAsync(cancellationToken))
        {
            if (reader.GetBoolean(0))
            {
                retryAfter = Math.Max(retryAfter ?? 1, Math.Max(1, reader.GetInt32(1)));
            }
        }

        return retryAfter;
    }

    private void AddParameters(NpgsqlParameterCollection parameters)
    {
        parameters.Add(new NpgsqlParameter<int> { TypedValue = windowSeconds });
        parameters.Add(new NpgsqlParameter<string[]> { TypedValue = keys });
        parameters.Add(new NpgsqlParameter<int> { TypedValue = userLimit });
        parameters.Add(new NpgsqlParameter<int> { TypedValue = addressLimit });
    }
}
