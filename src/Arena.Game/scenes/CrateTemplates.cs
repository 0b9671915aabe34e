using System.Numerics;
using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.Game.Match;

namespace Arena.Game.Scenes;

/// <summary>The four crate templates the spawner copies.</summary>
public sealed record CrateTemplateSet(Entity Box, Entity AmmoBox, Entity HealthBox, Entity WeaponCrate);

/// <summary>
/// Builds the crates: a body and a box collider on the root, the looks on children so the
/// collider never depends on a scaled transform. Each kind has its own shape and colours.
/// </summary>
public static class CrateTemplates
{
    public static CrateTemplateSet Build(Scene scene) => new(
        Crate(scene, "Box", Tag.Box, new Vector3(1f), new Color(150, 105, 55), new Color(110, 75, 35), new Vector3(1.02f, 0.18f, 1.02f)),
        Crate(scene, "AmmoBox", Tag.AmmoBox, new Vector3(1.2f, 0.6f, 0.8f), new Color(85, 110, 45), new Color(220, 180, 40), new Vector3(0.5f, 0.62f, 0.82f)),
        Crate(scene, "HealthBox", Tag.HealthBox, new Vector3(0.9f), new Color(235, 235, 235), new Color(200, 30, 30), new Vector3(0.92f, 0.3f, 0.3f)),
        Crate(scene, "WeaponCrate", Tag.WeaponCrate, new Vector3(1.6f, 0.7f, 0.7f), new Color(55, 60, 70), new Color(240, 120, 20), new Vector3(1.62f, 0.15f, 0.72f)));

    private static Entity Crate(Scene scene, string name, string tag, Vector3 size, Color body, Color band, Vector3 bandSize)
    {
        var crate = scene.CreateTemplate(name, tag);
        crate.AddComponent<RigidBody>().Mass = size.X * size.Y * size.Z * 20f;
        crate.AddComponent<BoxCollider>().Size = size;
        Model(scene, crate, name + " Body", size, body);
        Model(scene, crate, name + " Band", bandSize, band);
        return crate;
    }

    private static void Model(Scene scene, Entity parent, string name, Vector3 size, Color color)
    {
        var model = scene.CreateEntity(name, parent: parent);
        model.Transform.LocalScale = size;
        model.AddComponent<MeshRenderer>().Color = color;
    }
}
