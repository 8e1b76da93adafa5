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
    /// <summary>Writes the report and returns its path, or null when even that failed.</summary>
    public static string? Write(string dataFolder, Exception error, DateTime utcNow, string version)
    {
        try
        {
            Directory.CreateDirectory(dataFolder);
            var stamp = utcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            var path = Path.Combine(dataFolder, $"crash-{stamp}.txt");
            var text = new StringBuilder()
                .Append("Tillmora ").Append(version).Append(" crashed at ").Append(utcNow.ToString("O", CultureInfo.InvariantCulture)).Append('\n')
                .Append("System: ").Append(RuntimeInformation.OSDescription).Append(" (").Append(RuntimeInformation.ProcessArchitecture).Append(")\n")
                .Append("Runtime: ").Append(RuntimeInformation.FrameworkDescription).Append("\n\n")
                .Append(error).Append('\n')
                .ToString();
            File.WriteAllText(path, text);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The short message the player sees instead of the game vanishing.</summary>
    public static string Message(string? reportPath) =>
        reportPath is null
            ? "Tillmora ran into a problem and has to close. Your farm is saved."
            : $"Tillmora ran into a problem and has to close. Your farm is saved.\nA report was written to {reportPath}";
}
