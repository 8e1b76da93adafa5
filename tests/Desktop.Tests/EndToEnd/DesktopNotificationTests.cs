/*
 * Runs DesktopNotifications against a NotificationServer made for each test. With NoReminderTimers
 * the running game shows reminders itself; with SystemdUserTimers two scripts take the place of
 * the service manager and note their arguments in a calls file, where an --end-- line closes each
 * timer's arguments, so counting those lines counts the timers set. Scheduling and cancelling
 * finish in the background, so the tests call WaitIdle or poll with Until before they check what
 * is displayed, logged or called.
 */
using Tillmora.Desktop.Services;
using Tillmora.Engine.Platform;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>
/// The desktop's reminders against a real notification server (dunst on a private session bus): what
/// is pushed arrives with its title and text, the next push of the kind replaces it, and switching off
/// removes it; both while the game runs (its own timer) and through the service manager's timers
/// (systemd-run and systemctl stood in for by small scripts that run the job at once).
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class DesktopNotificationTests(VirtualDisplay display) : WindowTestBase(display, "notify")
{
    private static readonly NotificationChannel Channel = new("tillmora_notification", "Tillmora", "Tillmora Notifications");

    private readonly List<string> log = new();

    /// <summary>
    /// Registers the channel and waits for the start-up work to finish, so a test can read Usable,
    /// the log and the calls file straight away. Log lines can come from another thread, hence the
    /// lock around the list.
    /// </summary>
    private DesktopNotifications Start(NotificationServer server, IReminderTimers timers)
    {
        var n = new DesktopNotifications(Path.Combine(Temp, "data"), new SystemClock(), line => { lock (log) { log.Add(line); } }, server.Environment, timers);
        n.RegisterChannel(Channel);
        Assert.True(n.WaitIdle(TimeSpan.FromSeconds(10)));
        return n;
    }

    /// <summary>
    /// The due time is counted from now in UTC; zero seconds makes the reminder due at once.
    /// </summary>
    private static ScheduledNotification Reminder(int id, string title, string text, double inSeconds) =>
        new(id, title, text, DateTime.UtcNow.AddSeconds(inSeconds), Channel.Id);

    [NotificationFact]
    public void While_the_game_runs_a_reminder_arrives_the_next_of_its_kind_replaces_it_and_switching_off_removes_it()
    {
        using var server = new NotificationServer(Display.Get());
        using var n = Start(server, new NoReminderTimers());
        Assert.True(n.Usable);
        Assert.False(n.FiresWhenClosed);
        Assert.Contains(log, l => l.Contains("reminders fire only while the game runs", StringComparison.Ordinal));

        n.Schedule(Reminder(1, "Your farm misses you", "The crops of Tillmora are waiting for you.", 0.5));
        NotificationServer.Until(() => server.Displayed == 1, "the first reminder shows");
        // The id of the reminder on show is kept in a file for its kind. Finding the same id after
        // the second push tells a replacement from a new notification.
        var firstId = File.ReadAllText(n.ShownIdFile(1)).Trim();

        // the next of the kind, without cancelling: it takes the place of the one shown
        n.Schedule(Reminder(1, "Come back", "Your plots are full.", 0.2));
        NotificationServer.Until(() => File.ReadAllText(n.ShownIdFile(1)).Trim() == firstId && server.Displayed == 1 && n.WaitIdle(TimeSpan.FromSeconds(5)), "the second replaces it");
        // The wait above can already be met while the first reminder is still on show. The second
        // is due after 0.2 seconds, so this pause gives it time to arrive; a count still at 1 then
        // means it took the first one's place.
        Thread.Sleep(1500);
        Assert.Equal(1, server.Displayed);

        // another kind shows beside it; a reminder not due yet shows nothing
        n.Schedule(Reminder(5, "The rain has stopped", "Bring the rain back to double your profit.", 0.2));
        n.Schedule(Reminder(3, "Spin the wheel", "The lucky wheel is ready.", 3600));
        NotificationServer.Until(() => server.Displayed == 2, "the rain reminder shows");

        n.CancelAll();
        Assert.True(n.WaitIdle(TimeSpan.FromSeconds(10)));
        NotificationServer.Until(() => server.Displayed == 0, "switching off removes them");
        // Read once everything has been closed. The first reminder must be absent because its
        // replacement took over its entry, and the wheel's because it was cancelled an hour before
        // it was due.
        var history = server.History();
        Assert.Contains(("Come back", "Your plots are full.", "Tillmora"), history);
        Assert.Contains(("The rain has stopped", "Bring the rain back to double your profit.", "Tillmora"), history);
        Assert.DoesNotContain(history, h => h.Summary == "Your farm misses you");
        Assert.DoesNotContain(history, h => h.Summary == "Spin the wheel");
    }

    [NotificationFact]
    public void Through_the_service_manager_each_reminder_becomes_a_timer_whose_job_shows_and_replaces_it()
    {
        using var server = new NotificationServer(Display.Get());
        var (systemdRun, systemctl, calls) = FakeServiceManager();
        var data = Path.Combine(Temp, "data");
        var timers = new SystemdUserTimers(data, server.Environment, l => log.Add(l), systemdRun, systemctl);
        using var n = Start(server, timers);
        Assert.True(n.FiresWhenClosed);
        var unit = timers.UnitName(2);
        // Start alone has caused this call, before anything is scheduled: the timers left from an
        // earlier run are stopped by a pattern that carries the name made from the data folder.
        Assert.Contains($"systemctl --user stop {SystemdUserTimers.UnitPrefix}{SystemdUserTimers.FarmName(data)}-*.timer", File.ReadAllLines(calls));

        // a title a shell would take apart arrives as it is: it travels as an argument, never as a command line
        const string title = "A new daily reward; $(touch hacked) 'quoted' \"twice\"";
        // Fourteen hours ahead, yet the reminder shows at once because the script doesn't wait for
        // the calendar time. The due time is therefore checked through the --on-calendar argument
        // instead.
        var fire = DateTime.UtcNow.AddHours(14);
        n.Schedule(new ScheduledNotification(2, title, "Today's reward is ready. Open Tillmora to claim it!", fire, Channel.Id));
        NotificationServer.Until(() => server.Displayed == 1, "the timer's job shows the reminder");
        var args = File.ReadAllLines(calls);
        Assert.Contains("--unit=" + unit, args);
        Assert.Contains("--on-calendar=" + SystemdUserTimers.Calendar(fire), args);
        // The script writes one argument per line and this compares whole lines, so it passes only
        // if the title came through as a single, unchanged argument.
        Assert.Contains(title, args);
        Assert.Contains("--setenv=DBUS_SESSION_BUS_ADDRESS=" + server.Address, args);
        // A file named hacked would exist only if a shell had run the command inside the title.
        Assert.False(File.Exists(Path.Combine(Temp, "hacked")) || File.Exists("hacked"));

        // the next push of the kind stops the old timer and its job replaces the one shown
        n.Schedule(new ScheduledNotification(2, "A new daily reward", "Claim it!", fire.AddDays(1), Channel.Id));
        Assert.True(n.WaitIdle(TimeSpan.FromSeconds(10)));
        NotificationServer.Until(() => File.ReadAllLines(calls).Count(l => l == "--end--") == 2, "the second timer");
        // The script writes --end-- before it runs the job, so the second such line proves only
        // that the timer was set. The pause lets the job show its reminder before the count is
        // read.
        Thread.Sleep(1000);
        Assert.Equal(1, server.Displayed);
        Assert.Contains($"systemctl --user stop {unit}.timer", File.ReadAllLines(calls));

        n.CancelAll();
        Assert.True(n.WaitIdle(TimeSpan.FromSeconds(10)));
        NotificationServer.Until(() => server.Displayed == 0, "switching off removes it");
        Assert.Equal(("A new daily reward", "Claim it!", "Tillmora"), server.History()[0]);
    }

    [NotificationFact]
    public void Without_a_session_bus_or_a_notification_server_the_game_runs_on_and_says_so_once()
    {
        // An environment that answers null to each name offers no bus address. The calls below
        // must still return without throwing, and together they may log only one line.
        using (var n = new DesktopNotifications(Path.Combine(Temp, "a"), new SystemClock(), log.Add, _ => null, new NoReminderTimers()))
        {
            n.RegisterChannel(Channel);
            n.Schedule(Reminder(1, "t", "b", 0));
            n.Cancel(1);
            n.CancelAll();
            Assert.True(n.WaitIdle(TimeSpan.FromSeconds(10)));
            Assert.False(n.Usable);
        }

        Assert.Single(log);
        Assert.Contains("no D-Bus session", log[0], StringComparison.Ordinal);

        log.Clear();
        // Here the bus exists but nothing on it serves notifications, so Usable turns false for
        // another reason and with another message.
        using var bus = new NotificationServer(Display.Get(), withServer: false);
        using (var n = Start(bus, new NoReminderTimers()))
        {
            n.Schedule(Reminder(1, "t", "b", 0));
            Assert.True(n.WaitIdle(TimeSpan.FromSeconds(10)));
            Assert.False(n.Usable);
        }

        Assert.Single(log);
        Assert.Contains("no desktop notification service answers", log[0], StringComparison.Ordinal);
    }

    [NotificationFact]
    public void A_reminder_not_due_when_the_game_starts_again_is_kept_by_the_game_and_handed_back_when_it_closes()
    {
        using var server = new NotificationServer(Display.Get());
        var (systemdRun, systemctl, calls) = FakeServiceManager();
        var data = Path.Combine(Temp, "data");
        var fire = DateTime.UtcNow.AddHours(20);
        // Disposed before the second start, as when the game is closed with its timer still
        // pending.
        using (var first = Start(server, new SystemdUserTimers(data, server.Environment, log.Add, systemdRun, systemctl)))
        {
            first.Schedule(new ScheduledNotification(2, "A new daily reward", "Claim it!", fire, Channel.Id));
            Assert.True(first.WaitIdle(TimeSpan.FromSeconds(10)));
        }

        var timers = new SystemdUserTimers(data, server.Environment, log.Add, systemdRun, systemctl);
        var again = Start(server, timers);
        var stopAll = $"systemctl --user stop {SystemdUserTimers.UnitPrefix}{SystemdUserTimers.FarmName(data)}-*.timer";
        // One stop for each of the two starts: a starting game takes the pending reminders over
        // from the service manager.
        Assert.Equal(2, File.ReadAllLines(calls).Count(l => l == stopAll));
        // Still one timer: neither closing the first game nor starting the second has set another.
        Assert.Equal(1, File.ReadAllLines(calls).Count(l => l == "--end--"));

        // Closing hands the reminder back: a second timer with the same unit name and the same due
        // time, so each count below goes from one to two.
        again.Dispose();
        var lines = File.ReadAllLines(calls);
        Assert.Equal(2, lines.Count(l => l == "--end--"));
        Assert.Equal(2, lines.Count(l => l == "--on-calendar=" + SystemdUserTimers.Calendar(fire)));
        Assert.Equal(2, lines.Count(l => l == "--unit=" + timers.UnitName(2)));
    }

    /// <summary>systemctl answering for a user manager, and systemd-run noting its arguments and running the job at once.</summary>
    private (string SystemdRun, string Systemctl, string Calls) FakeServiceManager()
    {
        var bin = Path.Combine(Temp, "bin");
        Directory.CreateDirectory(bin);
        var calls = Path.Combine(Temp, "calls.log");
        // "$*" joins the arguments into one line per call, which lets the tests compare whole
        // commands; exit 0 reports success each time.
        var systemctl = Script(bin, "systemctl", $"printf '%s\\n' \"systemctl $*\" >> '{calls}'\nexit 0\n");
        // Notes the arguments, then walks through the options, exporting each --setenv value,
        // until "--"; what follows is run as the job. For example, "--unit=u --setenv=A=b -- show
        // x" exports A=b and runs "show x". The doubled dollar sign of the raw string leaves the
        // shell's single braces alone and fills in only the calls path.
        var systemdRun = Script(bin, "systemd-run", $$"""
            for a in "$@"; do printf '%s\n' "$a"; done >> '{{calls}}'
            printf '%s\n' '--end--' >> '{{calls}}'
            while [ $# -gt 0 ]; do
              case "$1" in
                --setenv=*) export "${1#--setenv=}" ;;
                --) shift; break ;;
              esac
              shift
            done
            "$@"
            """);
        return (systemdRun, systemctl, calls);
    }

    private static string Script(string folder, string name, string body)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, "#!/bin/sh\n" + body);
        // The script needs its execute bit to be started by path, and SetUnixFileMode is not
        // supported on Windows.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return path;
    }
}
