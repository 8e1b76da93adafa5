using System.Runtime.InteropServices;

namespace Tillmora.Desktop;

/// <summary>
/// Tuning for Mesa's software renderer (llvmpipe), used where there is no graphics card (virtual
/// displays, CI). By default it rasterises on one thread per core, and for a window this small the
/// threads cost more in hand-overs than they save: measured on a 540 x 960 window, an empty frame
/// loop takes a third of a core with 15 threads and a seventh with one. Two threads keep windows up to
/// full HD's size at full rate; a larger start window (1080 x 1920 and up) gets four, or the frames in
/// which a popup's dimming fades over it fall to 40 a second. The renderer reads the number once, when
/// the window opens. A value the user set is left alone; real GPUs ignore the variable.
/// </summary>
internal static partial class SoftwareGl
{
    public const string ThreadsVariable = "LP_NUM_THREADS";

    /// <summary>Windows of at least this many pixels get <see cref="LargeWindowThreads"/>.</summary>
    public const long LargeWindowPixels = 2_000_000;

    public const int WindowThreads = 2;
    public const int LargeWindowThreads = 4;

    /// <summary>The rasteriser threads for a window of this many pixels.</summary>
    public static int ThreadsFor(long pixels) => pixels >= LargeWindowPixels ? LargeWindowThreads : WindowThreads;

    public static void LimitThreads(long windowPixels)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ThreadsVariable)))
        {
            return;
        }

        // Mesa reads the C environment; .NET's own copy does not reach it on Linux
        _ = SetEnv(ThreadsVariable, ThreadsFor(windowPixels).ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
