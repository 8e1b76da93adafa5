using Raylib_cs;
using Tillmora.Engine.Platform;

namespace Tillmora.Desktop.Services;

/// <summary>The game window as the game's screen: its size in pixels and the frame rate to keep.</summary>
internal sealed class WindowDisplay : IDisplay
{
    public int Width => Math.Max(1, Raylib.GetScreenWidth());

    public int Height => Math.Max(1, Raylib.GetScreenHeight());

    public int TargetFrameRate { get; set; } = 60;

    public int QualityLevel { get; set; }
}
