using Tillmora.Engine.Core;
using Tillmora.Engine.Routines;

namespace Tillmora.Engine.Resources;

/// <summary>A template: makes a fresh node tree each time it is instantiated.</summary>
public sealed class Template
{
    private readonly Func<Node> factory;

    internal Template(string path, Func<Node> factory)
    {
        Path = path;
        this.factory = factory;
    }

    public string Path { get; }

    /// <summary>Makes the node tree and places it under the parent (or leaves it detached).</summary>
    public Node Instantiate(Node? parent = null)
    {
        var node = factory();
        parent?.AddChild(node);
        return node;
    }
}

/// <summary>A background load of a template: done at the earliest one frame after it was asked for.</summary>
public sealed class ResourceRequest : IWaitable
{
    internal ResourceRequest(Template template, long readyFrame)
    {
        Asset = template;
        ReadyFrame = readyFrame;
    }

    internal long ReadyFrame { get; }

    internal long CurrentFrame { get; set; }

    public bool IsDone => CurrentFrame >= ReadyFrame;

    /// <summary>The loaded template; read it once <see cref="IsDone"/> is true.</summary>
    public Template? Template => IsDone ? Asset : null;

    private Template Asset { get; }

    public bool KeepWaiting => !IsDone;
}

/// <summary>Templates registered by resource path, e.g. "Popups/ShopPopup".</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    private readonly List<ResourceRequest> pending = new();
    private readonly Func<long> frame;

    internal ResourceRegistry(Func<long> frame)
    {
        this.frame = frame;
    }

    public IEnumerable<string> Paths => templates.Keys;

    public void Register(string path, Func<Node> factory) => templates[path] = new Template(path, factory);

    /// <summary>Takes a template away again (a game built without one of its features, in a test).</summary>
    public bool Unregister(string path) => templates.Remove(path);

    public bool Exists(string path) => templates.ContainsKey(path);

    /// <summary>The template at a path, at once (for templates a component holds a reference to).</summary>
    public Template Get(string path) =>
        templates.TryGetValue(path, out var t) ? t : throw new KeyNotFoundException($"No template is registered at resource path \"{path}\".");

    /// <summary>Starts loading a template; the request is done one frame later at the earliest.</summary>
    public ResourceRequest LoadAsync(string path)
    {
        var req = new ResourceRequest(Get(path), frame() + 1) { CurrentFrame = frame() };
        pending.Add(req);
        return req;
    }

    internal void Tick()
    {
        if (pending.Count == 0)
        {
            return;
        }

        var f = frame();
        foreach (var r in pending)
        {
            r.CurrentFrame = f;
        }

        pending.RemoveAll(static r => r.IsDone);
    }
}
