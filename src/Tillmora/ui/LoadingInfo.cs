using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;

namespace Tillmora.Ui;

/// <summary>
/// Where the loading scene goes next, and whether it is the first visit of the process. One lives for
/// the whole run; a second copy destroys itself at once.
/// </summary>
public class LoadingInfo : Node
{
    /// <summary>The copy the game running on this thread's host keeps, or null.</summary>
    public static LoadingInfo? instance => EngineHost.HasCurrent ? EngineHost.Current.Context.Get<LoadingInfo>() : null;

    /// <summary>The scene the loading scene moves on to.</summary>
    public string nextScene;

    /// <summary>True until the loading scene has run once.</summary>
    public bool firstOpen = true;

    public LoadingInfo(string nextScene)
        : base("LoadingInfo")
    {
        this.nextScene = nextScene;
    }

    /// <summary>The live copy of the running host, or null.</summary>
    public static LoadingInfo? Live =>
        instance is { IsDestroyed: false, IsDestroying: false } live ? live : null;

    /// <summary>Sets the next scene of the live copy (nothing when there is none).</summary>
    public static void SetNextScene(string scene)
    {
        if (Live is { } info)
        {
            info.nextScene = scene;
        }
    }

    protected override void Awake()
    {
        if (Host!.Context.Get<LoadingInfo>() is { IsDestroyed: false, IsDestroying: false } live && !ReferenceEquals(live, this))
        {
            Destroy(this);
            return;
        }

        Host!.Context.Set(this);
        Host!.MakePersistent(this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Host?.Context.Get<LoadingInfo>(), this))
        {
            Host?.Context.Clear(this);
        }
    }
}
