using System.Globalization;
using Tillmora.Catalogue;

namespace Tillmora.Features.Events;

/// <summary>
/// The weekly days on which each event country's event is open, counted in UTC: the USA Monday to
/// Thursday, Japan Tuesday to Friday, Italy Wednesday to Saturday, Russia Thursday to Sunday. The home
/// farm has no window.
/// </summary>
public static class EventWindow
{
    /// <summary>The first and last open day of a country's week (the last may wrap past Sunday).</summary>
    public readonly record struct Days(DayOfWeek Start, DayOfWeek End);

    /// <summary>The open days of a country, or null for one without a window (home, or a name the game does not know).</summary>
    public static Days? Of(string country) => country switch
    {
        CountryNames.USA => new Days(DayOfWeek.Monday, DayOfWeek.Thursday),
        CountryNames.Japan => new Days(DayOfWeek.Tuesday, DayOfWeek.Friday),
        CountryNames.Italy => new Days(DayOfWeek.Wednesday, DayOfWeek.Saturday),
        CountryNames.Russia => new Days(DayOfWeek.Thursday, DayOfWeek.Sunday),
        _ => null,
    };

    /// <summary>Whether the day is one of the window's days.</summary>
    public static bool IsOpenDay(Days days, DayOfWeek day)
    {
        var (start, end, today) = ((int)days.Start, (int)days.End, (int)day);
        return start <= end ? today >= start && today <= end : today >= start || today <= end;
    }

    /// <summary>Whether the country's window is open at a UTC time (never for a country without one).</summary>
    public static bool IsOpen(string country, DateTime utc) => Of(country) is { } days && IsOpenDay(days, utc.DayOfWeek);

    /// <summary>
    /// The next boundary of the window from a UTC time: while open, the midnight after its last open day;
    /// while closed, the midnight its next first day begins.
    /// </summary>
    public static DateTime NextBoundary(Days days, DateTime utc, bool open)
    {
        var today = (int)utc.DayOfWeek;
        var midnight = new DateTime(utc.Year, utc.Month, utc.Day, 0, 0, 0, DateTimeKind.Utc);
        int x;
        if (open)
        {
            var end = (int)days.End;
            x = (end < today ? end + 7 : end) - today + 1;
        }
        else
        {
            var start = (int)days.Start;
            x = start - today;
            if (start < today)
            {
                x += 7;
            }
        }

        return midnight.AddDays(x);
    }

    /// <summary>
    /// A countdown as the tiles show it: "1d 12h" from a whole day up, "05h 07m" from a whole hour,
    /// "09m" from a whole minute, and "&lt;1m" below (also for a time already past).
    /// </summary>
    public static string CountdownText(TimeSpan span)
    {
        var culture = CultureInfo.InvariantCulture;
        if (span.TotalDays >= 1)
        {
            return string.Format(culture, "{0:D1}d {1:D2}h", (int)span.TotalDays, span.Hours);
        }

        if (span.TotalHours >= 1)
        {
            return string.Format(culture, "{0:D2}h {1:D2}m", span.Hours, span.Minutes);
        }

        return span.TotalMinutes >= 1 ? string.Format(culture, "{0:D2}m", span.Minutes) : "<1m";
    }
}
