using System.Numerics;
using Arena.Engine;
using Arena.Engine.Audio;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.Game.Match;

namespace Arena.Game.Scenes;

/// <summary>The four crate templates the spawner copies.</summary>
public sealed record CrateTemplateSet(Entity Box, Entity AmmoBox, Entity HealthBox, Entity WeaponCrate);

/// <summary>
/// Builds the crates: a body and a box collider on the root, the looks on children so the
/// collider never depends on a scaled transform. Each kind has its own shape and colours.
/// Plain crates give points, ammunition crates refill the pistol, health crates heal; the
/// ammunition and weapon crates blow up when shot.
/// </summary>
public static class CrateTemplates
{
    public static CrateTemplateSet Build(Scene scene)
    {
        var blast = ExplosionEffect(scene);
        var box = Crate(scene, "Box", Tag.Box, new Vector3(1f), new Color(150, 105, 55), new Color(110, 75, 35), new Vector3(1.02f, 0.18f, 1.02f));
        box.AddComponent<PickUp>().Points = true;
        var ammo = Crate(scene, "AmmoBox", Tag.AmmoBox, new Vector3(1.2f, 0.6f, 0.8f), new Color(85, 110, 45), new Color(220, 180, 40), new Vector3(0.5f, 0.62f, 0.82f));
        var refill = ammo.AddComponent<PickUp>();
        refill.Ammo = true;
        refill.ammoAdd = 12;
        ammo.AddComponent<BoxExplosion>().explosionEffect = blast;
        var health = Crate(scene, "HealthBox", Tag.HealthBox, new Vector3(0.9f), new Color(235, 235, 235), new Color(200, 30, 30), new Vector3(0.92f, 0.3f, 0.3f));
        var heal = health.AddComponent<PickUp>();
        heal.Health = true;
        heal.healthAdd = 25;
        var weapon = Crate(scene, "WeaponCrate", Tag.WeaponCrate, new Vector3(1.6f, 0.7f, 0.7f), new Color(55, 60, 70), new Color(240, 120, 20), new Vector3(1.62f, 0.15f, 0.72f));
        weapon.AddComponent<BoxExplosion>().explosionEffect = blast;
        return new CrateTemplateSet(box, ammo, health, weapon);
    }

    private static Entity Crate(Scene scene, string name, string tag, Vector3 size, Color body, Color band, Vector3 bandSize)
    {
        var crate = scene.CreateTemplate(name, tag);
        // Light enough that shots nudge crates and blasts throw them.
        crate.AddComponent<RigidBody>().Mass = 1f;
        crate.AddComponent<BoxCollider>().Size = size;
        // A slightly larger trigger tells the crate that the player walked into it.
        var reach = crate.AddComponent<BoxCollider>();
        reach.Size = size + new Vector3(0.5f);
        reach.IsTrigger = true;
        Model(scene, crate, name + " Body", size, body);
        Model(scene, crate, name + " Band", bandSize, band);
        return crate;
    }

    /// <summary>A burst of fire and smoke with its sound; the crate that blows up removes it after a while.</summary>
    private static Entity ExplosionEffect(Scene scene)
    {
        var effect = scene.CreateTemplate("Explosion");
        var fire = effect.AddComponent<ParticleEffect>();
        fire.Color = new Color(255, 150, 40);
        fire.Count = 48;
        fire.Speed = 7f;
        fire.Size = 0.45f;
        fire.Lifetime = 0.9f;
        fire.PlayOnCreate = true;
        var smoke = scene.CreateEntity("Smoke", parent: effect).AddComponent<ParticleEffect>();
        smoke.Color = new Color(70, 70, 70, 200);
        smoke.Count = 24;
        smoke.Speed = 2.5f;
        smoke.Size = 0.8f;
        smoke.Lifetime = 2f;
        smoke.PlayOnCreate = true;
        var source = effect.AddComponent<AudioSource>();
        var sound = effect.AddComponent<ExplosionSound>();
        sound.explosionSource = source;
        sound.explosionSFX = Sounds.Explosion;
        return effect;
    }

    private static void Model(Scene scene, Entity parent, string name, Vector3 size, Color color)
    {
        var model = scene.CreateEntity(name, parent: parent);
        model.Transform.LocalScale = size;
        model.AddComponent<MeshRenderer>().Color = color;
    }
}
