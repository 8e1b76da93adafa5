/*
 * Checks which lines DesktopLog puts in its file and which on the writer it is given. xUnit builds
 * the class anew for each test case, so each one works in its own temporary folder, made by the
 * constructor and deleted by Dispose. The tests open a log in that folder, then find and measure
 * the file through the log's own name and size constants.
 */
using Tillmora.Desktop.Services;

namespace Tillmora.Desktop.Tests;

/// <summary>Standard output carries what the player asked for; everything else goes to the log file.</summary>
public sealed class DesktopLogTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tillmora-log-" + Guid.NewGuid().ToString("N"));

    public DesktopLogTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Log_lines_go_to_the_file_and_to_standard_output_only_with_the_trace(bool trace)
    {
        var output = new StringWriter();
        var log = new DesktopLog(output, echo: trace);
        // Written before OpenIn, this line is missing from the file, which must hold just two
        // lines, yet the trace still shows it.
        log.Write("before the folder is known");
        log.OpenIn(folder);
        log.Write("Ad Loaded: Android_Rewarded");
        log.Tell("screenshot written to shot.png");

        var file = File.ReadAllLines(Path.Combine(folder, DesktopLog.FileName));
        Assert.Equal(2, file.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z Ad Loaded: Android_Rewarded$", file[0]);
        Assert.EndsWith(" screenshot written to shot.png", file[1]);

        var shown = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        Assert.Equal(
            trace ? new[] { "before the folder is known", "Ad Loaded: Android_Rewarded", "screenshot written to shot.png" } : new[] { "screenshot written to shot.png" },
            shown);
    }

    [Fact]
    public void A_log_grown_past_its_limit_moves_aside_at_start()
    {
        var path = Path.Combine(folder, DesktopLog.FileName);
        // One byte per character and no byte order mark, so the file is exactly MaxBytes long:
        // reaching the limit is enough to move it.
        File.WriteAllText(path, new string('x', (int)DesktopLog.MaxBytes));
        var log = new DesktopLog(TextWriter.Null, echo: false);
        log.OpenIn(folder);
        log.Write("a new start");
        Assert.Equal(DesktopLog.MaxBytes, new FileInfo(path + ".1").Length);
        Assert.EndsWith("a new start", File.ReadAllText(path).Trim());
    }
}
