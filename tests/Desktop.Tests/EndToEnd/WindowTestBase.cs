namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>
/// What every window test class holds: the shared X display, and a folder of its own under the system's
/// temp folder, made before each test and removed after it.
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
