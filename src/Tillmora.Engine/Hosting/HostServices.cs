namespace Tillmora.Engine.Hosting;

/// <summary>
/// The long-lived services one host runs (the game state service, the farm screen while it exists,
/// the ads and analytics wrappers and the like), one per type. Whatever a node needs beyond itself is
/// found here through the host it belongs to, so two hosts in one process never see each other's.
/// </summary>
public sealed class HostServices
{
    private readonly Dictionary<Type, object> services = new();

    /// <summary>The service of that type, or null when none is set.</summary>
    public T? Get<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Sets (or, with null, removes) the service of that type.</summary>
    public void Set<T>(T? service)
        where T : class
    {
        if (service is null)
        {
            services.Remove(typeof(T));
        }
        else
        {
            services[typeof(T)] = service;
        }
    }

    /// <summary>Removes the service of that type only when it is this one (a later copy may have taken its place).</summary>
    public void Clear<T>(T service)
        where T : class
    {
        if (services.TryGetValue(typeof(T), out var s) && ReferenceEquals(s, service))
        {
            services.Remove(typeof(T));
        }
    }

    /// <summary>The service of that type, made on first use.</summary>
    public T GetOrAdd<T>(Func<T> make)
        where T : class
    {
        if (services.TryGetValue(typeof(T), out var s))
        {
            return (T)s;
        }

        var made = make();
        services[typeof(T)] = made;
        return made;
    }
}
