using Arena.Engine;
using Arena.Engine.Audio;
using Arena.Engine.Rendering;
using Arena.Game.Match;

namespace Arena.Game.Content;

/// <summary>The one-off effects that explosions, pickups and dying enemies leave behind.</summary>
public static class EffectTemplates
{
    /// <summary>
    /// An explosion: a fireball that swells and fades, fire, flying debris and a slow cloud of smoke,
    /// all as billboards, a jolt of the camera and the rumble. Whoever spawns it removes it after a while.
    /// </summary>
    public static Entity Explosion(Scene scene)
    {
        var effect = scene.CreateTemplate("Explosion");
        var fireball = scene.CreateEntity("Fireball", parent: effect)
            .AddComponent(new MeshRenderer { Mesh = MeshShape.Sphere, Color = new Color(255, 200, 100, 190), Unlit = true });
        effect.AddComponent(new ExplosionFlash { fireball = fireball });
        Effects.FireAndSmoke(effect);
        Particles(effect, "Debris", new ParticleEffect
        {
            Color = new Color(58, 44, 34),
            Count = 28,
            Speed = 13f,
            Size = 0.14f,
            Lifetime = 0.7f,
            PlayOnCreate = true,
        });
        SoundOnAppear(effect, Sounds.Explosion);
        return effect;
    }

    /// <summary>A rising sparkle and a chime where a crate was taken; it goes by itself.</summary>
    public static Entity Pickup(Scene scene)
    {
        var effect = scene.CreateTemplate("Pickup");
        effect.AddComponent(new ParticleEffect
        {
            Color = new Color(255, 240, 150),
            Count = 18,
            Speed = 2.2f,
            Size = 0.12f,
            Lifetime = 0.6f,
            PlayOnCreate = true,
        });
        SoundOnAppear(effect, Sounds.Pickup);
        effect.AddComponent(new TimeToDie { time = 1f });
        return effect;
    }

    /// <summary>The puff a dead enemy's remains leave as they go; they colour it like themselves.</summary>
    public static Entity Puff(Scene scene)
    {
        var effect = scene.CreateTemplate("Remains Puff");
        effect.AddComponent(new ParticleEffect
        {
            Count = 26,
            Speed = 4f,
            Size = 0.28f,
            Lifetime = 0.55f,
            PlayOnCreate = true,
        });
        effect.AddComponent(new TimeToDie { time = 1f });
        return effect;
    }

    /// <summary>Plays <paramref name="clip"/> at the shot volume of the settings when a copy of <paramref name="effect"/> appears.</summary>
    public static void SoundOnAppear(Entity effect, AudioClip clip) =>
        effect.AddComponent(new ExplosionSound { explosionSource = effect.AddComponent<AudioSource>(), explosionSFX = clip });

    private static void Particles(Entity effect, string name, ParticleEffect particles) =>
        effect.Scene.CreateEntity(name, parent: effect).AddComponent(particles);
}
