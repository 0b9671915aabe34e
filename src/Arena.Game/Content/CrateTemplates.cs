using System.Numerics;
using Arena.Engine;
using Arena.Engine.Mathematics;
using Arena.Engine.Physics;
using Arena.Engine.UI;
using Arena.Game.Events;
using Arena.Game.Match;
using Arena.Game.Weapons;

namespace Arena.Game.Content;

/// <summary>The four crate templates.</summary>
public sealed record CrateTemplateSet(Entity Box, Entity AmmoBox, Entity HealthBox, Entity WeaponCrate);

/// <summary>
/// Builds the crates: a body and a box collider on the root, the looks on children so the
/// collider never depends on a scaled transform. Each kind has its own shape and colours.
/// Plain crates give points, ammunition crates refill the pistol, health crates heal; the
/// ammunition and weapon crates blow up when shot.
/// </summary>
public static class CrateTemplates
{
    /// <summary>Builds the four templates; the fixtures and scenes that place crates by hand take them from here.</summary>
    public static CrateTemplateSet Build(Scene scene)
    {
        var blast = EffectTemplates.Explosion(scene);
        var taken = EffectTemplates.Pickup(scene);
        return new CrateTemplateSet(PointsCrate(scene, taken), AmmoCrate(scene, blast, taken), HealthCrate(scene, taken), WeaponCrate(scene, blast, taken));
    }

    /// <summary>Builds the four crate templates into the spawner that copies them.</summary>
    public static void Build(Scene scene, RandomSpawn spawner) =>
        (spawner.cube, spawner.ammoCrate, spawner.health, spawner.weaponCrate) = Build(scene);

    private static Entity PointsCrate(Scene scene, Entity taken)
    {
        var box = Crate(scene, "Box", Tag.Box, new Vector3(1f));
        SeasonalCrate(box, 1f);
        box.AddComponent(new PickUp { Points = true, pickupEffect = taken });
        return box;
    }

    private static Entity AmmoCrate(Scene scene, Entity blast, Entity taken)
    {
        var ammo = Crate(scene, "AmmoBox", Tag.AmmoBox, new Vector3(1.2f, 0.6f, 0.8f));
        AmmoCan(ammo, new Vector3(1.2f, 0.6f, 0.8f));
        ammo.AddComponent(new PickUp { Ammo = true, ammoAdd = 12, pickupEffect = taken });
        ammo.AddComponent(new BoxExplosion { explosionEffect = blast });
        return ammo;
    }

    private static Entity HealthCrate(Scene scene, Entity taken)
    {
        var health = Crate(scene, "HealthBox", Tag.HealthBox, new Vector3(0.9f));
        MedicalBox(health, 0.9f);
        health.AddComponent(new PickUp { Health = true, healthAdd = 25, pickupEffect = taken });
        return health;
    }

    private static Entity WeaponCrate(Scene scene, Entity blast, Entity taken)
    {
        var weapon = Crate(scene, "WeaponCrate", Tag.WeaponCrate, new Vector3(1.6f, 0.7f, 0.7f));
        WeaponCase(weapon, new Vector3(1.6f, 0.7f, 0.7f));
        weapon.AddComponent(new BoxExplosion { explosionEffect = blast });
        weapon.AddComponent(new PickUpWeapon { Weapon = CrateLabel(weapon, 0.75f), pickupEffect = taken });
        return weapon;
    }

    /// <summary>A label floating over a crate, saying what is inside; the front end turns it to the camera.</summary>
    private static Label CrateLabel(Entity crate, float height)
    {
        var holder = Models.Group(crate, "Label Canvas", new Vector3(0f, height, 0f));
        holder.AddComponent(new Canvas { Mode = CanvasMode.World, UnitsPerWorldUnit = 100f });
        holder.AddComponent(new RectTransform { SizeDelta = new Vector2(160, 36) });
        Ui.Image(holder, "Back", UiPlace.Fill(), new Color(20, 22, 28, 190), Sprite.Rounded).RaycastTarget = false;
        var label = Ui.Label(holder, "Text", UiPlace.Fill(), "", 26f, color: new Color(255, 190, 80));
        label.FontStyle = FontStyle.Bold;
        return label;
    }

    private static Entity Crate(Scene scene, string name, string tag, Vector3 size)
    {
        var crate = scene.CreateTemplate(name, tag);
        // Light enough that shots nudge crates and blasts throw them.
        crate.AddComponent<RigidBody>().Mass = 1f;
        crate.AddComponent<BoxCollider>().Size = size;
        // A slightly larger trigger tells the crate that the player walked into it.
        var reach = crate.AddComponent<BoxCollider>();
        reach.Size = size + new Vector3(0.5f);
        reach.IsTrigger = true;
        return crate;
    }

    /// <summary>
    /// A points crate wears the running event's look: a wooden crate, or a gift, an egg or a
    /// pumpkin of the same size; the three it does not need are destroyed when it first runs.
    /// </summary>
    private static void SeasonalCrate(Entity crate, float size)
    {
        var cube = Models.Group(crate, "Cube", Vector3.Zero);
        WoodenCrate(cube, new Vector3(size));
        var gift = SeasonalLooks.Gift(crate, size);
        var egg = SeasonalLooks.Egg(crate, size * 1.1f);
        var pumpkin = SeasonalLooks.Pumpkin(crate, size * 1.1f);
        foreach (var look in (ReadOnlySpan<Entity>)[gift, egg, pumpkin])
        {
            look.SetActive(false);
        }
        crate.AddComponent(new EventCube { Gift = gift, Cube = cube, Pumpkin = pumpkin, Egg = egg });
    }

