using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tillmora.Desktop.Rendering;

/// <summary>
/// Finds out whether the window's back buffer still holds the last frame after a swap, which lets the
/// renderer draw only what changed. Mesa's software renderer copies the back buffer to the window and
/// keeps it; graphics cards usually flip between buffers, so the back buffer holds an older frame or
/// nothing defined. Two frames are cleared to two nearly black colours and the back buffer is read: it
/// must show the second. Only software renderers are trusted with this (on a graphics card a whole
/// frame costs little, and what a driver does with its buffers may change from frame to frame).
/// </summary>
internal static partial class SwapProbe
{
    private const int GlRenderer = 0x1F01;

    public static bool BackBufferKept(Action<string> log)
    {
        var renderer = RendererName();
        log($"GL renderer: {renderer ?? "unknown"}");
        if (renderer is null || !IsSoftware(renderer))
        {
            return false;
        }

        var first = new Color(3, 5, 7, 255);
        var second = new Color(7, 5, 3, 255);
        foreach (var c in new[] { first, second })
        {
            Raylib.ClearBackground(c);
            Rlgl.DrawRenderBatchActive();
            Raylib.SwapScreenBuffer();
        }

        var img = Raylib.LoadImageFromScreen();
        var seen = Raylib.GetImageColor(img, img.Width / 2, img.Height / 2);
        var corner = Raylib.GetImageColor(img, 0, 0);
        Raylib.UnloadImage(img);
        return Same(seen, second) && Same(corner, second);
    }

    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B;

    private static unsafe string? RendererName()
    {
        try
        {
            var p = GlGetString(GlRenderer);
            return p == 0 ? null : Marshal.PtrToStringUTF8(p);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GlGetString(int name);
}
