namespace Tillmora.Engine.Platform;

public interface IShareSheet
{
    /// <summary>Offers a file to the system's sharing; done(true) when the player shared it.</summary>
    void ShareFile(string path, string subject, string text, Action<bool>? done = null);

    /// <summary>Opens the game's page in the store application (or a browser on the desktop).</summary>
    void OpenStorePage(string address);
}

/// <summary>Turns the last drawn frame into PNG bytes (for sharing a picture of the farm).</summary>
public interface IScreenCapture
{
    byte[]? CapturePng();
}
