using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Arena.Engine.Physics;

namespace Arena.Engine;

/// <summary>
/// Puts a used component's own (non-public) state back to what its constructor makes, so that a
/// reused copy starts like a new one; its public state is then copied from the template as for a
/// new copy. Per type, compiled once: plain values are taken from an instance made by the
/// constructor, empty collections made by the constructor are emptied. A type holding any other
/// object of its own (a helper with a cache, say) cannot be put back that way: for it
/// <see cref="For"/> is null and the copy gets a new instance of the component instead.
/// </summary>
internal static class ComponentReset
{
    private static readonly ConcurrentDictionary<Type, Action<Component>?> ByType = new();

    // The backend keeps its handle on a physics component (its collider slot, say) across lives.
    private static readonly FieldInfo? PhysicsHandle = typeof(PhysicsComponent)
        .GetField("<Handle>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic);

    public static Action<Component>? For(Type type) => ByType.GetOrAdd(type, Build);

    private static Action<Component>? Build(Type type)
    {
        var prototype = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        var target = Expression.Parameter(typeof(Component), "target");
        var typed = Expression.Variable(type, "typed");
        var body = new List<Expression> { Expression.Assign(typed, Expression.Convert(target, type)) };
        for (var current = type; current is not null && current != typeof(Component); current = current.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var field in current.GetFields(flags))
            {
                if (field == PhysicsHandle)
                {
                    continue;
                }
                object? initial = field.GetValue(prototype);
                var access = Expression.Field(typed, field);
                if (field.FieldType == typeof(string) || initial is null || (field.FieldType.IsValueType && HoldsOnlyValues(initial)))
                {
                    // A readonly one never changes after the constructor.
                    if (!field.IsInitOnly)
                    {
                        body.Add(Expression.Assign(access, Expression.Constant(initial, field.FieldType)));
                    }
                }
                else if (EmptyingOf(initial, access) is { } emptying)
                {
                    if (!field.IsInitOnly)
                    {
                        return null; // the instance may hold another collection by now
                    }
                    body.Add(emptying);
                }
                else
                {
                    return null;
                }
            }
        }
        return Expression.Lambda<Action<Component>>(Expression.Block([typed], body), target).Compile();
    }

    /// <summary>A struct whose copies share nothing: every reference inside it is null or a string.</summary>
    private static bool HoldsOnlyValues(object value)
    {
        foreach (var field in value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            object? inner = field.GetValue(value);
            bool plain = inner is null or string || (field.FieldType.IsValueType && (field.FieldType.IsPrimitive || field.FieldType.IsEnum || HoldsOnlyValues(inner)));
            if (!plain)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>How to empty a collection the constructor made empty, or null for anything else.</summary>
    private static Expression? EmptyingOf(object initial, Expression access)
    {
        switch (initial)
        {
            case Array array when IsDefault(array):
                var clear = typeof(Array).GetMethod(nameof(Array.Clear), [typeof(Array)])!;
                return Expression.Call(clear, access);
            case ICollection { Count: 0 } when initial.GetType().IsGenericType
                && initial.GetType().GetMethod("Clear", Type.EmptyTypes) is { } method:
                return Expression.Call(Expression.Convert(access, initial.GetType()), method);
            default:
                return null;
        }
    }

    private static bool IsDefault(Array array)
    {
        foreach (var item in array)
        {
            if (item is not null && !item.Equals(Activator.CreateInstance(item.GetType())))
            {
                return false;
            }
        }
        return true;
    }
}
