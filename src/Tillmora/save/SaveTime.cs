namespace Tillmora.Save;

/// <summary>
/// The 64-bit date values of the save: ticks (100 ns since 0001-01-01) in bits 0-61 and the
/// <see cref="DateTimeKind"/> in bits 62-63 (1 = UTC, 2 = local). 0 means "not set" and orders before
/// every real time. The game writes UTC values only, so stored values compare in time order.
/// </summary>
public static class SaveTime
{
    public const long NotSet = 0;

    private const ulong TicksMask = 0x3FFF_FFFF_FFFF_FFFFUL;
    private const int KindShift = 62;

    private static readonly long UnixEpochTicks = DateTime.UnixEpoch.Ticks;

    /// <summary>The stored form of a date: its ticks with its kind in the top two bits.</summary>
    public static long ToSave(DateTime value) => (long)((ulong)value.Ticks | ((ulong)value.Kind << KindShift));

    /// <summary>The date of a stored value (kind restored). 0 gives <see cref="DateTime.MinValue"/> of unspecified kind.</summary>
    public static DateTime FromSave(long stored)
    {
        var ticks = (long)((ulong)stored & TicksMask);
        var kindBits = (int)((ulong)stored >> KindShift);
        var kind = kindBits switch
        {
            1 => DateTimeKind.Utc,
            0 => DateTimeKind.Unspecified,
            _ => DateTimeKind.Local,
        };
        if (ticks > DateTime.MaxValue.Ticks)
        {
            throw new ArgumentOutOfRangeException(nameof(stored), stored, "The stored value holds more ticks than a date can.");
        }

        return new DateTime(ticks, kind);
    }

    /// <summary>Ticks part of a stored value.</summary>
    public static long Ticks(long stored) => (long)((ulong)stored & TicksMask);

    /// <summary>Seconds since 1970-01-01 00:00:00 of a stored value (counted on its ticks).</summary>
    public static long ToUnixSeconds(long stored) => (Ticks(stored) - UnixEpochTicks) / TimeSpan.TicksPerSecond;
}
