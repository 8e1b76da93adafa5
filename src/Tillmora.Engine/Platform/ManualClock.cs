namespace Tillmora.Engine.Platform;

/// <summary>A clock that only moves when told to. Tests and the headless host use it.</summary>
public sealed class ManualClock : IDeviceClock
{
    private DateTime utcNow;

    public ManualClock(DateTime utcStart, TimeZoneInfo? zone = null)
    {
        utcNow = DateTime.SpecifyKind(utcStart, DateTimeKind.Utc);
        LocalZone = zone ?? TimeZoneInfo.Utc;
    }

    public ManualClock() : this(new DateTime(2026, 1, 5, 9, 0, 0, DateTimeKind.Utc))
    {
    }

    public DateTime UtcNow => utcNow;

    public TimeZoneInfo LocalZone { get; set; }

    public void Advance(TimeSpan by) => utcNow = utcNow.Add(by);

    public void AdvanceSeconds(double seconds) => utcNow = utcNow.AddTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond));

    /// <summary>Sets the clock, also backwards (the game must cope with a device clock turned back).</summary>
    public void Set(DateTime utc) => utcNow = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
}
