/*
 * Maps each service to the type argument it was stored under. Lookups need that exact type, so a
 * service set as an interface isn't found by its class.
 */
namespace Quorvel.Engine.Core;

/// <summary>App-wide services by type, so components reach the platform parts the app set up.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} was set up.");

    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        // Stored only after create returns, so a factory that throws leaves no entry.
        var made = create();
        _services[typeof(T)] = made;
        return made;
    }
}
