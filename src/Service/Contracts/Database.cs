namespace Lanes.Service.Contracts;

/// <summary>The service's one database: an SQLite file for a service on its own, PostgreSQL for a
/// cluster. Each side creates and migrates its own tables with parameterised SQL.</summary>
public interface IDatabase
{
    /// <summary>
    /// Moved by whoever deletes a session, once the delete is committed, and seen at once by every
    /// process on the database: what a process keeps in memory of a session is trusted only while this
    /// count is the one it read before reading the row. Null where the processes sharing the database
    /// cannot all see one count (the silos of a cluster, on machines of their own).
    /// </summary>
    IChangeCounter? Revocations { get; }

    /// <summary>
    /// Moved after every committed write of the platform side, and seen at once by every process on
    /// the database, so a process may remember what a read found for as long as the count stays where it
    /// was before that read; null where it cannot be shared (a cluster).
    /// </summary>
    IChangeCounter? Commits { get; }

    /// <summary>A connection of the caller's own, closed when it is disposed.</summary>
    DbConnection Open();

    /// <summary>
    /// Runs <paramref name="body"/> on one of the store's open connections, lent to this call alone and
    /// kept for the next: no connection is set up again, and statements made with <see cref="Statement"/>
    /// stay prepared on it. The body must leave no transaction open.
    /// </summary>
    T Use<T>(Func<DbConnection, T> body);
}

/// <summary>A count that only grows, shared by every process that uses one database.</summary>
public interface IChangeCounter
{
    long Value { get; }

    void Advance();
}

/// <summary>Implemented by connections that keep their statements prepared from one use to the next.</summary>
public interface IKeptStatements
{
    /// <summary>The connection's command for this text, prepared when first asked for and kept, with
    /// its parameters cleared; null when it is in use already or the connection keeps no more. The
    /// caller adds its parameters, runs it and hands it back with <see cref="GiveBack"/>.</summary>
    DbCommand? Take(string sql);

    void GiveBack(DbCommand command);
}

/// <summary>
/// One statement to run on a connection: the connection's kept command for the text when it keeps
/// them, else a new command, disposed with the statement.
/// </summary>
public readonly struct Statement : IDisposable
{
    private readonly IKeptStatements? keeper;

    public Statement(DbConnection connection, string sql, DbTransaction? transaction = null)
    {
        var command = (connection as IKeptStatements)?.Take(sql);
        keeper = command is null ? null : (IKeptStatements)connection;
        if (command is null)
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
        }

        command.Transaction = transaction;
        Command = command;
    }

    public DbCommand Command { get; }

    public Statement With(string name, object? value)
    {
        var parameter = Command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value ?? DBNull.Value;
        Command.Parameters.Add(parameter);
        return this;
    }

    public void Dispose()
    {
        if (keeper is null)
        {
            Command.Dispose();
        }
        else
        {
            keeper.GiveBack(Command);
        }
    }
}
