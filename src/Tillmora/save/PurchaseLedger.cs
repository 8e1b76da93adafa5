namespace Tillmora.Save;

/// <summary>
/// The save's record of offers bought for real money (<see cref="DBPurchase"/>), kept in a table of its
/// own. A payment is written before its grant; the grant's writes and the mark that it was granted go
/// into the save in one transaction, so after a crash the save holds either both or neither.
/// </summary>
public static class PurchaseLedger
{
    /// <summary>Creates the table in a save that has none yet (a new game, or a save from before purchases).</summary>
    public static void EnsureTable(DataService db) => db.AlterTable<DBPurchase>();

    /// <summary>Writes a payment the store reported; durable when this returns.</summary>
    public static DBPurchase RecordPaid(DataService db, string productId, string title, string price, long now)
    {
        var row = new DBPurchase { ProductId = productId, Title = title, Price = price, State = DBPurchase.Paid, PaidTime = now };
        SaveTransaction.Run(db.Connection, () => db.Connection.Insert(row));
        return row;
    }

    /// <summary>Payments whose grant has not been written, oldest first.</summary>
    public static List<DBPurchase> Unfinished(DataService db) =>
        db.Connection.Table<DBPurchase>().Where(r => r.State == DBPurchase.Paid).OrderBy(r => r.ID).ToList();

    /// <summary>Every purchase recorded, oldest first.</summary>
    public static List<DBPurchase> All(DataService db) => db.Connection.Table<DBPurchase>().OrderBy(r => r.ID).ToList();

    /// <summary>
    /// Runs <paramref name="grant"/> (which applies the offer and writes what it changed) and marks the
    /// purchase granted, all in one transaction. When anything throws, nothing of it reaches the file and
    /// the row stays paid; the error goes to the caller.
    /// </summary>
    public static void Finish(DataService db, DBPurchase purchase, long now, Action grant)
    {
        SaveTransaction.Run(db.Connection, () =>
        {
            var row = db.Connection.Find<DBPurchase>(purchase.ID)
                ?? throw new InvalidOperationException($"The save has no purchase {purchase.ID}.");
            if (row.State != DBPurchase.Paid)
            {
                throw new InvalidOperationException($"The purchase {purchase.ID} ({row.ProductId}) was granted already.");
            }

            grant();
            row.GrantedTime = now;
            row.State = DBPurchase.Granted;
            if (db.Connection.Update(row) == 0)
            {
                throw new InvalidOperationException($"The purchase {purchase.ID} could not be marked granted.");
            }
        });
        purchase.State = DBPurchase.Granted;
        purchase.GrantedTime = now;
    }

    /// <summary>Runs writes that belong together as one transaction (a diamond purchase: the offer and its price).</summary>
    public static void Together(DataService db, Action work) => SaveTransaction.Run(db.Connection, work);
}
