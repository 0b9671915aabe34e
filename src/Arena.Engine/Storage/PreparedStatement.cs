using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Arena.Engine.Storage;

/// <summary>
/// One SQL statement compiled once for a connection and run again and again with new values,
/// straight through SQLite: the driver's commands build a reader, a transaction object and
/// their lists on every run, and a commit during play (the weapon in hand) must make no garbage.
/// Parameters are bound by position, from 1.
/// </summary>
internal sealed class PreparedStatement : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly sqlite3_stmt _statement;

    /// <exception cref="SqliteException">The statement does not compile.</exception>
    public PreparedStatement(SqliteConnection connection, string sql)
    {
        _connection = connection;
        Check(raw.sqlite3_prepare_v2(connection.Handle, sql, out _statement));
    }

    public void Bind(int index, string text) => Check(raw.sqlite3_bind_text16(_statement, index, text.AsSpan()));

    public void Bind(int index, long number) => Check(raw.sqlite3_bind_int64(_statement, index, number));

    public void Bind(int index, double number) => Check(raw.sqlite3_bind_double(_statement, index, number));

    /// <summary>Runs the statement to its end and makes it ready for the next values.</summary>
    /// <exception cref="SqliteException">SQLite refused it; nothing of it was done.</exception>
    public void Run()
    {
        int result = raw.sqlite3_step(_statement);
        // Reset whatever happened, so a failed run leaves no statement busy inside the connection.
        raw.sqlite3_reset(_statement);
        if (result != raw.SQLITE_DONE)
        {
            Check(result);
        }
    }

    public void Dispose() => _statement.Dispose();

    private void Check(int result) => SqliteException.ThrowExceptionForRC(result, _connection.Handle);
}
