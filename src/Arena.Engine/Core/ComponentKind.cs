using System.Collections.Concurrent;
using System.Reflection;

namespace Arena.Engine;

/// <summary>Which optional hooks a component type overrides, found once per type.</summary>
internal sealed record ComponentKind(bool Ticks, bool Starts)
{
    private static readonly ConcurrentDictionary<Type, ComponentKind> Cache = new();

    public static ComponentKind Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentKind(
        Overrides(t, "OnUpdate"),
        Overrides(t, "OnStart")));

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return info is not null && info.DeclaringType != typeof(Component);
    }
}
