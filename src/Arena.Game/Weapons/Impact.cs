using System.Numerics;
using Arena.Engine;
using Arena.Engine.Mathematics;

namespace Arena.Game.Weapons;

/// <summary>The short-lived effect a projectile leaves where it struck.</summary>
public static class Impact
{
    public const float EffectLifetime = 2f;

    /// <summary>Spawns <paramref name="effect"/> at <paramref name="point"/> facing along <paramref name="normal"/>; it goes 2 seconds later.</summary>
    public static void Spawn(Scene scene, Entity? effect, Vector3 point, Vector3 normal)
    {
        if (effect is null)
        {
            return;
        }
        var copy = scene.Spawn(effect, point, Rotations.LookRotation(normal));
        scene.Destroy(copy, EffectLifetime);
    }
}
