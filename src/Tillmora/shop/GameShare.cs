using System.Collections;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;
using Tillmora.Engine.Routines;
using Tillmora.Ui;

namespace Tillmora.Shop;

/// <summary>
/// Sharing the game: at the end of the frame a picture of the farm is written as "tillmora.png" to the
/// cache folder, and the platform's sharing gets it with the subject "Tillmora" and the invitation with
/// the store link. Used by the shop's share item (which pays for it once a day) and by the settings.
/// </summary>
public static class GameShare
{
    public const string Subject = "Tillmora";
    public const string Invitation = "Let's play Tillmora with us.";
    public const string PictureFile = "tillmora.png";

    /// <summary>The invitation text: the line above, a line break and the store link.</summary>
    public static string Text(IPreferences preferences) => Invitation + "\n" + ShareSettings.Read(preferences).StoreLink;

    /// <summary>Starts the share at the end of the frame; <paramref name="done"/> hears what became of it.</summary>
    public static void ShareLater(EngineHost host, Action<ShareOutcome>? done = null) =>
        host.PersistentRoot.StartRoutine(Share(host, done));

    private static IEnumerator Share(EngineHost host, Action<ShareOutcome>? done)
    {
        yield return Wait.EndOfFrame;
        var services = host.Services;
        var path = WritePicture(host);
        try
        {
            services.Share.Share(path, Subject, Text(services.Preferences), outcome => done?.Invoke(outcome));
        }
        catch (Exception ex)
        {
            services.Log($"share: the share sheet failed: {ex.Message}");
            done?.Invoke(new ShareOutcome(false, "The game could not be shared: " + ex.Message));
        }
    }

    /// <summary>
    /// The farm as the window shows it, without the popups over it, as "tillmora.png" in the cache;
    /// the path, or "" when the platform cannot take a picture or the file cannot be written.
    /// </summary>
    public static string WritePicture(EngineHost host)
    {
        if (host.Services.ScreenCapture is not { } capture)
        {
            return "";
        }

        byte[]? png;
        var screen = BaseScreen.Current;
        var hidden = new List<(Engine.Core.Node Node, float Alpha)>();
        try
        {
            if (screen is not null)
            {
                foreach (var popup in screen.CurrentPopups)
                {
                    hidden.Add((popup, popup.Alpha));
                }

                foreach (var panel in screen.CurrentPanels)
                {
                    hidden.Add((panel, panel.Alpha));
                }

                foreach (var (node, _) in hidden)
                {
                    node.Alpha = 0f;
                }
            }

            png = capture.CapturePng();
        }
        catch (Exception ex)
        {
            host.Services.Log($"share: the picture could not be taken: {ex.Message}");
            png = null;
        }
        finally
        {
            foreach (var (node, alpha) in hidden)
            {
                node.Alpha = alpha;
            }
        }

        if (png is not { Length: > 0 })
        {
            return "";
        }

        var path = Path.Combine(host.Services.App.CacheFolder, PictureFile);
        var temp = path + ".part";
        try
        {
            Directory.CreateDirectory(host.Services.App.CacheFolder);
            File.WriteAllBytes(temp, png);
            File.Move(temp, path, overwrite: true);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            host.Services.Log($"share: could not write {path}: {ex.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }

            return "";
        }
    }
}
