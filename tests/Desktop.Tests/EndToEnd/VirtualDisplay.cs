using System.Diagnostics;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>
/// The X display the window tests use: the one in DISPLAY, or an Xvfb started here on a free display
/// number (Xvfb picks it and reports it through -displayfd) and stopped when the tests end.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly object gate = new();
    private Process? xvfb;
    private string? display;

    /// <summary>The Xvfb screen's size and depth; a test of windows larger than the usual 1280 x 1024 starts its own.</summary>
    public string Screen { get; init; } = "1280x1024x24";

    public string Get()
    {
        lock (gate)
        {
            if (display is not null)
            {
                return display;
            }

            if (Tools.MissingForWindow() is { } why)
            {
                throw new InvalidOperationException($"The window tests cannot run: {why}.");
            }

            if (Tools.HasDisplay)
            {
                display = Environment.GetEnvironmentVariable("DISPLAY")!;
                return display;
            }

            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", Screen, "-nolisten", "tcp" })
            {
                psi.ArgumentList.Add(a);
            }

            xvfb = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.BeginErrorReadLine();
            var line = xvfb.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
            {
                Dispose();
                throw new InvalidOperationException("Xvfb did not report a display number within 15 s");
            }

            display = ":" + line.Result.Trim();
            return display;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (xvfb is { HasExited: false })
            {
                xvfb.Kill();
                xvfb.WaitForExit(5000);
            }

            xvfb?.Dispose();
            xvfb = null;
        }
    }
}
