using System.Globalization;
using Tillmora.Engine.UI;
using Tillmora.Farm;
using Tillmora.Save;

namespace Tillmora.Features.Weather;

/// <summary>
/// What the boosts are: how long each lasts, how an ad extends the rain, and how far ahead of now an
/// end time may lie. Every boost is an end time on a game-data row and is on while that end lies after
/// now (a never-set end, 0, is long past).
/// </summary>
public static class WeatherBoosts
{
    /// <summary>How long the sun shines after an ad.</summary>
    public const double SunSeconds = 20;

    /// <summary>What one ad adds to the rain, and how far ahead of now the rain may end at most.</summary>
    public const double RainHoursPerAd = 2;

    public const double RainMaxHours = 8;

    /// <summary>With this much rain left the cloud does not even offer more.</summary>
    public const double RainRefusedHours = 16;

    /// <summary>How long the rainbow of the goals lasts.</summary>
    public const double RainbowHours = 8;

    /// <summary>Seconds from now until an end time (0 or less: the boost is over).</summary>
    public static double Remaining(long endTime, long now) => endTime == SaveTime.NotSet ? double.NegativeInfinity : Plot.SecondsBetween(now, endTime);

    public static bool IsOn(long endTime, long now) => Plot.IsBoostOn(endTime, now);

    /// <summary>A stored time some seconds after another.</summary>
    public static long After(long time, double seconds) => SaveTime.ToSave(SaveTime.FromSave(time).AddSeconds(seconds));

    /// <summary>"hh:mm:ss" of a remaining time (whole hours however many), "00:00:00" once it is over.</summary>
    public static string Countdown(double seconds)
    {
        if (!(seconds > 0))
        {
            return "00:00:00";
        }

        var left = TimeSpan.FromSeconds(Math.Min(seconds, TimeSpan.MaxValue.TotalSeconds - 1));
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (long)left.TotalHours, left.Minutes, left.Seconds);
    }

    /// <summary>
    /// Shows a countdown in a text refreshed every frame, making the text anew only when the second it
    /// shows changes; <paramref name="shown"/> keeps that second between frames.
    /// </summary>
    public static void ShowCountdown(TextNode text, double seconds, ref long shown)
    {
        var whole = seconds > 0 ? (long)Math.Floor(Math.Min(seconds, 1e12)) : -1;
        if (whole == shown)
        {
            return;
        }

        shown = whole;
        text.Text = Countdown(seconds);
    }

    /// <summary>Whether the cloud offers its ad: not with 16 hours of rain left, nor while the shop's special rain runs.</summary>
    public static bool CloudOffered(DBGameData area, long now) =>
        Remaining(area.WeatherCloudTime, now) < RainRefusedHours * 3600 && !(Remaining(area.ShopSpecialRainTime, now) > 0);

    /// <summary>
    /// A watched ad's rain: 2 hours on top of the rain left (or from now), never ending more than 8 hours
    /// from now. Returns the hours the ad gained, which the rain reminder waits for (at most 8).
    /// </summary>
    public static double ExtendRain(DBGameData area, long now)
    {
        var from = Remaining(area.WeatherCloudTime, now) > 0 ? area.WeatherCloudTime : now;
        var gain = Plot.SecondsBetween(now, After(from, RainHoursPerAd * 3600));
        if (gain >= RainMaxHours * 3600)
        {
            from = After(now, (RainMaxHours - RainHoursPerAd) * 3600);
        }

        area.WeatherCloudTime = After(from, RainHoursPerAd * 3600);
        return Math.Min(gain / 3600, RainMaxHours);
    }

    /// <summary>
    /// A clock set back makes every end time lie further ahead than its boost can last: each is brought
    /// back to the longest its boost allows from now (the sun 20 seconds, the rain and the rainbow 8 hours),
    /// so turning the clock back never buys time. Returns whether the row changed.
    /// </summary>
    public static bool KeepWithinReach(DBGameData row, long now)
    {
        var changed = false;
        if (Remaining(row.WeatherSunTime, now) > SunSeconds)
        {
            row.WeatherSunTime = After(now, SunSeconds);
            changed = true;
        }

        if (Remaining(row.WeatherCloudTime, now) > RainMaxHours * 3600)
        {
            row.WeatherCloudTime = After(now, RainMaxHours * 3600);
            changed = true;
        }

        if (Remaining(row.GoalsRainbowTime, now) > RainbowHours * 3600)
        {
            row.GoalsRainbowTime = After(now, RainbowHours * 3600);
            changed = true;
        }

        return changed;
    }
}
