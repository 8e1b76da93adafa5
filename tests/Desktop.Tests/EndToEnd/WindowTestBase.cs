using Tillmora.Save;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>
/// What every window test class holds: the shared X display, and a folder of its own under the system's
/// temp folder, made before each test and removed after it, with the game's data folder inside it.
/// </summary>
public abstract class WindowTestBase : IDisposable
{
    protected WindowTestBase(VirtualDisplay display, string name)
    {
        Display = display;
        Temp = Path.Combine(Path.GetTempPath(), $"tillmora-{name}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Temp);
    }

    protected VirtualDisplay Display { get; }

    /// <summary>The test's own folder, removed when the test ends.</summary>
    protected string Temp { get; }

    /// <summary>The data folder the test's game runs over, inside <see cref="Temp"/>.</summary>
    protected string DataFolder => Path.Combine(Temp, "data");

    /// <summary>The save file the game keeps in <see cref="DataFolder"/>.</summary>
    protected string SaveFile => Path.Combine(DataFolder, DataService.DefaultDatabaseName);

    /// <summary>
    /// A folder for what a test keeps for the reader (captures, reports): $TILLMORA_ARTEFACTS/name, or
    /// TestResults/name beside the test assembly. It is made if need be and outlives the test.
    /// </summary>
    protected static string ArtefactFolder(string name)
    {
        var root = Environment.GetEnvironmentVariable("TILLMORA_ARTEFACTS") is { Length: > 0 } a ? a : Path.Combine(AppContext.BaseDirectory, "TestResults");
        var folder = Path.Combine(root, name);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// Starts a new game over <see cref="DataFolder"/> and quits it as soon as the farm shows, leaving a
    /// new player's save for the test to prepare; returns <see cref="SaveFile"/>.
    /// </summary>
    protected string StartNewSave(string display)
    {
        using (var first = PlayedGame.Start(display, DataFolder))
        {
            first.Quit();
        }

        return SaveFile;
    }

    public virtual void Dispose()
    {
        try
        {
            Directory.Delete(Temp, recursive: true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }
}
