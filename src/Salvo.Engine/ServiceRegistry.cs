namespace Salvo.Engine;

/// <summary>
/// The services one runtime owns, one per type: whatever the game keeps beside the engine (its managers, its
/// event bus, run statistics) lives here, so two runtimes in one process never share any of it. Lookups are
/// an array read by a slot fixed per type, so a facade can ask every frame without hashing or allocating.
/// Not thread-safe: a registry belongs to its runtime's thread like the rest of the runtime.
/// </summary>
public sealed class ServiceRegistry
{
    private static int slotCount;
    private object?[] services = new object?[16];

    // One slot per service type for the whole process: the numbering is shared, the contents never are.
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref slotCount) - 1;
    }

    /// <summary>The service registered under <typeparamref name="T"/>, or null.</summary>
    public T? Find<T>() where T : class
    {
        int index = Slot<T>.Index;
        return index < services.Length ? services[index] as T : null;
    }

    /// <summary>The service registered under <typeparamref name="T"/>; a new one is made and registered when there is none.</summary>
    public T GetOrCreate<T>() where T : class, new()
    {
        var found = Find<T>();
        if (found is not null) return found;
        var made = new T();
        Set(made);
        return made;
    }

    /// <summary>Registers <paramref name="service"/> under <typeparamref name="T"/>, replacing any; null removes it.</summary>
    public void Set<T>(T? service) where T : class
    {
        int index = Slot<T>.Index;
        if (index >= services.Length)
        {
            if (service is null) return;
            Array.Resize(ref services, Math.Max(index + 1, services.Length * 2));
        }
        services[index] = service;
    }
}
