using Tillmora.Engine.Core;

namespace Tillmora.Farm;

/// <summary>
/// A pool of small effect nodes kept under one parent: taking one enables an idle node (or makes a new
/// one when all are busy), releasing one disables it again for the next effect.
/// </summary>
public sealed class EffectPool<T>
    where T : Node
{
    private readonly Node parent;
    private readonly Func<T> factory;
    private readonly List<T> items = new();

    public EffectPool(Node parent, Func<T> factory)
    {
        this.parent = parent;
        this.factory = factory;
    }

    /// <summary>Every node the pool has made.</summary>
    public IReadOnlyList<T> Items => items;

    /// <summary>How many nodes are out of the pool now.</summary>
    public int InUse
    {
        get
        {
            var n = 0;
            foreach (var item in items)
            {
                if (item.ActiveSelf)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Makes nodes until the pool holds at least this many (all idle).</summary>
    public void Prepare(int count)
    {
        while (items.Count < count)
        {
            Make();
        }
    }

    /// <summary>An idle node, enabled.</summary>
    public T Get()
    {
        foreach (var item in items)
        {
            if (!item.ActiveSelf && !item.IsDestroying)
            {
                item.SetActive(true);
                return item;
            }
        }

        var made = Make();
        made.SetActive(true);
        return made;
    }

    /// <summary>Hands a node back; it is disabled until it is taken again.</summary>
    public void Release(T item) => item.SetActive(false);

    private T Make()
    {
        var item = factory();
        item.SetActive(false);
        parent.AddChild(item);
        items.Add(item);
        return item;
    }
}
