using System.Diagnostics;

namespace Tillmora.Desktop.Services;

/// <summary>
/// Opens a web address in the user's browser through the desktop's URL opener (xdg-open). Only http
/// and https addresses are opened, passed as one argument (never through a shell); the opener runs on
/// its own and the game does not wait for the browser.
/// </summary>
public static class UrlOpener
{
    public const string Opener = "xdg-open";

    /// <summary>Whether an address may be handed to the opener: an absolute http or https address.</summary>
    public static bool IsWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !address!.Any(char.IsControl);

    /// <summary>Starts the opener; false (and a line in the log) when the address is not a web address or nothing could open it.</summary>
    public static bool Open(string address, Action<string> log, string opener = Opener)
    {
        if (!IsWebAddress(address))
        {
            log($"store page: '{address}' is not a web address; nothing was opened");
            return false;
        }

        var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(address);
        try
        {
            var process = Process.Start(psi);
            if (process is null)
            {
                log($"store page: {opener} did not start; open {address} in a browser");
                return false;
            }

            // read and reap it in the background, so the frame loop never waits on the browser
            _ = Task.Run(async () =>
            {
                using (process)
                {
                    var output = process.StandardOutput.ReadToEndAsync();
                    var errors = await process.StandardError.ReadToEndAsync().ConfigureAwait(false);
                    await output.ConfigureAwait(false);
                    await process.WaitForExitAsync().ConfigureAwait(false);
                    if (process.ExitCode != 0)
                    {
                        log($"store page: {opener} could not open {address} ({errors.Trim()}, status {process.ExitCode})");
                    }
                }
            });
            log($"store page: {address} opened with {opener}");
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log($"store page: {opener} is not available ({ex.Message}); open {address} in a browser");
            return false;
        }
    }
}
