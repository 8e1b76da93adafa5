/*
 * Turns analytics calls into lines of text. LogEvent and SetUserProperty format a line and hand it
 * to Append, which checks the switch, rotates a full log and writes. The switch is held only in
 * memory and starts on, so a new instance collects until SetCollectionEnabled(false) is called.
 */
using System.Text;
using Tillmora.Engine.Platform;

namespace Tillmora.Desktop.Services;

/// <summary>
/// Analytics on the desktop: every event becomes a line in analytics.log in the data folder. Nothing
/// leaves the machine. When the log reaches <see cref="MaxBytes"/> it moves to analytics.log.1 (replacing
/// the older one) and a new log starts.
/// </summary>
public sealed class FileAnalytics : IAnalytics
{
    public const long MaxBytes = 256 * 1024;

    private readonly string path;
    private readonly IDeviceClock clock;
    private readonly Action<string> log;
    private bool enabled = true;

    public FileAnalytics(string dataFolder, IDeviceClock clock, Action<string> log)
    {
        path = Path.Combine(dataFolder, "analytics.log");
        this.clock = clock;
        this.log = log;
    }

    public string LogPath => path;

    public void CheckAndStart(Action<AnalyticsStartResult, string?> done) => done(AnalyticsStartResult.Available, null);

    public void SetCollectionEnabled(bool value)
    {
        enabled = value;
        // Forced because the flag is already false when collection is switched off, and Append
        // would drop the line.
        Append($"collection {(value ? "enabled" : "disabled")}", force: true);
    }

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null)
    {
        var sb = new StringBuilder("event ").Append(name);
        if (parameters is not null)
        {
            foreach (var kv in parameters)
            {
                // The invariant culture writes 1.5 as "1.5" in every locale; a null value leaves
                // nothing after the "=".
                sb.Append(' ').Append(kv.Key).Append('=').Append(Convert.ToString(kv.Value, System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        Append(sb.ToString());
    }

    public void SetUserProperty(string name, string value) => Append($"property {name}={value}");

    private void Append(string line, bool force = false)
    {
        if (!enabled && !force)
        {
            return;
        }

        try
        {
            // Checked before writing, so a log of 262,143 bytes still takes one whole line and
            // passes the limit; the next append moves it.
            if (File.Exists(path) && new FileInfo(path).Length >= MaxBytes)
            {
                File.Move(path, path + ".1", overwrite: true);
            }

            File.AppendAllText(path, $"{clock.UtcNow:O} {line}\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A failed move or write loses this line but does not reach the caller.
            log($"analytics: could not write {path}: {ex.Message}");
        }
    }
}
