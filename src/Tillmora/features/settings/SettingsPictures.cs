namespace Tillmora.Features.Settings;

/// <summary>The pictures the settings, rating, reset and statistics popups draw with, besides the shared interface ones.</summary>
public static class SettingsPictures
{
    public const string SwitchOn = "switch_on";
    public const string SwitchOff = "switch_off";
    public const string ButtonRed = "button_red";

    public static readonly IReadOnlyList<string> All = [SwitchOn, SwitchOff, ButtonRed];
}
