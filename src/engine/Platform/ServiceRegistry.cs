using System.Diagnostics.CodeAnalysis;

namespace Umbrel.Engine.Platform;

/// <summary>
/// Services by the type they are asked for. The engine names none of the game's outside services: the
/// game registers its own at start-up, and its components ask for them by their interface.
/// </summary>
public class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>Registers <paramref name="service"/> as the <typeparamref name="T"/>, replacing any earlier one.</summary>
    public void Register<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        _services.TryGetValue(typeof(T), out var previous);
        _services[typeof(T)] = service;
        if (!ReferenceEquals(previous, service)) Replaced(previous, service);
    }

    /// <summary>The registered <typeparamref name="T"/>; asking for one nobody registered is a set-up error.</summary>
    public T Get<T>() where T : class
        => TryGet<T>(out var service) ? service
            : throw new InvalidOperationException($"No {typeof(T).Name} service is registered; register one at start-up before asking for it.");

    /// <summary>For services a world may run without: false when none is registered.</summary>
    public bool TryGet<T>([MaybeNullWhen(false)] out T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var found))
        {
            service = (T)found;
            return true;
        }
        service = null;
        return false;
    }

    /// <summary>Called when a registration changes what a type is served by.</summary>
    protected virtual void Replaced(object? previous, object service) { }
}
