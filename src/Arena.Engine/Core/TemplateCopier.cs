using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Arena.Engine;

/// <summary>
/// Deep copies an entity tree. Public fields and public read-write properties of components are
/// copied; a reference to an entity, transform or component inside the copied tree is pointed at
/// its copy, also inside arrays, lists and delegates; any other reference is kept as it is.
/// </summary>
internal static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, Action<Component, Component, Dictionary<object, object>>> CopierByType = new();
    private static readonly MethodInfo RemapMethod = typeof(TemplateCopier).GetMethod(nameof(Remap), BindingFlags.NonPublic | BindingFlags.Static)!;

    // Spawning is frequent (every bullet), so the scratch collections are kept per thread and reused.
    // Nothing runs game code while they are in use, so a spawn inside a spawn cannot reach them.
    [ThreadStatic]
    private static Dictionary<object, object>? t_map;
    [ThreadStatic]
    private static List<(Component Original, Component Clone)>? t_components;

    /// <summary>Copies the tree under <paramref name="original"/>; the root copy comes first.</summary>
    public static List<Entity> Copy(Entity original, Scene scene)
    {
        var map = t_map ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var components = t_components ??= [];
        var copies = new List<Entity>();
        try
        {
            CopyTree(original, null, scene, map, copies, components);
            foreach (var (from, to) in components)
            {
                CopierOf(from.GetType())(from, to, map);
            }
        }
        finally
        {
            map.Clear();
            components.Clear();
        }
        return copies;
    }

    private static void CopyTree(
        Entity original, Entity? parent, Scene scene, Dictionary<object, object> map,
        List<Entity> copies, List<(Component, Component)> components)
    {
        var copy = scene.NewCopy(original);
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        copies.Add(copy);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent.Transform, keepWorld: false);
        }
        copy.Transform.CopyLocalFrom(original.Transform);
        if (!original.ActiveSelf)
        {
            copy.SetActive(false);
        }
        foreach (var component in original.Components)
        {
            var clone = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            clone.Enabled = component.Enabled;
            copy.AddComponent(clone);
            map[component] = clone;
            components.Add((component, clone));
        }
        foreach (var child in original.Transform.Children)
        {
            CopyTree(child.Entity, copy, scene, map, copies, components);
        }
    }

    /// <summary>
    /// A compiled copier per component type: value-type members are assigned directly (no boxing),
    /// reference members go through <see cref="Remap"/>.
    /// </summary>
    private static Action<Component, Component, Dictionary<object, object>> CopierOf(Type type) =>
        CopierByType.GetOrAdd(type, static t =>
        {
            var from = Expression.Parameter(typeof(Component), "from");
            var to = Expression.Parameter(typeof(Component), "to");
            var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
            var source = Expression.Variable(t, "source");
            var target = Expression.Variable(t, "target");
            var body = new List<Expression>
            {
                Expression.Assign(source, Expression.Convert(from, t)),
                Expression.Assign(target, Expression.Convert(to, t)),
            };
            foreach (var member in MembersOf(t))
            {
                var read = Expression.MakeMemberAccess(source, member);
                var write = Expression.MakeMemberAccess(target, member);
                Expression value = read.Type.IsValueType
                    ? read
                    : Expression.Convert(Expression.Call(RemapMethod, read, map), read.Type);
                body.Add(Expression.Assign(write, value));
            }
            return Expression.Lambda<Action<Component, Component, Dictionary<object, object>>>(
                Expression.Block([source, target], body), from, to, map).Compile();
        });

    /// <summary>
    /// The members to copy, in an order that keeps setters quiet and correct: plain fields first (a
    /// slider's range before its value), then properties, and the event delegates last, so a
    /// property whose setter raises an event raises nothing while the copy is being made.
    /// </summary>
    private static MemberInfo[] MembersOf(Type type)
    {
        var fields = new List<FieldInfo>();
        var properties = new List<PropertyInfo>();
        for (var current = type; current is not null && current != typeof(Component); current = current.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
            fields.AddRange(current.GetFields(flags).Where(f => !f.IsInitOnly));
            properties.AddRange(current.GetProperties(flags).Where(p =>
                p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0
                && p.GetMethod!.IsPublic && p.SetMethod!.IsPublic));
        }
        static bool IsEvent(FieldInfo f) => typeof(Delegate).IsAssignableFrom(f.FieldType);
        return [.. fields.Where(f => !IsEvent(f)), .. properties, .. fields.Where(IsEvent)];
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case Entity or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate d:
                return RemapDelegate(d, map);
            case Array array:
                var arrayCopy = (Array)array.Clone();
                for (int i = 0; i < arrayCopy.Length; i++)
                {
                    arrayCopy.SetValue(Remap(array.GetValue(i), map), i);
                }
                return arrayCopy;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var listCopy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    listCopy.Add(Remap(item, map));
                }
                return listCopy;
            default:
                return value;
        }
    }

    private static Delegate? RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var target = part.Target;
            var rebound = target is not null && map.TryGetValue(target, out var newTarget)
                ? Delegate.CreateDelegate(part.GetType(), newTarget, part.Method)
                : part;
            result = Delegate.Combine(result, rebound);
        }
        return result;
    }
}
