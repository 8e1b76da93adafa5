namespace Tillmora.Engine.Platform;

/// <summary>How a share ended, and what the player should be told about it (null: nothing more to say).</summary>
public sealed record ShareOutcome(bool Shared, string? Message);

public interface IShareSheet
{
    /// <summary>Offers a file to the system's sharing; done(true) when the player shared it.</summary>
    void ShareFile(string path, string subject, string text, Action<bool>? done = null);

    /// <summary>Opens the game's page in the store application (or a browser on the desktop).</summary>
    void OpenStorePage(string address);

    /// <summary>
    /// Shares a picture (path empty: none could be made) with a text, and says what became of them; a
    /// sheet that can say no more than whether it shared reports just that.
    /// </summary>
    void Share(string path, string subject, string text, Action<ShareOutcome> done) =>
        ShareFile(path, subject, text, shared => done(new ShareOutcome(shared, null)));
}

/// <summary>Turns the last drawn frame into PNG bytes (for sharing a picture of the farm).</summary>
public interface IScreenCapture
{
    byte[]? CapturePng();
}
