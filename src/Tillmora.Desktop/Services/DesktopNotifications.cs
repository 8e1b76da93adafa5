using System.Collections.Concurrent;
using System.Globalization;
using Tillmora.Engine.Platform;
using Tmds.DBus.Protocol;

namespace Tillmora.Desktop.Services;

/// <summary>
/// The game's reminders on a Linux desktop, through the notification service of the session bus (the
/// freedesktop notifications interface). Each kind of reminder has one notification: a new one of the
/// kind replaces the one shown, and cancelling a kind closes it. Where the session has a service
/// manager with timers (systemd), each reminder is handed to it so that it fires after the game has
/// closed. When the game starts again the timers it left are cancelled; those not due yet are kept by
/// the game while it runs and handed back when it closes, so a reminder for tomorrow's reward is not
/// lost by playing today. Without a service manager, reminders fire only while the game runs. Without a session bus or a notification server the game runs on
/// without reminders and says so in one line.
///
/// Every call returns at once: the bus and the programs are driven from a thread of this service's
/// own, in the order the calls came.
/// </summary>
public sealed class DesktopNotifications : INotifications, IDisposable
{
    public const string Destination = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string Interface = "org.freedesktop.Notifications";

    /// <summary>The folder in the data folder that keeps the id of each kind's shown notification.</summary>
    public const string StateFolderName = "reminders";

    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    private readonly BlockingCollection<Action> work = new();
    private readonly Thread worker;
    private readonly Timer ticker;
    private readonly string stateFolder;
    private readonly IDeviceClock clock;
    private readonly Action<string> log;
    private readonly Func<string, string?> environment;
    private readonly IReminderTimers timers;

    // only the worker thread touches these
    private readonly Dictionary<int, ScheduledNotification> pending = new();
    private readonly Dictionary<int, ScheduledNotification> armed = new();
    private DBusConnection? bus;
    private bool unusable;
    private bool bodyMarkup;
    private bool showFailedSaid;
    private string appName = "Tillmora";

