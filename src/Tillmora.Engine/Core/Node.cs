using System.Collections;
using System.Numerics;
using Tillmora.Engine.Animation;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Routines;

namespace Tillmora.Engine.Core;

/// <summary>
/// A thing in the game: a name, a place in the tree, an active flag and a transform. Game components
/// derive from it and override the lifecycle hooks: <see cref="Awake"/> when it first joins a running
/// tree, <see cref="OnEnable"/>/<see cref="OnDisable"/> as it becomes active or not, <see cref="Start"/>
/// before its first update, <see cref="Update"/> once a frame, <see cref="OnDestroy"/> when it goes.
/// </summary>
public class Node
{
    private readonly List<Node> children = new();
    private bool activeSelf = true;
    private Vector2 localScale = Vector2.One;
    private Animator? animator;

    public Node(string? name = null)
    {
        Name = name ?? GetType().Name;
    }

    public string Name { get; set; }

    public Node? Parent { get; private set; }

    public IReadOnlyList<Node> Children => children;

    public int ChildCount => children.Count;

    /// <summary>The host whose tree this node belongs to; null while it is detached.</summary>
    public EngineHost? Host { get; private set; }

    public bool IsAwake { get; private set; }

    public bool IsStarted { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Marked for destruction at the end of the frame (or after a delay).</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Whether enable hooks have run for the current active state.</summary>
    internal bool EnabledNotified { get; private set; }

    internal bool StartQueued { get; set; }

    /// <summary>Raised once when the node is destroyed, after its own destroy hook.</summary>
    public event Action<Node>? Destroyed;

    // ---- transform ----

    /// <summary>Position relative to the parent, in world units (or canvas units under a canvas).</summary>
    public virtual Vector2 LocalPosition { get; set; }

    /// <summary>Rotation in degrees, counter-clockwise, about the depth axis.</summary>
    public float LocalRotation { get; set; }

    public Vector2 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    /// <summary>Drawing and hit-test order among world nodes: larger is in front.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Group alpha: multiplies the opacity of this node and everything under it.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>A shape the world hit test can find under a point; null for nodes that cannot be hit.</summary>
    public Collider2D? Collider { get; set; }

    /// <summary>The transform from this node's local space to its parent's.</summary>
    public virtual Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(localScale) * Matrix3x2.CreateRotation(LocalRotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(LocalPosition);

    /// <summary>The transform from this node's local space to the space of its tree (world or canvas).</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                m *= p.LocalMatrix;
            }

            return m;
        }
    }

    /// <summary>The position in the tree's space (world units, or canvas units for interface nodes).</summary>
    public Vector2 Position
    {
        get => Vector2.Transform(Vector2.Zero, WorldMatrix);
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            Matrix3x2.Invert(Parent.WorldMatrix, out var inv);
            LocalPosition = Vector2.Transform(value, inv);
        }
    }

    /// <summary>The opacity this node is drawn with: the product of the group alphas up the tree.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var a = Alpha;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                a *= p.Alpha;
            }

            return a;
        }
    }

    /// <summary>The named animations this node plays; made on first use.</summary>
    public Animator Animator => animator ??= new Animator(this);

    public bool HasAnimator => animator is not null;

    // ---- active state ----

    public bool ActiveSelf => activeSelf;

    /// <summary>Active, and every ancestor is active too.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n is not null; n = n.Parent)
            {
                if (!n.activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        if (Host is not null)
        {
            RefreshEnabled(this);
        }
    }

    private static void RefreshEnabled(Node node)
    {
        var shouldBe = node.ActiveInHierarchy && !node.IsDestroyed;
        if (shouldBe == node.EnabledNotified)
        {
            return;
        }

        if (shouldBe)
        {
            if (!node.IsAwake)
            {
                node.RunAwake();

                // Awake may have moved, disabled or destroyed the node, or enabled it already
                if (node.IsDestroyed || node.Host is null || !node.ActiveInHierarchy || node.EnabledNotified)
                {
                    return;
                }
            }

            node.EnabledNotified = true;
            node.Host?.NodeEnabled(node);
            node.RunHook(node.OnEnable);
            for (var i = 0; i < node.children.Count; i++)
            {
                RefreshEnabled(node.children[i]);
            }
        }
        else
        {
            for (var i = 0; i < node.children.Count; i++)
            {
                RefreshEnabled(node.children[i]);
            }

            node.EnabledNotified = false;
            node.Host?.NodeDisabled(node);
            node.RunHook(node.OnDisable);
        }
    }

    // ---- tree ----

    /// <summary>Adds a child at the end (drawn last, in front of its siblings) and returns it.</summary>
    public T AddChild<T>(T child)
        where T : Node
    {
        child.SetParent(this);
        return child;
    }

    /// <summary>Moves this node under a new parent (or detaches it with null), at the end or at an index.</summary>
    public void SetParent(Node? newParent, int index = -1)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Node '{Name}' was destroyed and cannot be placed in the tree.");
        }

        for (var p = newParent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"Node '{Name}' cannot be placed under itself.");
            }
        }

        var oldHost = Host;
        Parent?.children.Remove(this);
        Parent = newParent;
        if (newParent is not null)
        {
            if (index < 0 || index > newParent.children.Count)
            {
                newParent.children.Add(this);
            }
            else
            {
                newParent.children.Insert(index, this);
            }
        }

        var newHost = newParent is null ? RootHost : newParent.Host;
        if (!ReferenceEquals(oldHost, newHost))
        {
            if (oldHost is not null && newHost is null)
            {
                DetachFromHost(this);
            }
            else if (newHost is not null)
            {
                newHost.Attach(this);
            }
        }
        else if (newHost is not null)
        {
            RefreshEnabled(this);
        }
    }

    /// <summary>Set on the tree roots a host owns; every other node takes its host from its parent.</summary>
    internal EngineHost? RootHost { get; set; }

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            return;
        }

        var list = Parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Node GetChild(int index) => children[index];

    /// <summary>Finds a descendant by a path of names separated by '/', e.g. "Canvas/PlantItem".</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var c in node.children)
            {
                if (!c.IsDestroying && c.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            node = next;
        }

        return node;
    }

    /// <summary>The first descendant (depth first, this node included) of a type.</summary>
    public T? FindDescendant<T>(bool includeInactive = true)
        where T : class
    {
        if (this is T self && (includeInactive || ActiveInHierarchy))
        {
            return self;
        }

        foreach (var c in children)
        {
            if (c.IsDestroying || (!includeInactive && !c.activeSelf))
            {
                continue;
            }

            var hit = c.FindDescendant<T>(includeInactive);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    public List<T> FindDescendants<T>(bool includeInactive = true)
        where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(Node n, List<T> into, bool inactive)
        {
            if (n.IsDestroying || (!inactive && !n.activeSelf))
            {
                return;
            }

            if (n is T t)
            {
                into.Add(t);
            }

            foreach (var c in n.children)
            {
                Collect(c, into, inactive);
            }
        }
    }

    /// <summary>The nearest ancestor (this node included) of a type.</summary>
    public T? FindAncestor<T>()
        where T : class
    {
        for (var n = this; n is not null; n = n.Parent)
        {
            if (n is T t)
            {
                return t;
            }
        }

        return null;
    }

    // ---- lifecycle hooks ----

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update(float deltaTime)
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    internal void RunAwake()
    {
        if (IsAwake)
        {
            return;
        }

        IsAwake = true;
        RunHook(Awake);
    }

    internal void RunStart()
    {
        StartQueued = false;
        if (IsStarted || IsDestroyed)
        {
            return;
        }

        IsStarted = true;
        RunHook(Start);
    }

    internal void RunUpdate(float dt)
    {
        var host = Host;
        if (host is null)
        {
            return;
        }

        try
        {
            Update(dt);
        }
        catch (Exception ex)
        {
            host.ReportError(this, ex);
        }
    }

    internal void RefreshEnabledAfterAttach() => RefreshEnabled(this);

    private void RunHook(Action hook)
    {
        var host = Host;
        if (host is null)
        {
            hook();
            return;
        }

        try
        {
            hook();
        }
        catch (Exception ex)
        {
            host.ReportError(this, ex);
        }
    }

    internal void SetHostRecursive(EngineHost? host)
    {
        Host = host;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SetHostRecursive(host);
        }
    }

    private static void DetachFromHost(Node node)
    {
        var host = node.Host;
        if (node.IsAwake)
        {
            if (node.EnabledNotified)
            {
                // leaving the running tree counts as being disabled
                DisableForDetach(node);
            }
        }

        node.SetHostRecursive(null);
        host?.Detached(node);
    }

    private static void DisableForDetach(Node node)
    {
        foreach (var c in node.children)
        {
            if (c.EnabledNotified)
            {
                DisableForDetach(c);
            }
        }

        node.EnabledNotified = false;
        node.Host?.NodeDisabled(node);
        node.RunHook(node.OnDisable);
    }

    // ---- destruction ----

    /// <summary>Destroys the node and everything under it at the end of this frame, or after a delay in seconds.</summary>
    public static void Destroy(Node? node, float delaySeconds = 0f)
    {
        if (node is null || node.IsDestroyed)
        {
            return;
        }

        if (node.Host is null)
        {
            node.DestroyNow();
            return;
        }

        node.Host.MarkForDestroy(node, delaySeconds);
    }

    /// <summary>Destroys at once: hooks run, routines and tweens stop, the node leaves its parent.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        var host = Host;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            children[i].DestroyNow();
        }

        if (EnabledNotified)
        {
            EnabledNotified = false;
            host?.NodeDisabled(this);
            if (IsAwake)
            {
                RunHook(OnDisable);
            }
        }

        if (IsAwake)
        {
            RunHook(OnDestroy);
        }

        IsDestroyed = true;
        IsDestroying = true;
        var destroyed = Destroyed;
        Destroyed = null;
        if (destroyed is not null)
        {
            RunHook(() => destroyed(this));
        }

        host?.NodeDestroyed(this);
        Parent?.children.Remove(this);
        Parent = null;
        Host = null;
    }

    // ---- routines ----

    /// <summary>Starts a routine owned by this node; it runs at once up to its first wait and stops when the node is disabled or destroyed.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var host = Host ?? throw new InvalidOperationException($"Node '{Name}' is not in a running tree; a routine cannot start.");
        if (!ActiveInHierarchy)
        {
            throw new InvalidOperationException($"Node '{Name}' is inactive; a routine cannot start.");
        }

        return host.Routines.Start(body, this);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Host?.Routines.StopOwnedBy(this);

    public override string ToString() => Parent is null ? Name : $"{Parent}/{Name}";
}
