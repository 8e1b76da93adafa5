using Tillmora.Engine.Platform;

namespace Tillmora.Engine.Hosting;

/// <summary>
/// The running game: owns the node tree, the scenes, input, routines and tweens, and steps them frame by
/// frame in a fixed order. The desktop window and the headless test host both drive one of these.
/// </summary>
public partial class EngineHost
{
    [ThreadStatic]
    private static EngineHost? current;

    public EngineHost(PlatformServices services)
    {
        Services = services;
        current = this;
    }

    /// <summary>The host running on this thread. Set when a host is made and whenever it steps a frame.</summary>
    public static EngineHost Current => current ?? throw new InvalidOperationException("No engine host is running on this thread.");

    public static bool HasCurrent => current is not null;

    public PlatformServices Services { get; }

    /// <summary>Makes this host the current one for the calling thread.</summary>
    public void MakeCurrent() => current = this;
}
