/*
 * Makes one array of four templates per enemy tag, which ArenaScene copies into the spawner's
 * numbered slots. Within a kind the four are built alike here and differ only in name.
 */
using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.Game.Match;

namespace Arena.Game.Scenes;

/// <summary>The four variants of each enemy kind, weakest first.</summary>
public sealed record EnemyTemplateSet(Entity[] Enemy, Entity[] Big, Entity[] Speed);

/// <summary>Builds the twelve enemy templates the spawner copies.</summary>
public static class EnemyTemplates
{
    public static EnemyTemplateSet Build(Scene scene) => new(
        Kind(scene, "Enemy", Tag.Enemy),
        Kind(scene, "Big Enemy", Tag.BigEnemy),
        Kind(scene, "Speed Enemy", Tag.SpeedEnemy));

    /// <summary>
    /// Index and name are one apart: variants[0] is "Enemy 1" and variants[3] is "Enemy 4".
    /// </summary>
    private static Entity[] Kind(Scene scene, string name, string tag)
    {
        var variants = new Entity[4];
        for (int i = 0; i < variants.Length; i++)
        {
            var template = scene.CreateTemplate($"{name} {i + 1}", tag);
            template.AddComponent<Enemy>();
            // Keeps the capsule upright when a bullet or blast pushes the body.
            template.AddComponent<RigidBody>().FreezeRotation = true;
            template.AddComponent<CapsuleCollider>();
            template.AddComponent<MeshRenderer>().Mesh = MeshShape.Capsule;
            variants[i] = template;
        }
        return variants;
    }
}
