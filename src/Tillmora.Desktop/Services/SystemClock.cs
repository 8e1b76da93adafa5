using Tillmora.Engine.Platform;

namespace Tillmora.Desktop.Services;

/// <summary>The machine's wall clock: the one place the game's process reads the system time.</summary>
public sealed class SystemClock : IDeviceClock
{
    public DateTime UtcNow => DateTime.UtcNow;

    public TimeZoneInfo LocalZone => TimeZoneInfo.Local;
}
