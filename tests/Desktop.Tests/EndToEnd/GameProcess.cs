using System.Diagnostics;
using System.Text;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>The real game executable, started from the test's output folder.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder stdout = new();
    private readonly StringBuilder stderr = new();

    private GameProcess(Process process)
    {
        this.process = process;
    }

    /// <summary>
    /// Set to a release's launcher (an unpacked tillmora-VERSION-linux-x64/Tillmora.Desktop), the window
    /// tests play that build instead of the one beside the tests: the trimmed release through every journey.
    /// </summary>
    public const string ExecutableVariable = "TILLMORA_GAME_EXECUTABLE";

    public static GameProcess Start(IEnumerable<string> args, Action<IDictionary<string, string?>> environment)
    {
        if (Environment.GetEnvironmentVariable(ExecutableVariable) is { Length: > 0 } release)
        {
            return StartProgram(release, args, environment);
        }

        var dll = Path.Combine(AppContext.BaseDirectory, "Tillmora.Desktop.dll");
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        return StartProgram(host, args.Prepend(dll), environment);
    }

    /// <summary>Starts a program (a release's own launcher, or Wine with one) with its output read as the game's.</summary>
    public static GameProcess StartProgram(string program, IEnumerable<string> args, Action<IDictionary<string, string?>> environment)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        environment(psi.Environment);
        var proc = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        var g = new GameProcess(proc);
        proc.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (g.stdout)
                {
                    g.stdout.AppendLine(e.Data);
                }
            }
        };
        proc.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (g.stderr)
                {
                    g.stderr.AppendLine(e.Data);
                }
            }
        };
        proc.BeginOutputReadLine();
        proc.BeginErrorReadLine();
        return g;
    }

    /// <summary>
    /// Starts the game on an X display, never on Wayland; with no display, with neither set.
    /// <paramref name="environment"/> may change the environment further.
    /// </summary>
    public static GameProcess StartOn(string? display, IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null) =>
        Start(args, env =>
        {
            env.Remove("WAYLAND_DISPLAY");

            // a test's game never leaves reminders on the desktop session of whoever runs the tests
            env.Remove("DBUS_SESSION_BUS_ADDRESS");
            if (display is null)
            {
                env.Remove("DISPLAY");
            }
            else
            {
                env["DISPLAY"] = display;
            }

            environment?.Invoke(env);
        });

    public int Id => process.Id;

    public string Output
    {
        get
        {
            lock (stdout)
            {
                return stdout.ToString();
            }
        }
    }

    public string Errors
    {
        get
        {
            lock (stderr)
            {
                return stderr.ToString();
            }
        }
    }

    /// <summary>Waits for the game to end and returns its exit status; kills it after the timeout.</summary>
    public int Wait(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {timeout.TotalSeconds} s\nstdout:\n{Output}\nstderr:\n{Errors}");
        }

        process.WaitForExit();
        return process.ExitCode;
    }

    public bool HasExited => process.HasExited;

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);

            // the kill is only asked for: until the game has gone it still holds its data folder, and a
            // game started on that folder next would be turned away as a second one
            process.WaitForExit(10_000);
        }

        process.Dispose();
    }
}
