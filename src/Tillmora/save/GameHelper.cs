using System.Globalization;
using Tillmora.Catalogue;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;

namespace Tillmora.Save;

/// <summary>
/// Typed access to the preference store of the running host, and two device queries: the screen-shape
/// class layouts adapt to and the graphics quality level the game runs at.
/// </summary>
public static class GameHelper
{
    /// <summary>The graphics quality level the game state service sets when it starts.</summary>
    public const int QualityLevel = 1;

    private static IPreferences Preferences => EngineHost.Current.Services.Preferences;

    public static string GetString4Key(string key, string defaultValue) => Preferences.GetString(key, defaultValue);

    public static void SetString4Key(string key, string value) => Preferences.SetString(key, value);

    /// <summary>True only when the key holds the integer 1; a missing key reads false.</summary>
    public static bool GetBool4Key(string key) => Preferences.GetInt(key, 0) == 1;

    public static void SetBool4Key(string key, bool value) => Preferences.SetInt(key, value ? 1 : 0);

    public static int GetInt4Key(string key, int defaultValue) => Preferences.GetInt(key, defaultValue);

    public static void SetInt4Key(string key, int value) => Preferences.SetInt(key, value);

    public static float GetFloat4Key(string key, float defaultValue) => Preferences.GetFloat(key, defaultValue);

    public static void SetFloat4Key(string key, float value) => Preferences.SetFloat(key, value);

    /// <summary>A 64-bit value kept as decimal text; a missing key, or text that is not a number, reads 0.</summary>
    public static long GetLong4Key(string key) =>
        long.TryParse(Preferences.GetString(key, "0"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : 0;

    public static void SetLong4Key(string key, long value) => Preferences.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>An unsigned 64-bit value kept as decimal text; a missing key, or text that is not a number, reads 0.</summary>
    public static ulong GetUlong4Key(string key) =>
        ulong.TryParse(Preferences.GetString(key, "0"), NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : 0;

    public static void SetUlong4Key(string key, ulong value) => Preferences.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The shape class of the game area, from its height / width ratio.</summary>
    public static DeviceRatio GetDeviceRes()
    {
        var display = EngineHost.Current.Services.Display;
        return RatioOf(display.Width, display.Height);
    }

    /// <summary>The shape class of a <paramref name="width"/> x <paramref name="height"/> pixel area.</summary>
    public static DeviceRatio RatioOf(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return DeviceRatio.Ratio_169;
        }

        var r = (float)height / width;
        if (r >= 31f / 18f && r <= 11f / 6f)
        {
            return DeviceRatio.Ratio_169;
        }

        if (r >= 35f / 18f && r <= 37f / 18f)
        {
            return DeviceRatio.Ratio_189;
        }

        if (r > 19f / 9f)
        {
            return DeviceRatio.Ratio_198;
        }

        if (r >= 7f / 6f && r <= 1.6f)
        {
            return DeviceRatio.Ratio_43;
        }

        return DeviceRatio.Ratio_169;
    }

    /// <summary>The graphics quality level: always <see cref="QualityLevel"/>.</summary>
    public static int QualityLevelReturn() => QualityLevel;
}
