using Arena.Engine;
using Arena.Engine.Rendering;

namespace Arena.Game.Content;

/// <summary>The particle effects the scenes share: muzzle flashes, sparks, blasts and streams.</summary>
public static class Effects
{
    /// <summary>A short flash at a muzzle; the weapon plays it on every shot.</summary>
    public static ParticleEffect MuzzleFlash(Entity muzzle, Color color, float size, float lifetime, float speed = 3f) =>
        muzzle.AddComponent(new ParticleEffect { Color = color, Count = 8, Speed = speed, Size = size, Lifetime = lifetime });

    /// <summary>Sparks where a shot lands, flying once when the impact is spawned.</summary>
    public static ParticleEffect Sparks(Entity impact, Color color) =>
        impact.AddComponent(new ParticleEffect { Color = color, Count = 10, Speed = 2.5f, Size = 0.07f, Lifetime = 0.35f, PlayOnCreate = true });

    /// <summary>A burst of fire on the effect and a slower, longer cloud of smoke on a child, both starting when it is spawned.</summary>
    public static void FireAndSmoke(Entity effect)
    {
        effect.AddComponent(new ParticleEffect
        {
            Color = new Color(255, 150, 40),
            Count = 48,
            Speed = 7f,
            Size = 0.45f,
            Lifetime = 0.9f,
            PlayOnCreate = true,
        });
        effect.Scene.CreateEntity("Smoke", parent: effect).AddComponent(new ParticleEffect
        {
            Color = new Color(70, 70, 70, 200),
            Count = 24,
            Speed = 2.5f,
            Size = 0.8f,
            Lifetime = 2f,
            PlayOnCreate = true,
        });
    }

    /// <summary>A stream that never stops, from the moment the scene starts.</summary>
    public static ParticleEffect Fountain(Entity entity, Color color) =>
        entity.AddComponent(new ParticleEffect
        {
            Color = color,
            Count = 40,
            Speed = 2.5f,
            Size = 0.12f,
            Lifetime = 1.2f,
            Loop = true,
            PlayOnCreate = true,
        });
}
