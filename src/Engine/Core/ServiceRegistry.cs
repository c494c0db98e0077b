using System.Collections.Concurrent;

namespace Tovrin.Engine;

/// <summary>
/// Objects found by their type: a host's services or a scene's collaborators. A collaborator the game
/// needs is registered where the host or the scene is built; <see cref="Require{T}"/> says clearly when
/// one is missing instead of quietly doing nothing.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly ConcurrentDictionary<Type, object> _services = new();

    /// <summary>Registers <paramref name="service"/> as the one <typeparamref name="T"/>, replacing any earlier one.</summary>
    public T Register<T>(T service) where T : class
    {
        _services[typeof(T)] = service;
        return service;
    }

    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public bool Has<T>() where T : class => _services.ContainsKey(typeof(T));

    /// <summary>The registered <typeparamref name="T"/>; a missing one is a wiring fault and throws.</summary>
    public T Require<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered; it must be set up where the host or scene is built.");

    /// <summary>The registered <typeparamref name="T"/>, made with <paramref name="create"/> on first use.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        return (T)_services.GetOrAdd(typeof(T), static (_, make) => make(), create);
    }

    /// <summary>The registered <typeparamref name="T"/>, made with its constructor on first use.</summary>
    public T GetOrAdd<T>() where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        return (T)_services.GetOrAdd(typeof(T), static _ => new T());
    }

    public bool Remove<T>() where T : class => _services.TryRemove(typeof(T), out _);

    public void Clear() => _services.Clear();
}
