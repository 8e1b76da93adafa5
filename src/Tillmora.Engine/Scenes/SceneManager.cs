using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Routines;

namespace Tillmora.Engine.Scenes;

/// <summary>A background scene load: loaded one frame after the request, then switched in unless held back.</summary>
public sealed class SceneLoad : IWaitable
{
    internal SceneLoad(string name, long requestFrame)
    {
        Name = name;
        RequestFrame = requestFrame;
    }

    public string Name { get; }

    internal long RequestFrame { get; }

    /// <summary>0 while loading, 0.9 once loaded and waiting to be switched in, 1 when done.</summary>
    public float Progress { get; internal set; }

    /// <summary>When false the loaded scene waits (at 0.9) until it is set true.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    public bool KeepWaiting => !IsDone;
}

/// <summary>Scenes registered by name; loading one replaces the open scene at the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly EngineHost host;
    private readonly Dictionary<string, Action<Node>> builders = new(StringComparer.Ordinal);
    private string? pendingNow;
    private SceneLoad? pendingAsync;

    internal SceneManager(EngineHost host)
    {
        this.host = host;
    }

    public Node? ActiveRoot { get; private set; }

    /// <summary>Whether the coming frame is a new scene's first, in which its nodes start (the host draws it a frame later).</summary>
    public bool StartingFrame { get; internal set; }

    public string? ActiveSceneName => ActiveRoot?.Name;

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>
    /// Set by a host that prepares something for the next scene in the background (the desktop bakes its
    /// pictures while the loading screen runs): a background load waits, loaded, until it returns true.
    /// </summary>
    public Func<bool>? ActivationGate { get; set; }

    /// <summary>Registers a scene: the builder fills the new scene's root with its nodes.</summary>
    public void Register(string name, Action<Node> build) => builders[name] = build;

    public bool Exists(string name) => builders.ContainsKey(name);

    /// <summary>Replaces the open scene at the end of this frame.</summary>
    public void Load(string name)
    {
        Check(name);
        pendingNow = name;
    }

    /// <summary>Loads a scene in the background; it replaces the open one a frame later at the earliest.</summary>
    public SceneLoad LoadAsync(string name)
    {
        Check(name);
        pendingAsync = new SceneLoad(name, host.Time.Frame);
        return pendingAsync;
    }

    /// <summary>Builds a scene at once (the host's first scene).</summary>
    public void LoadImmediately(string name)
    {
        Check(name);
        Swap(name);
    }

    private void Check(string name)
    {
        if (!builders.ContainsKey(name))
        {
            throw new KeyNotFoundException($"No scene is registered under the name \"{name}\".");
        }
    }

    internal void EndOfFrame()
    {
        if (pendingNow is { } now)
        {
            pendingNow = null;
            pendingAsync = null;
            Swap(now);
            return;
        }

        if (pendingAsync is { } load && host.Time.Frame > load.RequestFrame)
        {
            load.Progress = 0.9f;
            if (load.AllowSceneActivation && (ActivationGate?.Invoke() ?? true))
            {
                pendingAsync = null;
                Swap(load.Name);
                load.Progress = 1f;
                load.IsDone = true;
            }
        }
    }

    private void Swap(string name)
    {
        var old = ActiveRoot;
        ActiveRoot = null;
        old?.DestroyNow();
        var root = new Node(name) { RootHost = host };
        ActiveRoot = root;
        host.Attach(root);
        builders[name](root);
        StartingFrame = true;
        SceneLoaded?.Invoke(name);
    }
}
