using System.Runtime.InteropServices;

namespace Tillmora.Desktop;

/// <summary>
/// Tuning for Mesa's software renderer (llvmpipe), used where there is no graphics card (virtual
/// displays, CI). By default it rasterises on one thread per core, and for a window this small the
/// threads cost more in hand-overs than they save: measured on a 540 x 960 window, an empty frame
/// loop takes a third of a core with 15 threads and a seventh with one. Two threads keep larger
/// windows at full rate. A value the user set is left alone; real GPUs ignore the variable.
/// </summary>
internal static partial class SoftwareGl
{
    public const string ThreadsVariable = "LP_NUM_THREADS";
    public const string DefaultThreads = "2";

    public static void LimitThreads()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ThreadsVariable)))
        {
            return;
        }

        // Mesa reads the C environment; .NET's own copy does not reach it on Linux
        _ = SetEnv(ThreadsVariable, DefaultThreads, 0);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
