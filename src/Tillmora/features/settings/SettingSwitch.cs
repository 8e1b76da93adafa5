using Tillmora.Ui;

namespace Tillmora.Features.Settings;

/// <summary>A two-state switch of the settings: shows 1 (on) or 0 (off) and swaps its picture to match.</summary>
public sealed class SettingSwitch : AnimatedButton
{
    public SettingSwitch(string name)
        : base(name, SettingsPictures.SwitchOn)
    {
    }

    /// <summary>1 when on, 0 when off.</summary>
    public int Value { get; private set; } = 1;

    public bool IsOn => Value == 1;

    /// <summary>Sets the value and its picture without raising the switch's action.</summary>
    public void SetValueWithoutNotify(bool on)
    {
        Value = on ? 1 : 0;
        Picture = on ? SettingsPictures.SwitchOn : SettingsPictures.SwitchOff;
        NormalPicture = Picture;
    }
}
