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
            // inside a larger transaction: a savepoint, so a failing piece takes back only its own changes
            connection.Execute("SAVEPOINT tillmora_part");
            try
            {
                work();
                connection.Execute("RELEASE tillmora_part");
            }
            catch
            {
                if (InTransaction(connection))
                {
                    try
                    {
                        connection.Execute("ROLLBACK TO tillmora_part");
                        connection.Execute("RELEASE tillmora_part");
                    }
                    catch (SQLiteException)
                    {
                        // the database rolled back the whole transaction already; the first error counts
                    }
                }

                throw;
            }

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

    public static bool InTransaction(SQLiteConnection connection) => raw.sqlite3_get_autocommit(connection.Handle) == 0;
}
