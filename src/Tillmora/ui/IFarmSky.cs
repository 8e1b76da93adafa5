namespace Tillmora.Ui;

/// <summary>
/// What the weather shows over the farm, as the farm screen and the guide need to know it: while the sun
/// is in the sky the farm takes no taps on its plots or its truck and the HUD has stepped aside.
/// </summary>
public interface IFarmSky
{
    /// <summary>The sun is in the sky: from its rise to the end of its set.</summary>
    bool SunShown { get; }

    /// <summary>The rain clouds hang over the farm.</summary>
    bool RainShown { get; }
}
