/*
 * Runs outside programs and reads figures from them for the measuring code. Child holds a
 * long-running program with its timed output, and asks ProcFs for its CPU time and memory by
 * process id. Run starts short tools, waits for them and turns a failure into an exception; Child
 * sends signals through it. XDisplay names the X display to draw on and ends the server only if it
 * started it. Child and XDisplay own processes, so they must be disposed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tillmora.Measure;

/// <summary>A program under measurement: its output lines as they come, with the time each arrived.</summary>
internal sealed class Child : IDisposable
{
    private readonly Process process;
    /// <summary>
    /// Shared by the two output handlers, which run on other threads, and the readers, so access
    /// goes through a lock on the list itself.
    /// </summary>
    private readonly List<(double At, string Line)> lines = new();
    /// <summary>
    /// Starts when the Child is built, just after Process.Start returns; arrival times and
    /// deadlines are measured on it.
    /// </summary>
    private readonly Stopwatch clock = Stopwatch.StartNew();

    private Child(Process process) => this.process = process;

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    /// <summary>Seconds since the program was started.</summary>
    public double Elapsed => clock.Elapsed.TotalSeconds;

    public static Child Start(string program, IEnumerable<string> args, IDictionary<string, string> env)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        foreach (var (k, v) in env)
        {
            psi.Environment[k] = v;
        }

        var p = Process.Start(psi) ?? throw new InvalidOperationException($"{program} did not start");
        var c = new Child(p);
        // Attached before the Begin calls below, so no early line is missed. A null Data marks the
        // end of the stream and isn't a line.
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (c.lines)
                {
                    c.lines.Add((c.clock.Elapsed.TotalSeconds, e.Data));
                }
            }
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (c.lines)
                {
                    c.lines.Add((c.clock.Elapsed.TotalSeconds, "stderr: " + e.Data));
                }
            }
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return c;
    }

    /// <summary>
    /// A copy made under the lock, so callers can go through it while new lines arrive.
    /// </summary>
    public List<(double At, string Line)> Lines
    {
        get
        {
            lock (lines)
            {
                return lines.ToList();
            }
        }
    }

    public string Output => string.Join("\n", Lines.Select(l => l.Line));

    /// <summary>Waits for a line containing a text; returns when it arrived (seconds since start).</summary>
    public double WaitFor(string text, double timeoutSeconds = 60, int skip = 0)
    {
        var deadline = clock.Elapsed.TotalSeconds + timeoutSeconds;
        while (clock.Elapsed.TotalSeconds < deadline)
        {
            // Each pass searches from the first line, so one that came before the call counts too;
            // skip 1 picks the second match. With no match, the default tuple has a null Line.
            var found = Lines.Where(l => l.Line.Contains(text, StringComparison.Ordinal)).Skip(skip).FirstOrDefault();
            if (found.Line is not null)
            {
                return found.At;
            }

            // A program that has ended stops the wait before the deadline; the exception then
            // carries the output so far.
            if (process.HasExited)
            {
                break;
            }

            Thread.Sleep(20);
        }

        throw new TimeoutException($"no line with '{text}' within {timeoutSeconds} s\n{Output}");
    }

    /// <summary>CPU seconds the process (all its threads) has used.</summary>
    public double CpuSeconds() => ProcFs.CpuSeconds(process.Id);

    public long ResidentBytes() => ProcFs.ResidentBytes(process.Id);

    /// <summary>
    /// Signal("TERM") runs kill -TERM with the process id; Run.Tool throws if kill reports failure.
    /// </summary>
    public void Signal(string signal) => Run.Tool("kill", "-" + signal, process.Id.ToString(CultureInfo.InvariantCulture));

    public bool WaitExit(double seconds) => process.WaitForExit(TimeSpan.FromSeconds(seconds));

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }

        process.Dispose();
    }
}

internal static class ProcFs
{
    /// <summary>
    /// Clock ticks in a second, the unit of the two times in the stat file: 150 + 50 ticks give 2
    /// seconds.
    /// </summary>
    private static readonly double Tick = 100.0;

    public static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");

        // fields after the command name, which is in parentheses and may hold spaces
        var rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // The split starts at the third field, the state, so index 11 is field 14, user time, and
        // index 12 is field 15, kernel time.
        var utime = long.Parse(rest[11], CultureInfo.InvariantCulture);
        var stime = long.Parse(rest[12], CultureInfo.InvariantCulture);
        return (utime + stime) / Tick;
    }

    public static long ResidentBytes(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                // The line gives the size in kB of 1024 bytes: "VmRSS: 2048 kB" gives 2097152.
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
            }
        }

        return 0;
    }
}

internal static class Run
{
    public static string Tool(string program, params string[] args) => ToolOn(null, program, args);

    public static string ToolOn(string? display, string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        if (display is not null)
        {
            psi.Environment["DISPLAY"] = display;
        }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{program} did not start");
        // Both streams are read while the tool runs; otherwise a full pipe would block it until
        // the time limit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not end");
        }

        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({p.ExitCode}): {errors.Result}");
        }

        return output.Result;
    }

    public static bool Exists(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, program)));
}

/// <summary>An X display: the one in DISPLAY, or a private Xvfb started for the run.</summary>
internal sealed class XDisplay : IDisposable
{
    private readonly Process? xvfb;

    private XDisplay(string name, Process? xvfb)
    {
        Name = name;
        this.xvfb = xvfb;
    }

    public string Name { get; }

    public static XDisplay Open()
    {
        // A display the user already has wins, and with a null process Dispose leaves it running.
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d)
        {
            return new XDisplay(d, null);
        }

        for (var n = 90; n < 120; n++)
        {
            // A lock file marks a number as taken: with :90 locked, :91 is tried next.
            if (File.Exists($"/tmp/.X{n}-lock"))
            {
                continue;
            }

            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "2048x2048x24", "-nolisten", "tcp" })
            {
                psi.ArgumentList.Add(a);
            }

            var p = Process.Start(psi)!;
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // The socket appears once the server takes connections. A server that exits instead,
            // say because another took the number first, sends the loop on to the next one.
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                Thread.Sleep(50);
            }

            if (!p.HasExited)
            {
                Thread.Sleep(200);
                return new XDisplay($":{n}", p);
            }
        }

        throw new InvalidOperationException("no X display: set DISPLAY or install Xvfb");
    }

    public void Dispose()
    {
        if (xvfb is { HasExited: false })
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
    }
}

internal static class Stats
{
    public static double Median(IEnumerable<double> values)
    {
        // Sorted first: 3, 1, 2 gives 2, and 4, 1, 3, 2 gives the mean of 2 and 3, 2.5. No samples
        // give NaN, which F prints as a dash.
        var v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0)
        {
            return double.NaN;
        }

        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[(v.Length / 2) - 1] + v[v.Length / 2]) / 2;
    }

    public static string F(double v, string format = "0.00") => double.IsNaN(v) ? "-" : v.ToString(format, CultureInfo.InvariantCulture);
}
