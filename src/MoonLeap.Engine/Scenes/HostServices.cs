namespace MoonLeap.Engine;

/// <summary>
/// The objects that the owner of a run keeps with its host, one per type: what the game's code reaches through
/// the running host instead of through statics of its own, so a disposed run leaves none of them behind.
/// </summary>
public sealed class HostServices
{
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>Keeps <paramref name="service"/> as this host's <typeparamref name="T"/>; a second one of a type is refused.</summary>
    public void Add<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (!_services.TryAdd(typeof(T), service))
        {
            throw new InvalidOperationException($"The host already has a {typeof(T).Name}.");
        }
    }

    /// <summary>This host's <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>()
        where T : class => _services.TryGetValue(typeof(T), out var service) ? (T)service : null;
}
