using SQLite;

namespace Tillmora.Save;

/// <summary>
/// One offer bought for real money. The row is written as soon as the store reports the payment, before
/// anything is granted, and marked granted in the same transaction that writes the grant; a row still
/// marked paid at start is a grant a closed or killed game never finished.
/// </summary>
public class DBPurchase
{
    /// <summary>Paid for, not granted yet.</summary>
    public const int Paid = 1;

    /// <summary>Paid for and granted.</summary>
    public const int Granted = 2;

    [PrimaryKey, AutoIncrement]
    public int ID { get; set; }

    /// <summary>The offer's product identifier, e.g. "shop_diamond_1".</summary>
    public string? ProductId { get; set; }

    /// <summary>The offer's title as the checkout showed it.</summary>
    public string? Title { get; set; }

    /// <summary>The price as the checkout showed it, e.g. "$0.99".</summary>
    public string? Price { get; set; }

    /// <summary><see cref="Paid"/> or <see cref="Granted"/>.</summary>
    public int State { get; set; }

    /// <summary>When the store reported the payment (stored UTC time).</summary>
    public long PaidTime { get; set; }

    /// <summary>When the grant was written (stored UTC time); 0 while not granted.</summary>
    public long GrantedTime { get; set; }
}
