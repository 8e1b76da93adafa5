using Raylib_cs;
using Tillmora.Engine.Platform;

namespace Tillmora.Desktop.Services;

/// <summary>The system clipboard through the window (X11: the CLIPBOARD selection, served while the game runs).</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);

    public string? GetText() => Raylib.GetClipboardText_();
}
