/*
 * Exercises the choice of the pictures folder, then the share sheet that saves a picture there and
 * puts the text on a clipboard. PicturesFolder.Resolve takes its environment and its file reader
 * as functions, so those cases touch no real home folder. The share tests work on real files under
 * a uniquely named temporary folder, deleted in a finally block, and pass in either a
 * MemoryClipboard or one that throws. Results come back through a callback that the tests read as
 * soon as Share returns, so they need it to have run by then.
 */
using Tillmora.Desktop.Services;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;

namespace Tillmora.Desktop.Tests;

/// <summary>Sharing on the desktop: the picture into the player's pictures folder, the invitation onto the clipboard.</summary>
public class DesktopShareTests
{
    /// <summary>
    /// The arguments are the XDG_PICTURES_DIR variable, XDG_CONFIG_HOME, the text of user-dirs.dirs
    /// (null when there is no file) and the folder expected. An absolute variable wins over the
    /// file, a relative one is ignored. In the file $HOME is expanded, commented lines and other
    /// keys are skipped, leading spaces are allowed and a trailing slash is dropped, so
    /// "/srv/pics/" gives /srv/pics. A relative value there, or none at all, falls back to Pictures
    /// under HOME.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "/home/ann/Pictures")]
    [InlineData("/media/photos", null, null, "/media/photos")]
    [InlineData("relative/photos", null, null, "/home/ann/Pictures")]
    [InlineData(null, null, "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/ann/Bilder")]
    [InlineData(null, null, "# XDG_PICTURES_DIR=\"$HOME/Old\"\nXDG_MUSIC_DIR=\"$HOME/Music\"\n  XDG_PICTURES_DIR=\"/srv/pics/\"\n", "/srv/pics")]
    [InlineData(null, null, "XDG_PICTURES_DIR=\"$HOME\"\n", "/home/ann")]
    [InlineData(null, null, "XDG_PICTURES_DIR=\"pics\"\n", "/home/ann/Pictures")]
    [InlineData(null, "/etc/ann", "XDG_PICTURES_DIR=\"$HOME/Fotos\"\n", "/home/ann/Fotos")]
    [InlineData("/media/photos", null, "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/media/photos")]
    public void The_pictures_folder_is_the_xdg_one(string? variable, string? configHome, string? userDirs, string expected)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/ann", ["XDG_PICTURES_DIR"] = variable, ["XDG_CONFIG_HOME"] = configHome };
        var expectedFile = Path.Combine(configHome ?? "/home/ann/.config", "user-dirs.dirs");
        // the file is found where XDG puts it: only that path answers
        var folder = PicturesFolder.Resolve(k => env.GetValueOrDefault(k), path => path == expectedFile ? userDirs : null);
        Assert.Equal(expected, folder);
    }

    [Fact]
    public void A_share_saves_the_picture_puts_the_text_on_the_clipboard_and_says_both()
    {
        var temp = Path.Combine(Path.GetTempPath(), "tillmora-desktop-share-" + Guid.NewGuid().ToString("N"));
        try
        {
            var cache = Directory.CreateDirectory(Path.Combine(temp, "cache")).FullName;
            var picture = Path.Combine(cache, "tillmora.png");
            File.WriteAllBytes(picture, new byte[] { 0x89, 0x50, 0x4E, 0x47 });
            var pictures = Path.Combine(temp, "Pictures");
            var clipboard = new MemoryClipboard();
            var log = new List<string>();
            var sheet = new PicturesShareSheet(pictures, clipboard, log.Add);

            ShareOutcome? outcome = null;
            sheet.Share(picture, "Tillmora", "Let's play Tillmora with us.\nhttps://example.org/x", o => outcome = o);
            var saved = Path.Combine(pictures, PicturesShareSheet.SavedName);
            Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, File.ReadAllBytes(saved));
            Assert.Equal("Let's play Tillmora with us.\nhttps://example.org/x", clipboard.GetText());
            Assert.True(outcome!.Shared);
            Assert.Contains("Picture saved to " + saved, outcome.Message, StringComparison.Ordinal);
            Assert.Contains("on the clipboard", outcome.Message, StringComparison.Ordinal);
            // The pictures folder may hold no .part file once the share has been reported.
            Assert.Empty(Directory.GetFiles(pictures, "*.part"));

            // the plain form reports the same through its flag
            bool? shared = null;
            sheet.ShareFile(picture, "Tillmora", "again", ok => shared = ok);
            Assert.True(shared);
            Assert.Equal("again", clipboard.GetText());

            // no picture, or a pictures folder that cannot be made: the text still goes to the clipboard, and the message says what failed
            sheet.Share("", "Tillmora", "text only", o => outcome = o);
            // An empty path counts as no picture, and the text alone is enough for Shared to be
            // true.
            Assert.True(outcome!.Shared);
            Assert.Contains("could not be saved: no picture of the farm could be taken", outcome.Message, StringComparison.Ordinal);
            // A plain file where a parent folder is needed makes creating Pictures beneath it
            // fail, whatever rights the test runs with.
            File.WriteAllText(Path.Combine(temp, "blocked"), "a file where the folder should be");
            var blocked = new PicturesShareSheet(Path.Combine(temp, "blocked", "Pictures"), clipboard, log.Add);
            blocked.Share(picture, "Tillmora", "blocked", o => outcome = o);
            Assert.StartsWith("The picture could not be saved:", outcome!.Message, StringComparison.Ordinal);
            Assert.Equal("blocked", clipboard.GetText());
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    [Fact]
    public void A_clipboard_that_refuses_leaves_the_picture_shared_and_says_so()
    {
        var temp = Path.Combine(Path.GetTempPath(), "tillmora-desktop-share-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(temp);
            var picture = Path.Combine(temp, "tillmora.png");
            File.WriteAllBytes(picture, new byte[] { 1 });
            ShareOutcome? outcome = null;
            // The clipboard's exception has to be caught inside Share and turned into the message:
            // if it escaped, the callback would not be reached and the test would end here.
            new PicturesShareSheet(Path.Combine(temp, "Pictures"), new BrokenClipboard(), _ => { }).Share(picture, "Tillmora", "x", o => outcome = o);
            Assert.True(outcome!.Shared);
            Assert.Contains("could not be put on the clipboard", outcome.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    /// <summary>
    /// Throws on each write, to drive the sheet down its path for a failed copy.
    /// </summary>
    private sealed class BrokenClipboard : IClipboard
    {
        public void SetText(string text) => throw new InvalidOperationException("no selection owner");

        public string? GetText() => null;
    }
}
