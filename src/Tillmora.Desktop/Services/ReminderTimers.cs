using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tillmora.Desktop.Services;

/// <summary>One reminder for a service manager to show at its time, with the game closed or not.</summary>
/// <param name="Id">The reminder's identifier (one per kind).</param>
/// <param name="FireUtc">When it is shown.</param>
/// <param name="AppName">The name the notification is shown under.</param>
/// <param name="Title">Its title.</param>
/// <param name="Body">Its text, as the notification server takes it.</param>
/// <param name="ShownIdFile">Where the notification server's id of the reminder shown is kept, so the next one of the kind replaces it.</param>
public sealed record ReminderJob(int Id, DateTime FireUtc, string AppName, string Title, string Body, string ShownIdFile);

/// <summary>A service manager of the session that can run a job at a time of day, even after the game has closed.</summary>
public interface IReminderTimers
{
    /// <summary>Whether the session has one (asked once).</summary>
    bool Available { get; }

    /// <summary>Hands a reminder over, replacing the one under its identifier.</summary>
    void Arm(ReminderJob job);

    void Disarm(int id);

    void DisarmAll();
}

/// <summary>No service manager: reminders fire only while the game runs.</summary>
public sealed class NoReminderTimers : IReminderTimers
{
    public bool Available => false;

    public void Arm(ReminderJob job)
    {
    }

    public void Disarm(int id)
    {
    }

    public void DisarmAll()
    {
    }
}

/// <summary>
/// Reminders as transient systemd user timers: each becomes the unit "tillmora-reminder-FARM-ID"
/// (FARM names the data folder, so two farms of one user never touch each other's reminders) that runs
/// notify-send at its calendar time. Every program is started with its arguments as a list, never as a
/// line for a shell; the small script the timer runs is fixed text, and the reminder's title and text
/// reach it as arguments.
/// </summary>
public sealed class SystemdUserTimers : IReminderTimers
{
    /// <summary>
    /// What the timer runs, by /bin/sh with the arguments: the file with the id of the reminder of this
    /// kind shown last, the app name, the title and the text. It replaces that notification (so one of
    /// each kind shows at a time) and keeps the id the server gives the new one.
    /// </summary>
    public const string ShowScript =
        "id=$(cat -- \"$1\" 2>/dev/null); case $id in ''|*[!0-9]*) id=0;; esac; " +
        "new=$(notify-send --app-name=\"$2\" --print-id --replace-id=\"$id\" -- \"$3\" \"$4\") || exit 1; " +
        "case $new in ''|*[!0-9]*) exit 0;; esac; printf '%s\\n' \"$new\" > \"$1\"";

    public const string UnitPrefix = "tillmora-reminder-";

    private readonly string farm;
    private readonly Func<string, string?> environment;
    private readonly Action<string> log;
    private readonly string systemdRun;
    private readonly string systemctl;
    private bool? available;

    public SystemdUserTimers(string dataFolder, Func<string, string?> environment, Action<string> log, string systemdRun = "systemd-run", string systemctl = "systemctl")
    {
        farm = FarmName(dataFolder);
        this.environment = environment;
        this.log = log;
        this.systemdRun = systemdRun;
        this.systemctl = systemctl;
    }

    public bool Available => available ??= Run(systemctl, ["--user", "show-environment"]).Code == 0;

    /// <summary>The unit of a reminder (without its ".timer" or ".service").</summary>
    public string UnitName(int id) => UnitPrefix + farm + "-" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The arguments of systemd-run for a reminder.</summary>
    public IReadOnlyList<string> ArmArguments(ReminderJob job)
    {
        var args = new List<string>
        {
            "--user", "--quiet", "--collect",
            "--unit=" + UnitName(job.Id),
            "--on-calendar=" + Calendar(job.FireUtc),
            "--timer-property=AccuracySec=1s",
            "--description=Tillmora reminder",
        };

        // the job runs under the session's service manager: it is told which bus the game's session uses
        if (environment("DBUS_SESSION_BUS_ADDRESS") is { Length: > 0 } bus)
        {
            args.Add("--setenv=DBUS_SESSION_BUS_ADDRESS=" + bus);
        }

        args.AddRange(["--", "/bin/sh", "-c", ShowScript, "tillmora-reminder", job.ShownIdFile, job.AppName, job.Title, job.Body]);
        return args;
    }

    public void Arm(ReminderJob job)
    {
        Disarm(job.Id);
        var (code, output) = Run(systemdRun, ArmArguments(job));
        if (code != 0)
        {
            log($"notifications: the reminder #{job.Id} could not be handed to systemd ({Short(output)}); it fires only while the game runs");
            throw new InvalidOperationException(output);
        }
    }

    public void Disarm(int id)
    {
        var unit = UnitName(id);
        Run(systemctl, ["--user", "stop", unit + ".timer"]);

        // a job that failed stays behind under its name, which the next reminder of the kind needs
        Run(systemctl, ["--user", "reset-failed", unit + ".timer", unit + ".service"]);
    }

    public void DisarmAll() => Run(systemctl, ["--user", "stop", UnitPrefix + farm + "-*.timer"]);

    /// <summary>A time as systemd's calendar takes it, in UTC to the second.</summary>
    public static string Calendar(DateTime utc)
    {
        var t = utc.Kind == DateTimeKind.Utc ? utc : utc.ToUniversalTime();

        // a reminder never fires early: a fraction of a second goes to the next second
        if (t.Ticks % TimeSpan.TicksPerSecond != 0)
        {
            t = t.AddTicks(TimeSpan.TicksPerSecond - (t.Ticks % TimeSpan.TicksPerSecond));
        }

        return t.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC";
    }

    /// <summary>Eight letters that name a data folder.</summary>
    public static string FarmName(string dataFolder)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataFolder)));
        return Convert.ToHexString(hash, 0, 4).ToLowerInvariant();
    }

    private static string Short(string text)
    {
        var line = text.Trim().ReplaceLineEndings(" ");
        return line.Length > 200 ? line[..200] + "..." : line;
    }

    private static (int Code, string Output) Run(string program, IReadOnlyList<string> args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        try
        {
            using var p = Process.Start(psi);
            if (p is null)
            {
                return (-1, program + " did not start");
            }

            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(5000))
            {
                p.Kill(entireProcessTree: true);
                return (-1, program + " did not answer");
            }

            return (p.ExitCode, output.Result + error.Result);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return (-1, ex.Message);
        }
    }
}
