using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Arena.Engine;

/// <summary>
/// Deep copies an entity tree. Public fields and public read-write properties of components are
/// copied; a reference to an entity, transform or component inside the copied tree is pointed at
/// its copy, also inside arrays, lists and delegates; any other reference is kept as it is.
/// </summary>
internal static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, MemberInfo[]> MembersByType = new();

    /// <summary>Copies the tree under <paramref name="original"/>; the root copy comes first.</summary>
    public static List<Entity> Copy(Entity original, Scene scene)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<Entity>();
        var components = new List<(Component Original, Component Clone)>();
        CopyTree(original, null, scene, map, copies, components);
        foreach (var (from, to) in components)
        {
            CopyMembers(from, to, map);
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

    private static void CopyMembers(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var member in MembersOf(from.GetType()))
        {
            switch (member)
            {
                case FieldInfo field:
                    field.SetValue(to, Remap(field.GetValue(from), map));
                    break;
                case PropertyInfo property:
                    property.SetValue(to, Remap(property.GetValue(from), map));
                    break;
            }
        }
    }

    private static MemberInfo[] MembersOf(Type type) => MembersByType.GetOrAdd(type, static t =>
    {
        var members = new List<MemberInfo>();
        for (var current = t; current is not null && current != typeof(Component); current = current.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
            members.AddRange(current.GetFields(flags).Where(f => !f.IsInitOnly));
            members.AddRange(current.GetProperties(flags).Where(p =>
                p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0
                && p.GetMethod!.IsPublic && p.SetMethod!.IsPublic));
        }
        return [.. members];
    });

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
