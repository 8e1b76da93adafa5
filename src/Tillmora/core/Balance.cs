namespace Tillmora.Core;

/// <summary>
/// How a balance (coins, diamonds, seeds) changes. The save refuses an infinite or undefined balance,
/// so none may ever be kept: a change past the largest amount a number holds (a farm played for weeks
/// can produce that much) counts as the largest amount, one that is not a number as nothing, and a
/// balance stays within the largest amount.
/// </summary>
public static class Balance
{
    /// <summary>A change of a balance as it is applied.</summary>
    public static double Change(double change) => double.IsNaN(change) ? 0 : Math.Clamp(change, -double.MaxValue, double.MaxValue);

    /// <summary>A balance after a change (both finite).</summary>
    public static double Add(double balance, double change) => Math.Clamp(balance + change, -double.MaxValue, double.MaxValue);
}
