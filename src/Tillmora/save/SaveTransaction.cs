using SQLite;
using SQLitePCL;

namespace Tillmora.Save;

/// <summary>
/// Runs a piece of work as one transaction: committed when it succeeds, rolled back when it throws,
/// and the original error is what the caller sees. (After some errors, such as a full disk, the
/// database has already rolled back by itself; a second rollback must not hide the first error.)
/// </summary>
internal static class SaveTransaction
{
    public static void Run(SQLiteConnection connection, Action work)
    {
        if (InTransaction(connection))
        {
            work();
            return;
        }

        connection.Execute("BEGIN IMMEDIATE");
        try
        {
            work();
            connection.Execute("COMMIT");
        }
        catch
        {
            RollBackIfOpen(connection);
            throw;
        }
    }

    public static T Run<T>(SQLiteConnection connection, Func<T> work)
    {
        T result = default!;
        Run(connection, () => { result = work(); });
        return result;
    }

    /// <summary>Rolls back the open transaction, if there is one; errors of the rollback itself are dropped.</summary>
    public static void RollBackIfOpen(SQLiteConnection connection)
    {
        if (!InTransaction(connection))
        {
            return;
        }

        try
        {
            connection.Execute("ROLLBACK");
        }
        catch (SQLiteException)
        {
            // The database rolled back already or is closing; the first error is the one that counts.
        }
    }

    private static bool InTransaction(SQLiteConnection connection) => raw.sqlite3_get_autocommit(connection.Handle) == 0;
}