    public DesktopNotifications(string dataFolder, IDeviceClock clock, Action<string> log, Func<string, string?> environment, IReminderTimers? timers = null)
    {
        stateFolder = Path.Combine(dataFolder, StateFolderName);
        this.clock = clock;
        this.log = log;
        this.environment = environment;
        this.timers = timers ?? new SystemdUserTimers(dataFolder, environment, log);
        worker = new Thread(Work) { IsBackground = true, Name = "Tillmora notifications" };
        worker.Start();
        ticker = new Timer(_ => Post(FireDue), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
    }

    /// <summary>Whether reminders can be shown: a session bus with a notification server (known once the channel is registered).</summary>
    public bool Usable { get; private set; }

    /// <summary>Whether reminders are handed to the session's service manager (and so fire with the game closed).</summary>
    public bool FiresWhenClosed { get; private set; }

    public void RegisterChannel(NotificationChannel channel) => Post(() =>
    {
        appName = string.IsNullOrWhiteSpace(channel.Name) ? appName : channel.Name;
        if (!Connect())
        {
            return;
        }

        FiresWhenClosed = timers.Available;
        if (FiresWhenClosed)
        {
            // the game is back: the timers the last run left go, and the game keeps what they were for
            // until it closes again
            timers.DisarmAll();
            var now = clock.UtcNow;
            foreach (var left in ReadArmed())
            {
                if (left.FireTimeUtc > now && !pending.ContainsKey(left.Id))
                {
                    pending[left.Id] = left;
                }
            }

            armed.Clear();
            WriteArmed();
        }
        else
        {
            log("notifications: the session has no systemd user manager, so reminders fire only while the game runs");
        }
    });

    public void Schedule(ScheduledNotification notification) => Post(() =>
    {
        if (!Connect())
        {
            return;
        }

        pending.Remove(notification.Id);
        if (FiresWhenClosed && notification.FireTimeUtc > clock.UtcNow.AddSeconds(1))
        {
            try
            {
                Arm(notification);
                return;
            }
            catch (Exception ex) when (ex is InvalidOperationException or IOException or UnauthorizedAccessException)
            {
                // said in the log; the game keeps it while it runs instead
            }
        }

        pending[notification.Id] = notification;
        FireDue();
    });

    public void Cancel(int id) => Post(() =>
    {
        pending.Remove(id);
        if (!Connect())
        {
            return;
        }

        if (FiresWhenClosed)
        {
            timers.Disarm(id);
            if (armed.Remove(id))
            {
                WriteArmed();
            }
        }

        CloseShown(id);
    });

    public void CancelAll() => Post(() =>
    {
        pending.Clear();
        if (!Connect())
        {
            return;
        }

        if (FiresWhenClosed)
        {
            timers.DisarmAll();
            armed.Clear();
            WriteArmed();
        }

        if (Directory.Exists(stateFolder))
        {
            foreach (var file in Directory.EnumerateFiles(stateFolder, "*.shown"))
            {
                if (int.TryParse(Path.GetFileNameWithoutExtension(file), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                {
                    CloseShown(id);
                }
            }
        }
    });

    /// <summary>Waits until every call made so far has been carried out (tests, and the end of a run).</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        using var done = new ManualResetEventSlim();
        if (!Post(done.Set))
        {
            return true;
        }

        return done.Wait(timeout);
    }

    public void Dispose()
    {
        ticker.Dispose();

        // the game closes: what it kept for later goes to the service manager, to fire with the game closed
        Post(() =>
        {
            if (!FiresWhenClosed)
            {
                return;
            }

            var now = clock.UtcNow;
            foreach (var n in pending.Values.Where(n => n.FireTimeUtc > now.AddSeconds(1)).ToList())
            {
                try
                {
                    Arm(n);
                    pending.Remove(n.Id);
                }
                catch (Exception ex) when (ex is InvalidOperationException or IOException or UnauthorizedAccessException)
                {
                    // said in the log; it is lost with the game closed
                }
            }
        });
        WaitIdle(TimeSpan.FromSeconds(5));
        work.CompleteAdding();
        worker.Join(TimeSpan.FromSeconds(5));
        bus?.Dispose();
        work.Dispose();
    }

    /// <summary>The file with the server's id of the reminder of <paramref name="id"/> shown last.</summary>
    public string ShownIdFile(int id) => Path.Combine(stateFolder, id.ToString(CultureInfo.InvariantCulture) + ".shown");

    /// <summary>The text as the server shows it: servers that read markup get it with &amp;, &lt; and &gt; escaped.</summary>
    public string BodyText(string text) =>
        bodyMarkup ? text.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal).Replace(">", "&gt;", StringComparison.Ordinal) : text;

    private void Arm(ScheduledNotification n)
    {
        // the timer's job keeps the id of what it shows beside the game's own
        Directory.CreateDirectory(stateFolder);
        timers.Arm(new ReminderJob(n.Id, n.FireTimeUtc, appName, n.Title, BodyText(n.Text), ShownIdFile(n.Id)));
        armed[n.Id] = n;
        WriteArmed();
    }

    private string ArmedFile => Path.Combine(stateFolder, "armed.json");

    /// <summary>The reminders the last run handed to the service manager (none when the record is missing or damaged).</summary>
    private List<ScheduledNotification> ReadArmed()
    {
        try
        {
            if (!File.Exists(ArmedFile))
            {
                return [];
            }

            return System.Text.Json.JsonSerializer.Deserialize<List<ArmedReminder>>(File.ReadAllText(ArmedFile))?
                .Where(a => a.Title is not null && a.Text is not null)
                .Select(a => new ScheduledNotification(a.Id, a.Title!, a.Text!, DateTime.SpecifyKind(new DateTime(Math.Clamp(a.FireTicks, 0, DateTime.MaxValue.Ticks)), DateTimeKind.Utc), a.Channel ?? ""))
                .ToList() ?? [];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            log($"notifications: {ArmedFile} could not be read ({ex.Message}); the reminders of the last run are not kept");
            return [];
        }
    }

    private void WriteArmed()
    {
        try
        {
            Directory.CreateDirectory(stateFolder);
            var list = armed.Values.Select(n => new ArmedReminder(n.Id, n.Title, n.Text, n.FireTimeUtc.Ticks, n.ChannelId)).ToList();
            var temp = ArmedFile + ".tmp";
            File.WriteAllText(temp, System.Text.Json.JsonSerializer.Serialize(list));
            File.Move(temp, ArmedFile, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log($"notifications: {ex.Message}");
        }
    }

    private sealed record ArmedReminder(int Id, string? Title, string? Text, long FireTicks, string? Channel);

    private bool Post(Action action)
    {
        try
        {
            work.Add(action);
            return true;
        }
        catch (InvalidOperationException)
        {
            // disposed: the game is closing
            return false;
        }
    }

    private void Work()
    {
        foreach (var action in work.GetConsumingEnumerable())
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                // a reminder that cannot be shown never stops the game
                log($"notifications: {ex.Message}");
            }
        }
    }

    private void FireDue()
    {
        if (pending.Count == 0 || !Usable)
        {
            return;
        }

        var now = clock.UtcNow;
        foreach (var n in pending.Values.Where(n => n.FireTimeUtc <= now).ToList())
        {
            pending.Remove(n.Id);
            Show(n);
        }
    }

