using System.Runtime.InteropServices;

namespace Tillmora.Desktop;

/// <summary>
/// Whether a window can be opened at all. raylib crashes the process when it tries to open a window
/// without a display or without the X libraries, so the game checks first and says what is missing.
/// </summary>
public static class DisplayCheck
{
    public static readonly string[] RequiredLibraries = { "libX11.so.6", "libGL.so.1" };

    /// <summary>Null when a window can be tried, else the message to show.</summary>
    public static string? Problem(Func<string, string?> env, Func<string, bool> canLoadLibrary)
    {
        if (string.IsNullOrEmpty(env("DISPLAY")) && string.IsNullOrEmpty(env("WAYLAND_DISPLAY")))
        {
            return "Tillmora needs a display to open its window, but neither DISPLAY nor WAYLAND_DISPLAY is set. " +
                   "Start it from a desktop session, or under a virtual display: xvfb-run -s '-screen 0 1280x1024x24' ...";
        }

        foreach (var lib in RequiredLibraries)
        {
            if (!canLoadLibrary(lib))
            {
                return $"Tillmora cannot open its window: the system library {lib} is missing. " +
                       "On Debian install xvfb and xauth (they bring the X and Mesa GL libraries), or a desktop.";
            }
        }

        return null;
    }

    public static bool TryLoad(string library)
    {
        if (!NativeLibrary.TryLoad(library, out var handle))
        {
            return false;
        }

        NativeLibrary.Free(handle);
        return true;
    }
}
