using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Tillmora.Desktop;

/// <summary>
/// The Windows release is a window program, so starting it from the Start menu or Explorer opens no
/// console beside the game. Started from a command prompt it has none either, and --version, --help
/// and the log lines would go nowhere: so it joins the prompt's console and writes there. Output sent
/// to a file or a pipe is left where it goes.
/// </summary>
[SupportedOSPlatform("windows")]
internal static partial class WindowsConsole
{
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint AttachParentProcess = uint.MaxValue;
    private const uint FileTypeDisk = 1;
    private const uint FileTypePipe = 3;
    private const uint GenericReadWrite = 0x80000000 | 0x40000000;
    private const uint ShareReadWrite = 1 | 2;
    private const uint OpenExisting = 3;

    public static void AttachToParent()
    {
        if ((Redirected(StdOutput) && Redirected(StdError)) || !AttachConsole(AttachParentProcess))
        {
            return;
        }

        var console = CreateFile("CONOUT$", GenericReadWrite, ShareReadWrite, 0, OpenExisting, 0, 0);
        if (console is 0 or -1)
        {
            return;
        }

        foreach (var which in new[] { StdOutput, StdError })
        {
            if (!Redirected(which))
            {
                SetStdHandle(which, console);
            }
        }
    }

    private static bool Redirected(int which)
    {
        var handle = GetStdHandle(which);
        return handle is not (0 or -1) && GetFileType(handle) is FileTypeDisk or FileTypePipe;
    }

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(nint handle);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll", EntryPoint = "CreateFileW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFile(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
