/*
 * Builds and runs single commands on a connection the caller has opened and will close.
 * ExecuteAsync and ScalarAsync build theirs through Command and dispose it; code that reads rows
 * calls Command itself.
 */
using System.Data.Common;

namespace Tidewire.Server.Storage;

/// <summary>Plain ADO.NET helpers. Values always travel as parameters, never inside the SQL text.</summary>
static class Sql
{
    public static DbCommand Command(DbConnection connection, DbTransaction? transaction, string text, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = text;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name.StartsWith('@') ? name : "@" + name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }

        return command;
    }

    /// <summary>
    /// Returns the number of rows affected, which tells an insert that took place (1) from one
    /// skipped by ON CONFLICT DO NOTHING (0).
    /// </summary>
    public static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? transaction, string text, CancellationToken cancel,
        params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, transaction, text, parameters);
        return await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Null when the query finds no row.
    /// </summary>
    public static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? transaction, string text, CancellationToken cancel,
        params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, transaction, text, parameters);
        return await command.ExecuteScalarAsync(cancel).ConfigureAwait(false);
    }
}
