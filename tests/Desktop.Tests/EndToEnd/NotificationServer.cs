/*
 * Runs a throwaway D-Bus session for a test, so notifications go to a bus of the test's own rather
 * than the desktop's. The constructor writes a bus configuration into a temp folder, starts
 * dbus-daemon and reads the address it prints; dunst can only start after that, since it is given
 * the address in its environment. Clients get the same address through `Environment`, and what
 * dunst shows or remembers is read back through `Ctl`. `Dispose` ends the processes and removes
 * the folder. The attribute at the end decides whether such tests run on this machine.
 */
using System.Diagnostics;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>
/// A private session bus (a dbus-daemon of its own, which starts no services by itself) and, when asked,
/// the dunst notification server on it, drawing on the test's X display. dunstctl reads what it shows.
/// </summary>
public sealed class NotificationServer : IDisposable
{
    private readonly Process bus;
    /// <summary>
    /// Null when the caller asked for a bus without a server, and also while the constructor is
    /// still waiting for the bus address.
    /// </summary>
    private readonly Process? dunst;
    private readonly string folder;

    public NotificationServer(string display, bool withServer = true)
    {
        // The random name keeps buses of tests running side by side apart, as the socket lies in
        // this folder too.
        folder = Path.Combine(Path.GetTempPath(), "tillmora-bus-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var config = Path.Combine(folder, "session.conf");
        File.WriteAllText(config, $"""
            <busconfig>
              <type>session</type>
              <listen>unix:path={Path.Combine(folder, "bus")}</listen>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var psi = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // `--nofork` keeps the daemon as the process started here, so killing `bus` really ends
        // it; `--print-address=1` writes the address to descriptor 1, the redirected standard
        // output.
        foreach (var a in new[] { "--config-file=" + config, "--nofork", "--print-address=1" })
        {
            psi.ArgumentList.Add(a);
        }

        bus = Process.Start(psi) ?? throw new InvalidOperationException("dbus-daemon did not start");
        // Read asynchronously so that a daemon that prints nothing fails after 10 seconds instead
        // of blocking the test.
        var line = bus.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(line.Result))
        {
            // A constructor that throws hands the caller no object to dispose, so the bus and
            // folder are cleaned up here.
            Dispose();
            throw new InvalidOperationException("dbus-daemon gave no address");
        }

        Address = line.Result.Trim();
        Display = display;
        if (!withServer)
        {
            return;
        }

        var server = new ProcessStartInfo("dunst") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        server.Environment["DISPLAY"] = display;
        server.Environment["DBUS_SESSION_BUS_ADDRESS"] = Address;
        // Without a Wayland display in its environment, dunst has only the X display given above
        // to draw on.
        server.Environment.Remove("WAYLAND_DISPLAY");
        dunst = Process.Start(server) ?? throw new InvalidOperationException("dunst did not start");
        // The output is discarded, but it must be read: a full pipe would stall dunst.
        dunst.OutputDataReceived += (_, _) => { };
        dunst.ErrorDataReceived += (_, _) => { };
        dunst.BeginOutputReadLine();
        dunst.BeginErrorReadLine();
        // A started process has not necessarily claimed its name on the bus yet, so dunstctl is
        // asked until it exits with 0.
        Until(() => Ctl("count", "displayed").Code == 0, "dunst answers on the bus");
    }

    public string Address { get; }

    public string Display { get; }

    /// <summary>The environment a client of this bus sees.</summary>
    public string? Environment(string name) => name switch
    {
        "DBUS_SESSION_BUS_ADDRESS" => Address,
        "DISPLAY" => Display,
        _ => System.Environment.GetEnvironmentVariable(name),
    };

    /// <summary>How many notifications dunst shows now.</summary>
    public int Displayed => int.Parse(Ctl("count", "displayed").Out.Trim(), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The closed notifications dunst remembers, newest first: their summaries and bodies.</summary>
    public List<(string Summary, string Body, string App)> History()
    {
        var (_, json, _) = Ctl("history");
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        var list = new List<(string, string, string)>();
        // dunst wraps the history in an outer array, whose first element holds the notifications;
        // each field is itself an object with its value under "data".
        foreach (var n in doc.RootElement.GetProperty("data")[0].EnumerateArray())
        {
            list.Add((n.GetProperty("summary").GetProperty("data").GetString()!, n.GetProperty("body").GetProperty("data").GetString()!, n.GetProperty("appname").GetProperty("data").GetString()!));
        }

        return list;
    }

    /// <summary>
    /// Runs dunstctl against this bus. A call still running after 10 seconds is killed and reported
    /// as code -1 with empty output, so polling callers can treat it as a failed try.
    /// </summary>
    public (int Code, string Out, string Err) Ctl(params string[] args)
    {
        var psi = new ProcessStartInfo("dunstctl") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = Address;
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs; waiting for the exit first could deadlock
        // on a full pipe.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "", "dunstctl did not answer");
        }

        return (p.ExitCode, output.Result, error.Result);
    }

    /// <summary>Waits (up to 10 s) until the condition holds.</summary>
    public static void Until(Func<bool> condition, string what, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            // Checked only after a failed try, so the condition runs at least once, and a slow one
            // can overrun the limit.
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"waited {seconds} s for: {what}");
            }

            Thread.Sleep(50);
        }
    }

    public void Dispose()
    {
        // dunst goes first, as it is a client of the bus. The null entry of a bus without a server
        // fails the pattern below and is skipped.
        foreach (var p in new[] { dunst, bus })
        {
            if (p is { HasExited: false })
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit(5000);
            }

            p?.Dispose();
        }

        try
        {
            // A folder that cannot be deleted is left behind rather than failing a test that has
            // already finished.
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A test that needs dbus-daemon, dunst and notify-send (skipped without them, except in CI).</summary>
public sealed class NotificationFactAttribute : FactAttribute
{
    public NotificationFactAttribute()
    {
        // The window tools are checked first, then these four in order, and only the first gap is
        // named: with dunst and notify-send both absent the reason is "missing dunst; .ci/run
        // installs it".
        var missing = Tools.MissingForWindow()
            ?? (new[] { "dbus-daemon", "dunst", "dunstctl", "notify-send" }.FirstOrDefault(p => Tools.Find(p) is null) is { } tool ? $"missing {tool}; .ci/run installs it" : null);
        // In CI the test runs regardless, so a missing tool shows as a failure instead of a silent
        // skip.
        if (missing is not null && !Tools.InCi)
        {
            Skip = missing;
        }
    }
}