    /// <summary>Planks inside a dark frame with a brace across each face: the crate everyone knows.</summary>
    private static void WoodenCrate(Entity crate, Vector3 size)
    {
        const float beam = 0.12f;
        Models.Box(crate, "Planks", Vector3.Zero, size - new Vector3(0.08f), new Color(176, 124, 66));
        var frame = new Color(104, 68, 34);
        var inner = size / 2f - new Vector3(beam / 2f);
        foreach (float a in new[] { -1f, 1f })
        {
            foreach (float b in new[] { -1f, 1f })
            {
                Models.Box(crate, "Frame", new Vector3(0f, a * inner.Y, b * inner.Z), new Vector3(size.X, beam, beam), frame);
                Models.Box(crate, "Frame", new Vector3(a * inner.X, 0f, b * inner.Z), new Vector3(beam, size.Y, beam), frame);
                Models.Box(crate, "Frame", new Vector3(a * inner.X, b * inner.Y, 0f), new Vector3(beam, beam, size.Z), frame);
            }
        }
        float face = size.X / 2f - 0.04f;
        float brace = (size.X - 2f * beam) * MathF.Sqrt(2f);
        foreach (float side in new[] { -1f, 1f })
        {
            Models.Box(crate, "Brace", new Vector3(0f, 0f, side * face), new Vector3(brace, beam * 0.8f, 0.04f), frame)
                .Transform.LocalRotation = Rotations.FromEuler(0f, 0f, 45f * side);
            Models.Box(crate, "Brace", new Vector3(side * face, 0f, 0f), new Vector3(0.04f, beam * 0.8f, brace), frame)
                .Transform.LocalRotation = Rotations.FromEuler(45f * side, 0f, 0f);
        }
    }

    /// <summary>An olive can with a darker lid, a yellow stencil band and carry handles at the ends.</summary>
    private static void AmmoCan(Entity crate, Vector3 size)
    {
        Models.Box(crate, "Can", Vector3.Zero, size, new Color(88, 112, 46));
        Models.Box(crate, "Lid", new Vector3(0f, size.Y / 2f - 0.04f, 0f), new Vector3(size.X + 0.04f, 0.1f, size.Z + 0.04f), new Color(64, 82, 34));
        Models.Box(crate, "Stencil", new Vector3(0f, -0.04f, 0f), new Vector3(size.X * 0.55f, 0.14f, size.Z + 0.02f), new Color(226, 186, 44));
        Models.Box(crate, "Latch", new Vector3(0f, size.Y / 2f - 0.12f, 0f), new Vector3(0.16f, 0.1f, size.Z + 0.05f), new Color(40, 44, 36));
        foreach (float side in new[] { -1f, 1f })
        {
            Models.Box(crate, "Handle", new Vector3(side * (size.X / 2f + 0.03f), 0.05f, 0f), new Vector3(0.06f, 0.07f, 0.34f), new Color(40, 44, 36));
        }
    }

    /// <summary>A white box with a red cross on every side and on the lid.</summary>
    private static void MedicalBox(Entity crate, float size)
    {
        Models.Box(crate, "Box", Vector3.Zero, new Vector3(size), new Color(238, 238, 232));
        var red = new Color(206, 32, 36);
        float through = size + 0.02f, arm = size * 0.62f, bar = size * 0.2f;
        // Each bar runs through the box, so it shows on two opposite faces at once.
        Models.Box(crate, "Cross", Vector3.Zero, new Vector3(arm, bar, through), red);
        Models.Box(crate, "Cross", Vector3.Zero, new Vector3(bar, arm, through), red);
        Models.Box(crate, "Cross", Vector3.Zero, new Vector3(through, bar, arm), red);
        Models.Box(crate, "Cross", Vector3.Zero, new Vector3(through, arm, bar), red);
        Models.Box(crate, "Cross", Vector3.Zero, new Vector3(arm, through, bar), red);
        Models.Box(crate, "Cross", Vector3.Zero, new Vector3(bar, through, arm), red);
    }

    /// <summary>A long gunmetal case with orange hazard bands, a lid seam and a handle.</summary>
    private static void WeaponCase(Entity crate, Vector3 size)
    {
        Models.Box(crate, "Case", Vector3.Zero, size, new Color(58, 64, 76));
        var orange = new Color(242, 122, 22);
        foreach (float side in new[] { -1f, 1f })
        {
            Models.Box(crate, "Band", new Vector3(side * size.X * 0.34f, 0f, 0f), new Vector3(0.14f, size.Y + 0.02f, size.Z + 0.02f), orange);
            Models.Box(crate, "Corner", new Vector3(side * (size.X / 2f - 0.04f), 0f, 0f), new Vector3(0.1f, size.Y + 0.03f, size.Z + 0.03f), new Color(34, 36, 42));
        }
        Models.Box(crate, "Seam", new Vector3(0f, size.Y * 0.18f, 0f), new Vector3(size.X + 0.01f, 0.03f, size.Z + 0.01f), new Color(30, 32, 38));
        Models.Box(crate, "Handle", new Vector3(0f, size.Y / 2f + 0.03f, 0f), new Vector3(0.34f, 0.06f, 0.08f), new Color(30, 32, 38));
    }
}
