/*
 * Reflects on a component type to see which of three hooks it overrides, and caches the answer by
 * type for later lookups.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Arena.Engine.Physics;

namespace Arena.Engine;

/// <summary>Which optional hooks a component type overrides, found once per type.</summary>
internal sealed record ComponentKind(bool Ticks, bool Starts, bool Collides)
{
    private static readonly ConcurrentDictionary<Type, ComponentKind> Cache = new();

    public static ComponentKind Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentKind(
        Overrides(t, "OnUpdate"),
        Overrides(t, "OnStart"),
        Overrides(t, "OnCollisionContact", typeof(Collision))));

    private static bool Overrides(Type type, string method, params Type[] parameters)
    {
        // The hooks are protected, so without NonPublic the lookup would miss them.
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        // An override inherited from an intermediate base class counts too; a hook still declared
        // by Component itself gives false.
        return info is not null && info.DeclaringType != typeof(Component);
    }
}
