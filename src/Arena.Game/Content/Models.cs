using System.Numerics;
using Arena.Engine;
using Arena.Engine.Rendering;

namespace Arena.Game.Content;

/// <summary>
/// Builds the looks of things out of coloured built-in meshes. A part is a child entity of
/// whatever it belongs to, placed and sized in its parent's space, so a collider on the parent
/// never depends on how the look is scaled.
/// </summary>
public static class Models
{
    /// <summary>A coloured box under <paramref name="parent"/>.</summary>
    public static Entity Box(Entity parent, string name, Vector3 position, Vector3 scale, Color color) =>
        Part(parent, name, MeshShape.Cube, position, scale, color);

    /// <summary>A coloured mesh of any shape under <paramref name="parent"/>.</summary>
    public static Entity Part(Entity parent, string name, MeshShape shape, Vector3 position, Vector3 scale, Color color)
    {
        var part = Group(parent, name, position);
        part.Transform.LocalScale = scale;
        Mesh(part, shape, color);
        return part;
    }

    /// <summary>A part that shines in its own light, so it reads in the shade and the fog (eyes, bores, markers).</summary>
    public static Entity Glow(Entity parent, string name, MeshShape shape, Vector3 position, Vector3 scale, Color color)
    {
        var part = Part(parent, name, shape, position, scale, color);
        part.GetComponent<MeshRenderer>()!.Unlit = true;
        return part;
    }

    /// <summary>An empty child at a local position, to hang parts on or to mark a point.</summary>
    public static Entity Group(Entity parent, string name, Vector3 position)
    {
        var group = parent.Scene.CreateEntity(name, parent: parent);
        group.Transform.LocalPosition = position;
        return group;
    }

    /// <summary>Draws <paramref name="entity"/> itself as a coloured mesh.</summary>
    public static MeshRenderer Mesh(Entity entity, MeshShape shape, Color color) =>
        entity.AddComponent(new MeshRenderer { Mesh = shape, Color = color });
}
