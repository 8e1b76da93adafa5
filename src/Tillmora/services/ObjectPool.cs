using Tillmora.Engine.Core;

namespace Tillmora.Services;

/// <summary>
/// Keeps reusable nodes made from a template: an initial number is made up front, one is handed out on
/// request (a new one is made when every one is busy) and taken back when its owner is done with it.
/// Pooled nodes are children of the pool; a free one is inactive.
/// </summary>
public class ObjectPool<T> : Node
    where T : Node
{
    private readonly Func<T> template;
    private readonly List<T> all = new();
    private readonly Stack<T> free = new();
    private readonly HashSet<T> busy = new();

    public ObjectPool(Func<T> template, int initialSize, string? name = null)
        : base(name ?? "Pool")
    {
        this.template = template;
        InitialSize = Math.Max(0, initialSize);
    }

    public int InitialSize { get; }

    /// <summary>Every node the pool has made, free or handed out.</summary>
    public IReadOnlyList<T> All => all;

    /// <summary>How many are handed out now.</summary>
    public int BusyCount => busy.Count;

    public int FreeCount => free.Count;

    /// <summary>Makes nodes until the pool holds its initial number.</summary>
    public void Fill()
    {
        while (all.Count < InitialSize)
        {
            free.Push(Make());
        }
    }

    /// <summary>A free node, made active; a new one when none is free.</summary>
    public T Get()
    {
        var item = free.Count > 0 ? free.Pop() : Make();
        busy.Add(item);
        item.SetActive(true);
        return item;
    }

    public bool IsBusy(T item) => busy.Contains(item);

    /// <summary>Takes a node back and makes it inactive; a node that is already back is left alone.</summary>
    public void Return(T item)
    {
        if (!busy.Remove(item))
        {
            return;
        }

        item.SetActive(false);
        free.Push(item);
    }

    private T Make()
    {
        var item = template();
        item.SetActive(false);
        AddChild(item);
        all.Add(item);
        return item;
    }
}
