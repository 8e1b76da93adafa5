using Tillmora.Engine.Platform;

namespace Tillmora.Desktop.Services;

/// <summary>
/// Sharing on the desktop, which has no share sheet: the picture is saved as a PNG into the player's
/// pictures folder, the text (the invitation with the store link) goes on the clipboard to paste
/// anywhere, and the outcome says both in a line the game shows.
/// </summary>
public sealed class PicturesShareSheet : IShareSheet
{
    public const string SavedName = "tillmora.png";

    private readonly IClipboard clipboard;
    private readonly Action<string> log;

    public PicturesShareSheet(string picturesFolder, IClipboard clipboard, Action<string> log)
    {
        Folder = picturesFolder;
        this.clipboard = clipboard;
        this.log = log;
    }

    public string Folder { get; }

    public void ShareFile(string path, string subject, string text, Action<bool>? done = null) =>
        Share(path, subject, text, outcome => done?.Invoke(outcome.Shared));

    public void Share(string path, string subject, string text, Action<ShareOutcome> done)
    {
        var (saved, problem) = SavePicture(path);
        var copied = false;
        try
        {
            clipboard.SetText(text);
            copied = true;
        }
        catch (Exception ex)
        {
            log($"share: the clipboard refused the text: {ex.Message}");
        }

        var picture = saved is not null ? $"Picture saved to {saved}." : $"The picture could not be saved: {problem}.";
        var invitation = copied
            ? "The invitation with the store link is on the clipboard: paste it to your friends."
            : "The invitation could not be put on the clipboard.";
        log($"share: '{subject}' picture {saved ?? "none (" + problem + ")"}; text {(copied ? "copied" : "not copied")}: {text.Replace('\n', ' ')}");
        done(new ShareOutcome(saved is not null || copied, picture + " " + invitation));
    }

    /// <summary>Opens the store page in the user's browser (http and https addresses only).</summary>
    public void OpenStorePage(string address) => UrlOpener.Open(address, log);

    /// <summary>Copies the picture into the pictures folder (through a temporary name, so no half file is left).</summary>
    private (string? Saved, string Problem) SavePicture(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            return (null, "no picture of the farm could be taken");
        }

        var target = Path.Combine(Folder, SavedName);
        var temp = target + ".part";
        try
        {
            Directory.CreateDirectory(Folder);
            File.Copy(path, temp, overwrite: true);
            File.Move(temp, target, overwrite: true);
            return (target, "");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
            }

            log($"share: could not save the picture in {Folder}: {ex.Message}");
            return (null, ex.Message.TrimEnd('.'));
        }
    }
}
