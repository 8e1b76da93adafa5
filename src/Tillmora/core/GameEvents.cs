using Tillmora.Engine.Core;

namespace Tillmora.Core;

/// <summary>
/// The facts one game publishes (coins changed, a plot collected, a level reached, ...) and the parts of
/// the game that listen to them: the HUD, the tutorial and every feature. A fact is published once, where
/// it happens; a fact nobody listens to reaches nobody and costs a dictionary look-up. Publishing never
/// allocates. Every handler runs even when one throws; the first error is thrown afterwards.
/// </summary>
public sealed class GameEvents
{
    private readonly Dictionary<Type, object> channels = new();

    /// <summary>Tells every listener of <typeparamref name="T"/>, in the order they subscribed.</summary>
    public void Publish<T>(in T fact)
        where T : struct
    {
        if (channels.TryGetValue(typeof(T), out var channel))
        {
            ((Channel<T>)channel).Raise(fact);
        }
    }

    /// <summary>Listens for good (for the life of the game); dispose the result to stop.</summary>
    public IDisposable Subscribe<T>(Action<T> handler)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(handler);
        var channel = ChannelOf<T>();
        channel.Add(handler);
        return new Subscription<T>(channel, handler);
    }

    /// <summary>Listens while <paramref name="owner"/> lives: the subscription ends when the node is destroyed.</summary>
    public void Subscribe<T>(Node owner, Action<T> handler)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(owner);
        var subscription = Subscribe(handler);
        owner.Destroyed += _ => subscription.Dispose();
    }

    /// <summary>How many handlers listen to <typeparamref name="T"/> now.</summary>
    public int ListenerCount<T>()
        where T : struct => channels.TryGetValue(typeof(T), out var c) ? ((Channel<T>)c).Count : 0;

    private Channel<T> ChannelOf<T>()
        where T : struct
    {
        if (!channels.TryGetValue(typeof(T), out var channel))
        {
            channel = new Channel<T>();
            channels[typeof(T)] = channel;
        }

        return (Channel<T>)channel;
    }

    private sealed class Channel<T>
        where T : struct
    {
        // replaced as a whole on every add and remove, so a handler that subscribes or unsubscribes while
        // the fact is being raised does not disturb the raise in progress
        private Action<T>[] handlers = [];

        public int Count => handlers.Length;

        public void Add(Action<T> handler) => handlers = [.. handlers, handler];

        public void Remove(Action<T> handler)
        {
            var i = Array.IndexOf(handlers, handler);
            if (i < 0)
            {
                return;
            }

            var copy = new Action<T>[handlers.Length - 1];
            Array.Copy(handlers, 0, copy, 0, i);
            Array.Copy(handlers, i + 1, copy, i, handlers.Length - i - 1);
            handlers = copy;
        }

        public void Raise(in T fact)
        {
            var list = handlers;
            Exception? first = null;
            for (var i = 0; i < list.Length; i++)
            {
                try
                {
                    list[i](fact);
                }
                catch (Exception ex)
                {
                    first ??= ex;
                }
            }

            if (first is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(first).Throw();
            }
        }
    }

    private sealed class Subscription<T>(Channel<T> channel, Action<T> handler) : IDisposable
        where T : struct
    {
        private bool disposed;

        public void Dispose()
        {
            if (!disposed)
            {
                disposed = true;
                channel.Remove(handler);
            }
        }
    }
}
