using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Tillmora.Desktop.Services;

/// <summary>
/// Crash reports on the desktop stay on this machine: an exception nothing caught is written, with the
/// version and the system, to a "crash-....txt" file in the data folder.
/// </summary>
public static class CrashReport
{
    /// <summary>
    /// Writes the report and returns its path, or null when even that failed. It is written under a
    /// temporary name first, so a full disk leaves no empty report behind.
    /// </summary>
    public static string? Write(string dataFolder, Exception error, DateTime utcNow, string version)
    {
        string? temp = null;
        try
        {
            Directory.CreateDirectory(dataFolder);
            var stamp = utcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            var path = Path.Combine(dataFolder, $"crash-{stamp}-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.txt");
            temp = path + ".tmp";
            var text = new StringBuilder()
                .Append("Tillmora ").Append(version).Append(" crashed at ").Append(utcNow.ToString("O", CultureInfo.InvariantCulture)).Append('\n')
                .Append("System: ").Append(RuntimeInformation.OSDescription).Append(" (").Append(RuntimeInformation.ProcessArchitecture).Append(")\n")
                .Append("Runtime: ").Append(RuntimeInformation.FrameworkDescription).Append("\n\n")
                .Append(error).Append('\n')
                .ToString();
            File.WriteAllText(temp, text);
            File.Move(temp, path, overwrite: false);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (temp is not null)
            {
                try
                {
                    File.Delete(temp);
                }
                catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
                {
                    // nothing more can be done on this disk
                }
            }

            return null;
        }
    }

    /// <summary>
    /// The short message the player sees instead of the game vanishing. It promises nothing about the
    /// farm, which is as the last write-out left it (and that may have failed too).
    /// </summary>
    public static string Message(string? reportPath) =>
        reportPath is null
            ? "Tillmora ran into a problem and has to close. No report could be written."
            : $"Tillmora ran into a problem and has to close.\nA report was written to {reportPath}";
}
