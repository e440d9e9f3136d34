/*
 * Builds and runs parameterised SQL commands: ExecuteAsync and LongAsync both get theirs from
 * Command, which alone binds values and picks the transaction, then dispose it once it has run.
 */
using System.Data.Common;

namespace Synapse.Server.Store;

/// <summary>Small helpers so that each query reads as its SQL and its parameters.</summary>
internal static class Sql
{
    /// <summary>
    /// The caller owns the returned command and must dispose it.
    /// </summary>
    public static DbCommand Command(this DbConnection connection, string text, DbTransaction? transaction = null, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = text;
        // An SQLite write taking its turn hands its commands the driver's own transaction.
        command.Transaction = transaction is TakingTurns turns ? turns.Inner : transaction;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            // ADO.NET writes SQL NULL as DBNull; a plain null would count as a missing value.
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
        return command;
    }

    public static async Task<int> ExecuteAsync(this DbConnection connection, string text, DbTransaction? transaction, CancellationToken cancel, params (string, object?)[] parameters)
    {
        await using var command = connection.Command(text, transaction, parameters);
        return await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    public static async Task<long> LongAsync(this DbConnection connection, string text, DbTransaction? transaction, CancellationToken cancel, params (string, object?)[] parameters)
    {
        await using var command = connection.Command(text, transaction, parameters);
        var value = await command.ExecuteScalarAsync(cancel).ConfigureAwait(false);
        // No row and NULL both read as 0, so MAX(version) over an empty schema_version gives 0 and
        // migration starts at step 1.
        return value is null or DBNull ? 0 : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
    }
}