    /// <summary>Connects to the session bus and its notification server once; false when there is none (said once).</summary>
    private bool Connect()
    {
        if (Usable)
        {
            return true;
        }

        if (unusable)
        {
            return false;
        }

        var address = environment("DBUS_SESSION_BUS_ADDRESS");
        if (string.IsNullOrWhiteSpace(address))
        {
            return GiveUp("there is no D-Bus session (DBUS_SESSION_BUS_ADDRESS is not set)");
        }

        try
        {
            bus = new DBusConnection(address);
            bus.ConnectAsync().AsTask().WaitAsync(CallTimeout).GetAwaiter().GetResult();
            var server = Call(ServerInformation(), static (m, _) =>
            {
                var r = m.GetBodyReader();
                var name = r.ReadString();
                var vendor = r.ReadString();
                return name + " (" + vendor + ")";
            });
            var capabilities = Call(Capabilities(), static (m, _) => m.GetBodyReader().ReadArrayOfString());
            bodyMarkup = capabilities.Contains("body-markup", StringComparer.Ordinal);
            Usable = true;
            log($"notifications: shown by {server.Trim()}");
            return true;
        }
        catch (Exception ex) when (ex is DBusExceptionBase or TimeoutException or IOException or InvalidOperationException or ArgumentException or System.Net.Sockets.SocketException)
        {
            bus?.Dispose();
            bus = null;
            return GiveUp($"no desktop notification service answers on the session bus ({ex.Message.TrimEnd('.')})");
        }
    }

    private bool GiveUp(string why)
    {
        unusable = true;
        log($"notifications: {why}; the game runs without reminders");
        return false;
    }

    private void Show(ScheduledNotification n)
    {
        var file = ShownIdFile(n.Id);
        var replaces = ReadShownId(file);
        try
        {
            var id = Call(NotifyMessage(replaces, n.Title, BodyText(n.Text)), static (m, _) => m.GetBodyReader().ReadUInt32());
            WriteShownId(file, id);
        }
        catch (Exception ex) when (ex is DBusExceptionBase or TimeoutException or InvalidOperationException)
        {
            if (!showFailedSaid)
            {
                showFailedSaid = true;
                log($"notifications: the reminder '{n.Title}' could not be shown ({ex.Message.TrimEnd('.')})");
            }
        }
    }

    private void CloseShown(int id)
    {
        var file = ShownIdFile(id);
        var shown = ReadShownId(file);
        if (shown == 0)
        {
            return;
        }

        try
        {
            Call(CloseMessage(shown), static (_, _) => true);
        }
        catch (Exception ex) when (ex is DBusExceptionBase or TimeoutException or InvalidOperationException)
        {
            // gone already (closed by the player, or the server restarted)
        }

        try
        {
            File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // the next show of the kind replaces it anyway
        }
    }

    private static uint ReadShownId(string file)
    {
        try
        {
            return File.Exists(file) && uint.TryParse(File.ReadAllText(file).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    private void WriteShownId(string file, uint id)
    {
        try
        {
            Directory.CreateDirectory(stateFolder);
            var temp = file + ".tmp";
            File.WriteAllText(temp, id.ToString(CultureInfo.InvariantCulture) + "\n");
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log($"notifications: {ex.Message}");
        }
    }

    private T Call<T>(MessageBuffer message, MessageValueReader<T> reader) =>
        bus!.CallMethodAsync(message, reader, null).WaitAsync(CallTimeout).GetAwaiter().GetResult();

    private MessageBuffer ServerInformation()
    {
        using var writer = bus!.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Destination, path: ObjectPath, @interface: Interface, member: "GetServerInformation");
        return writer.CreateMessage();
    }

    private MessageBuffer Capabilities()
    {
        using var writer = bus!.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Destination, path: ObjectPath, @interface: Interface, member: "GetCapabilities");
        return writer.CreateMessage();
    }

    private MessageBuffer NotifyMessage(uint replaces, string title, string body)
    {
        using var writer = bus!.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Destination, path: ObjectPath, @interface: Interface, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(appName);
        writer.WriteUInt32(replaces);
        writer.WriteString(string.Empty);
        writer.WriteString(title);
        writer.WriteString(body);
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("urgency");
        writer.WriteVariantByte(1);
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    private MessageBuffer CloseMessage(uint id)
    {
        using var writer = bus!.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Destination, path: ObjectPath, @interface: Interface, member: "CloseNotification", signature: "u");
        writer.WriteUInt32(id);
        return writer.CreateMessage();
    }
}
