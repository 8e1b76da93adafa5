namespace Tillmora.Engine.Platform;

/// <summary>
/// The device's wall clock. The only way game code learns the date and time: hosts inject a real
/// clock, tests a <see cref="ManualClock"/>.
/// </summary>
public interface IDeviceClock
{
    /// <summary>Now, as a UTC value (<see cref="DateTimeKind.Utc"/>).</summary>
    DateTime UtcNow { get; }

    /// <summary>The device's time zone, used to turn stored UTC values into local ones.</summary>
    TimeZoneInfo LocalZone { get; }
}

public static class DeviceClockExtensions
{
    /// <summary>Now in the device's time zone (<see cref="DateTimeKind.Local"/> when the zone is the machine's own).</summary>
    public static DateTime LocalNow(this IDeviceClock clock) => clock.ToLocal(clock.UtcNow);

    /// <summary>Converts a UTC (or unspecified, taken as UTC) value to the clock's local time zone.</summary>
    public static DateTime ToLocal(this IDeviceClock clock, DateTime utc)
    {
        var asUtc = utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        var local = TimeZoneInfo.ConvertTimeFromUtc(asUtc, clock.LocalZone);
        return clock.LocalZone == TimeZoneInfo.Local ? DateTime.SpecifyKind(local, DateTimeKind.Local) : local;
    }
}
