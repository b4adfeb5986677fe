namespace Skyburst.Engine;

/// <summary>
/// What the program hands a game beside the engine's own systems, one object of each type: the platform's services,
/// for one. The engine itself never looks inside.
/// </summary>
public sealed class ServiceTable
{
    private readonly Dictionary<Type, object> _byType = new();

    /// <summary>A table holding each of <paramref name="services"/> under its own type.</summary>
    public static ServiceTable Of(params object[] services)
    {
        var table = new ServiceTable();
        foreach (var s in services) table._byType[s.GetType()] = s;
        return table;
    }

    /// <summary>The object of type <typeparamref name="T"/>; a new one, kept from then on, if the table has none.</summary>
    public T GetOrAdd<T>() where T : class, new()
    {
        if (_byType.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        _byType[typeof(T)] = made;
        return made;
    }
}
