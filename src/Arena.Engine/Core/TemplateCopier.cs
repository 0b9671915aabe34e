using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Arena.Engine;

/// <summary>
/// Deep copies an entity tree, or makes a destroyed copy over into a new one. Public fields and
/// public read-write properties of components are copied; a reference to an entity, transform or
/// component inside the copied tree is pointed at its copy, also inside arrays, lists and
/// delegates; any other reference is kept as it is.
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
    private static List<Entity>? t_originals;
    [ThreadStatic]
    private static List<Entity>? t_copies;
    [ThreadStatic]
    private static List<int>? t_parents;
    [ThreadStatic]
    private static List<Component>? t_originalComponents;
    [ThreadStatic]
    private static List<Component>? t_clones;

    /// <summary>Copies the tree under <paramref name="original"/>; the root copy comes first.</summary>
    public static CopyRecord Copy(Entity original, Scene scene)
    {
        var originals = t_originals ??= [];
        var copies = t_copies ??= [];
        var parents = t_parents ??= [];
        var originalComponents = t_originalComponents ??= [];
        var clones = t_clones ??= [];
        try
        {
            CopyTree(original, -1, scene, originals, copies, parents, originalComponents, clones);
            var record = new CopyRecord(original, [.. originals], [.. copies], [.. parents], [.. originalComponents], [.. clones]);
            CopyMembers(record);
            // Prepared while building anyway: the first time a copy of a type is made over (a crate
            // picked up late in a fight) then compiles nothing.
            foreach (var clone in clones)
            {
                ComponentReset.For(clone.GetType());
            }
            return record;
        }
        finally
        {
            originals.Clear();
            copies.Clear();
            parents.Clear();
            originalComponents.Clear();
            clones.Clear();
        }
    }

    /// <summary>
    /// Makes a destroyed copy over into what <see cref="Copy"/> would make now: names, shown flags,
    /// places and the tree as in the template; every component as its constructor leaves it (or a
    /// new instance where that cannot be done in place) with the template's public state copied in.
    /// </summary>
    public static void Reuse(CopyRecord record)
    {
        var copies = record.Copies;
        // Another copy's part may have been moved under this one and gone with it (an enemy's body
        // with its remains): it belongs to that copy, which takes it back when it is made over.
        foreach (var copy in copies)
        {
            copy.Transform.DetachChildren();
        }
        for (int i = 0; i < copies.Length; i++)
        {
            copies[i].MakeOver(record.Originals[i]);
        }
        for (int i = 1; i < copies.Length; i++)
        {
            copies[i].Transform.SetParent(copies[record.Parents[i]].Transform, keepWorld: false);
        }
        int k = 0;
        foreach (var copy in copies)
        {
            var components = copy.Components;
            for (int i = 0; i < components.Count; i++, k++)
            {
                var original = record.OriginalComponents[k];
                var clone = record.Clones[k];
                if (ComponentReset.For(clone.GetType()) is { } reset)
                {
                    reset(clone);
                    clone.MakeOver(original.Enabled);
                }
                else
                {
                    clone = NewComponent(original);
                    copy.ReplaceComponent(i, clone);
                    record.Clones[k] = clone;
                }
            }
        }
        CopyMembers(record);
    }

    private static void CopyTree(
        Entity original, int parent, Scene scene, List<Entity> originals, List<Entity> copies, List<int> parents,
        List<Component> originalComponents, List<Component> clones)
    {
        var copy = scene.NewCopy(original);
        int index = copies.Count;
        originals.Add(original);
        copies.Add(copy);
        parents.Add(parent);
        if (parent >= 0)
        {
            copy.Transform.SetParent(copies[parent].Transform, keepWorld: false);
        }
        copy.Transform.CopyLocalFrom(original.Transform);
        copy.Transform.MakeRoomForChildren(original.Transform.ChildRoom);
        if (!original.ActiveSelf)
        {
            copy.SetActive(false);
        }
        foreach (var component in original.Components)
        {
            copy.AddComponent(NewComponent(component));
            originalComponents.Add(component);
            clones.Add(copy.Components[^1]);
        }
        foreach (var child in original.Transform.Children)
        {
            CopyTree(child.Entity, index, scene, originals, copies, parents, originalComponents, clones);
        }
    }

    private static Component NewComponent(Component original)
    {
        var clone = (Component)Activator.CreateInstance(original.GetType(), nonPublic: true)!;
        clone.Enabled = original.Enabled;
        return clone;
    }

    /// <summary>Copies every component's public state from its original, references inside the tree pointed at the copies.</summary>
    private static void CopyMembers(CopyRecord record)
    {
        var map = t_map ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        try
        {
            for (int i = 0; i < record.Copies.Length; i++)
            {
                map[record.Originals[i]] = record.Copies[i];
                map[record.Originals[i].Transform] = record.Copies[i].Transform;
            }
            for (int i = 0; i < record.Clones.Length; i++)
            {
                map[record.OriginalComponents[i]] = record.Clones[i];
            }
            for (int i = 0; i < record.Clones.Length; i++)
            {
                var from = record.OriginalComponents[i];
                CopierOf(from.GetType())(from, record.Clones[i], map);
            }
        }
        finally
        {
            map.Clear();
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
