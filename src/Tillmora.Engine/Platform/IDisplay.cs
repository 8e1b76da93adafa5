namespace Tillmora.Engine.Platform;

/// <summary>The screen the game draws to, and the host's frame pacing settings.</summary>
public interface IDisplay
{
    /// <summary>Size of the game area in pixels.</summary>
    int Width { get; }
    int Height { get; }
    int TargetFrameRate { get; set; }
    int QualityLevel { get; set; }
}

/// <summary>A display of fixed size for tests and the headless host.</summary>
public sealed class FixedDisplay : IDisplay
{
    public FixedDisplay(int width = 1080, int height = 1920)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }
    public int Height { get; set; }
    public int TargetFrameRate { get; set; } = 60;
    public int QualityLevel { get; set; }
}
