using System.Reflection;

namespace Quillmere.GameServer.Functions;

/// <summary>The operations of this server, keyed by function name and API type.</summary>
public sealed class FunctionRegistry
{
    /// <summary>Every callable name the game uses; a name here without an operation answers "not built yet".</summary>
    public static readonly IReadOnlySet<string> KnownNames = new HashSet<string>(StringComparer.Ordinal)
    {
        "user", "story", "shop", "mail", "mission", "adshop", "note", "illust",
        "onGetServerData", "onUpdateUserData", "onUpdateActiveDT",
    };

    private readonly Dictionary<(string Name, int? ApiType), IGameFunction> _functions = new();

    public FunctionRegistry(IEnumerable<IGameFunction> functions)
    {
        foreach (var f in functions) Add(f);
    }

    /// <summary>The built-in operations of this assembly: every concrete <see cref="IGameFunction"/> with a parameterless constructor.</summary>
    public static IEnumerable<IGameFunction> BuiltIn() =>
        typeof(FunctionRegistry).Assembly.GetTypes()
            .Where(t => typeof(IGameFunction).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false }
                        && t.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) != null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => (IGameFunction)Activator.CreateInstance(t)!);

    public void Add(IGameFunction function)
    {
        var key = (function.Name, function.ApiType);
        if (!_functions.TryAdd(key, function))
            throw new InvalidOperationException($"two operations for {function.Name} / {function.ApiType?.ToString() ?? "-"}");
    }

    /// <summary>True when some operation of that name exists (any API type).</summary>
    public bool HasName(string name) => _functions.Keys.Any(k => k.Name == name);

    /// <summary>Whether the function takes an API type: true when its operations are keyed by one
    /// (every envelope function does; the server data and the heartbeat do not).</summary>
    public bool UsesApiType(string name)
    {
        var keys = _functions.Keys.Where(k => k.Name == name).ToList();
        return keys.Count > 0 ? keys.Any(k => k.ApiType != null) : name is not ("onGetServerData" or "onUpdateActiveDT");
    }

    public IGameFunction? Find(string name, int? apiType) =>
        _functions.TryGetValue((name, apiType), out var f) ? f : null;

    public IEnumerable<IGameFunction> All => _functions.Values;
}
