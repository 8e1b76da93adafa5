using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tillmora.Desktop;

/// <summary>
/// Keeps what native libraries print out of the player's terminal. raylib's own messages come through
/// its log callback and become log lines. The audio libraries below it (ALSA, PulseAudio, JACK) write
/// straight to the process's standard error, about thirty lines on a machine without a sound card: while
/// the audio device opens, standard error is pointed at a scratch file whose lines then go to the log.
/// </summary>
internal static unsafe partial class NativeOutput
{
    private const int StandardError = 2;

    private static Action<string>? sink;

    /// <summary>Sends raylib's messages (warnings and errors; it is told to keep quiet about the rest) to the log.</summary>
    public static void RouteRaylib(Action<string> log)
    {
        sink = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylibMessage);
    }

    /// <summary>
    /// Runs <paramref name="action"/> with the process's standard error going to a scratch file in
    /// <paramref name="folder"/>, then hands each line written there to <paramref name="log"/>. Where that
    /// cannot be arranged (not Linux, no writable folder) the action just runs.
    /// </summary>
    public static T Capture<T>(string folder, Action<string> log, Func<T> action)
    {
        if (!OperatingSystem.IsLinux())
        {
            return action();
        }

        var scratch = Path.Combine(folder, $"native-{Environment.ProcessId}.txt");
        int fd;
        try
        {
            fd = Open(scratch, 0x1 | 0x40 | 0x200, 0x180); // O_WRONLY | O_CREAT | O_TRUNC, 0600
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            fd = -1;
        }

        if (fd < 0)
        {
            return action();
        }

        var saved = Dup(StandardError);
        Dup2(fd, StandardError);
        T result;
        try
        {
            result = action();
        }
        finally
        {
            if (saved >= 0)
            {
                Dup2(saved, StandardError);
                Close(saved);
            }

            Close(fd);
        }

        try
        {
            foreach (var line in File.ReadAllLines(scratch))
            {
                if (line.Length > 0)
                {
                    log("audio: " + line);
                }
            }

            File.Delete(scratch);
        }
        catch (IOException)
        {
        }

        return result;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRaylibMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var buffer = stackalloc byte[1024];
            int n;
            try
            {
                n = VsnPrintf(buffer, 1024, text, args);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                // no C library under that name (Windows): the message's format is still worth keeping
                n = -1;
            }

            var message = n >= 0 ? Marshal.PtrToStringUTF8((nint)buffer) : Marshal.PtrToStringUTF8((nint)text);
            var tag = level switch
            {
                (int)TraceLogLevel.Error or (int)TraceLogLevel.Fatal => "ERROR",
                (int)TraceLogLevel.Warning => "WARNING",
                _ => "INFO",
            };
            sink?.Invoke($"raylib {tag}: {message}");
        }
        catch (Exception)
        {
            // an exception must not cross back into native code
        }
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
