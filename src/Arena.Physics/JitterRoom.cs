using System.Reflection;
using Arena.Engine.Diagnostics;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Arena.Physics;

/// <summary>
/// Room made ahead in lists Jitter keeps to itself and grows on first use in the middle of a step:
/// a body's set of touching pairs and list of bodies it touches (grown at its first contact ever,
/// and again at its busiest), and the broadphase's stack of free tree nodes (grown whenever more
/// shapes than ever have left the tree at once). Jitter offers no way to ask for that room, so the
/// lists are reached by name; only their capacity changes, never what they hold or its order, so
/// the simulation is the same with or without. A Jitter without them is told once in the log and
/// grows its lists as it always did.
/// </summary>
internal static class JitterRoom
{
    /// <summary>Shape pairs a moving body touches at its busiest in a fight: a floor, a wall, a few crates or enemies.</summary>
    public const int ContactsPerBody = 8;

    private const BindingFlags Internal = BindingFlags.NonPublic | BindingFlags.Instance;

    private static readonly FieldInfo? ContactsField = Field(typeof(RigidBody), "InternalContacts", typeof(HashSet<Arbiter>));
    private static readonly FieldInfo? ConnectionsField = Field(typeof(RigidBody), "InternalConnections", typeof(List<RigidBody>));
    private static readonly FieldInfo? FreeNodesField = Field(typeof(DynamicTree), "freeNodes", typeof(Stack<int>));

    /// <summary>Says once, for a world, when this Jitter has not the lists looked for.</summary>
    public static void ReportMissing(Log log)
    {
        if (ContactsField is null || ConnectionsField is null || FreeNodesField is null)
        {
            log.Warning("Physics: this Jitter2 keeps its contact lists elsewhere; they will grow during play");
        }
    }

    public static void ForBody(RigidBody body)
    {
        (ContactsField?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(ContactsPerBody);
        (ConnectionsField?.GetValue(body) as List<RigidBody>)?.EnsureCapacity(ContactsPerBody);
    }

    /// <summary>
    /// A tree that has held <paramref name="shapes"/> shapes at most uses at most two nodes a shape
    /// (its leaf and a parent), so it never has more free nodes than that.
    /// </summary>
    public static void ForShapes(DynamicTree tree, int shapes) =>
        (FreeNodesField?.GetValue(tree) as Stack<int>)?.EnsureCapacity(2 * shapes);

    private static FieldInfo? Field(Type owner, string name, Type type) =>
        owner.GetField(name, Internal) is { } field && field.FieldType == type ? field : null;
}
