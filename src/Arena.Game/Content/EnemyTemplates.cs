using System.Numerics;
using Arena.Engine;
using Arena.Engine.Mathematics;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.Engine.UI;
using Arena.Game.Match;

namespace Arena.Game.Content;

/// <summary>The four variants of each enemy kind, weakest first.</summary>
public sealed record EnemyTemplateSet(Entity[] Enemy, Entity[] Big, Entity[] Speed);

/// <summary>Builds the twelve enemy templates the spawner copies.</summary>
public static class EnemyTemplates
{
    /// <summary>What sets one variant apart. Within a kind each variant is tougher, deadlier and worth more than the one before.</summary>
    public sealed record Tuning(
        float Health, float WalkSpeed, float AttackDistance, float Damage, float ImpactForce, float Range,
        float ShotInterval, float Wait, float SightRadius, int Points, Color Color);

    /// <summary>The body of a kind: capsule radius and full height.</summary>
    public sealed record BodySize(float Radius, float Height);

    public static readonly BodySize PlainBody = new(0.5f, 2f);
    public static readonly BodySize BigBody = new(0.85f, 3.2f);
    public static readonly BodySize SpeedBody = new(0.38f, 1.5f);

    /// <summary>Steady walkers that trade shots at middle distance.</summary>
    public static readonly Tuning[] Plain =
    [
        new(50f, 2.5f, 4f, 8f, 50f, 60f, 3.0f, 1.5f, 9.5f, 10, new Color(200, 60, 50)),
        new(75f, 2.8f, 4f, 10f, 55f, 60f, 2.6f, 1.4f, 11f, 15, new Color(165, 40, 40)),
        new(110f, 3.1f, 4f, 13f, 60f, 65f, 2.2f, 1.3f, 12.5f, 25, new Color(125, 25, 30)),
        new(160f, 3.5f, 4f, 16f, 70f, 70f, 1.8f, 1.2f, 14f, 40, new Color(85, 15, 20)),
    ];

    /// <summary>Slow and tough, hitting hard from farther away; many points.</summary>
    public static readonly Tuning[] Big =
    [
        new(150f, 1.4f, 6f, 20f, 120f, 70f, 4.0f, 2f, 12f, 40, new Color(130, 75, 175)),
        new(220f, 1.5f, 6f, 25f, 130f, 75f, 3.5f, 2f, 13f, 60, new Color(105, 55, 150)),
        new(320f, 1.7f, 6f, 30f, 140f, 80f, 3.0f, 1.8f, 14f, 80, new Color(80, 40, 125)),
        new(450f, 1.9f, 6f, 38f, 160f, 85f, 2.6f, 1.6f, 16f, 110, new Color(55, 25, 95)),
    ];

    /// <summary>Fast and fragile: they close in and pester with weak, frequent shots.</summary>
    public static readonly Tuning[] Speed =
    [
        new(25f, 5.0f, 2.5f, 5f, 30f, 50f, 2.0f, 1f, 10f, 15, new Color(240, 205, 40)),
        new(35f, 5.6f, 2.5f, 6f, 30f, 50f, 1.8f, 1f, 11.5f, 20, new Color(240, 165, 30)),
        new(50f, 6.2f, 2.5f, 7f, 35f, 55f, 1.5f, 0.9f, 13f, 30, new Color(230, 125, 20)),
        new(70f, 7.0f, 2.5f, 9f, 40f, 55f, 1.3f, 0.8f, 14.5f, 45, new Color(210, 85, 10)),
    ];

    /// <summary>Builds the twelve templates; the fixtures that spawn enemies by hand take them from here.</summary>
    public static EnemyTemplateSet Build(Scene scene)
    {
        var bullet = ShotTemplates.Bullet(scene, "Enemy Bullet", new Color(255, 70, 40), 0.1f, Tags.Untagged);
        bullet.AddComponent(new EnemyBullet { impactEffect = ShotTemplates.Impact(scene, "Enemy Bullet Impact", new Color(255, 90, 60)) });
        // The zap sounds as the bullet leaves the enemy's gun.
        EffectTemplates.SoundOnAppear(bullet, Sounds.EnemyShot);
        var puff = EffectTemplates.Puff(scene);
        return new EnemyTemplateSet(
            Kind(scene, "Enemy", Tag.Enemy, PlainBody, Plain, bullet, TrooperLook, puff),
            Kind(scene, "Big Enemy", Tag.BigEnemy, BigBody, Big, bullet, BruteLook, puff),
            // Scouts are too light to fall: they burst.
            Kind(scene, "Speed Enemy", Tag.SpeedEnemy, SpeedBody, Speed, bullet, ScoutLook, puff, burst: true));
    }

    /// <summary>Builds the twelve templates into the spawner that copies them.</summary>
    public static void Build(Scene scene, RandomSpawn spawner)
    {
        var (plain, big, speed) = Build(scene);
        (spawner.enemy1, spawner.enemy2, spawner.enemy3, spawner.enemy4) = (plain[0], plain[1], plain[2], plain[3]);
        (spawner.bigEnemy1, spawner.bigEnemy2, spawner.bigEnemy3, spawner.bigEnemy4) = (big[0], big[1], big[2], big[3]);
        (spawner.speedEnemy1, spawner.speedEnemy2, spawner.speedEnemy3, spawner.speedEnemy4) = (speed[0], speed[1], speed[2], speed[3]);
    }

    /// <param name="puff">What a dead enemy's remains leave as they go.</param>
    /// <param name="burst">The remains burst instead of falling over.</param>
    private static Entity[] Kind(Scene scene, string name, string tag, BodySize body, Tuning[] variants, Entity bullet, Look look,
        Entity puff, bool burst = false)
    {
        var remains = scene.CreateTemplate(name + " Remains");
        remains.AddComponent(new Remains { puff = puff, burst = burst });
        // A dying enemy's parts move over to its remains: copies built ahead of need have room for them all.
        remains.Transform.MakeRoomForChildren(EnemyFeedback.PartsCapacity);
        var templates = new Entity[variants.Length];
        for (int i = 0; i < variants.Length; i++)
        {
            templates[i] = Variant(scene, $"{name} {i + 1}", tag, body, variants[i], bullet, look);
            templates[i].AddComponent(new EnemyFeedback { remains = remains });
        }
        return templates;
    }

    private static Entity Variant(Scene scene, string name, string tag, BodySize body, Tuning tuning, Entity bullet, Look look)
    {
        var template = scene.CreateTemplate(name, tag);
        var enemy = template.AddComponent(new Enemy
        {
            maxHealth = tuning.Health,
            walkSpeed = tuning.WalkSpeed,
            attackDistance = tuning.AttackDistance,
            damage = tuning.Damage,
            impactForce = tuning.ImpactForce,
            range = tuning.Range,
            timeBeetenShoot = tuning.ShotInterval,
            TimeToWait = tuning.Wait,
            radius = tuning.SightRadius,
            points = tuning.Points,
            bullet = bullet,
            impactEffect = bullet.GetComponent<EnemyBullet>()!.impactEffect,
        });
        template.AddComponent(new RigidBody { FreezeRotation = true, Mass = 60f * body.Height / 2f });
        template.AddComponent(new CapsuleCollider { Radius = body.Radius, Height = body.Height });
        float top = body.Height / 2f;

        Models.Part(template, "Body", MeshShape.Capsule, Vector3.Zero, new Vector3(body.Radius * 2f, body.Height / 2f, body.Radius * 2f), tuning.Color);
        look(template, body);

        // Its own untagged entity, so that bullets and blasts crossing the sphere do not count as hits
        // on the enemy. Only the player is looked for, so the crowd and the crates around it cost nothing.
        var sight = scene.CreateEntity("Sight", parent: template);
        enemy.enemyCollider = sight.AddComponent(new SphereCollider { IsTrigger = true, Enabled = false, DetectsTag = Tag.Player, Radius = tuning.SightRadius });

        enemy.shootPoint = Models.Group(template, "Eye", new Vector3(0f, top * 0.45f, body.Radius + 0.35f)).Transform;
        var muzzle = Models.Group(template, "Muzzle", new Vector3(body.Radius * 0.6f, top * 0.25f, body.Radius + 0.4f));
        enemy.place = muzzle.Transform;
        enemy.muzzleFlash = Effects.MuzzleFlash(muzzle, new Color(255, 120, 60), size: 0.08f, lifetime: 0.1f);

        enemy.life = HealthDisplay(template, top + 0.45f, out enemy.lifeText);
        Hats(template, body, top, enemy);
        return template;
    }

    /// <summary>Adds a kind's own parts to the body; the front is +Z.</summary>
    private delegate void Look(Entity template, BodySize body);

    private static readonly Color Gunmetal = new(44, 46, 54);

    // Each kind differs in outline, not only in colour, so it can be told apart far off and
    // against the light: the trooper carries a rifle, the brute has shoulders and arm cannons,
    // the scout is a striped wasp with one big eye and wings. Trim colours are the same for all
    // variants of a kind, so a crowd costs few draws.
    private static void TrooperLook(Entity template, BodySize body)
    {
        float r = body.Radius, top = body.Height / 2f;
        Models.Part(template, "Visor", MeshShape.Cube, new Vector3(0f, top * 0.55f, r * 0.8f), new Vector3(r * 1.4f, body.Height * 0.1f, r * 0.5f), new Color(26, 28, 34));
        Models.Glow(template, "Eye Slit", MeshShape.Cube, new Vector3(0f, top * 0.55f, r * 1.04f), new Vector3(r * 1.1f, body.Height * 0.025f, 0.02f), new Color(120, 235, 255));
        Models.Part(template, "Belt", MeshShape.Cylinder, new Vector3(0f, -top * 0.1f, 0f), new Vector3(r * 2.06f, 0.05f, r * 2.06f), new Color(40, 36, 32));
        Models.Part(template, "Chest Plate", MeshShape.Cube, new Vector3(0f, top * 0.18f, r * 0.72f), new Vector3(r * 1.1f, top * 0.4f, r * 0.6f), new Color(96, 30, 30));
        foreach (float side in new[] { -1f, 1f })
        {
            Models.Part(template, "Arm", MeshShape.Capsule, new Vector3(side * (r + 0.1f), top * 0.05f, r * 0.25f), new Vector3(0.22f, 0.32f, 0.22f), new Color(120, 36, 34));
        }
        // Held at the muzzle, so shots leave the barrel.
        Models.Part(template, "Rifle", MeshShape.Cube, new Vector3(r * 0.6f, top * 0.25f, r + 0.05f), new Vector3(0.1f, 0.13f, 0.7f), Gunmetal);
    }

    private static void BruteLook(Entity template, BodySize body)
    {
        float r = body.Radius, top = body.Height / 2f;
        Models.Part(template, "Armour", MeshShape.Cube, new Vector3(0f, top * 0.1f, r * 0.72f), new Vector3(r * 1.1f, top * 0.5f, r * 0.5f), new Color(58, 32, 84));
        Models.Part(template, "Jaw", MeshShape.Cube, new Vector3(0f, top * 0.45f, r * 0.8f), new Vector3(r * 0.9f, top * 0.12f, r * 0.45f), Gunmetal);
        foreach (float side in new[] { -1f, 1f })
        {
            Models.Glow(template, "Eye", MeshShape.Sphere, new Vector3(side * r * 0.3f, top * 0.62f, r * 0.86f), new Vector3(0.2f), new Color(255, 150, 40));
            Models.Part(template, "Shoulder", MeshShape.Sphere, new Vector3(side * r * 1.0f, top * 0.42f, 0f), new Vector3(r * 0.9f), Gunmetal);
            var cannon = Models.Part(template, "Cannon", MeshShape.Cylinder, new Vector3(side * r * 1.2f, top * 0.05f, r * 0.35f), new Vector3(0.32f, 0.45f, 0.32f), Gunmetal);
            cannon.Transform.LocalRotation = Rotations.FromEuler(90f, 0f, 0f);
            Models.Glow(template, "Cannon Bore", MeshShape.Cylinder, new Vector3(side * r * 1.2f, top * 0.05f, r * 0.35f + 0.45f), new Vector3(0.18f, 0.01f, 0.18f), new Color(255, 110, 40))
                .Transform.LocalRotation = Rotations.FromEuler(90f, 0f, 0f);
        }
    }

    private static void ScoutLook(Entity template, BodySize body)
    {
        float r = body.Radius, top = body.Height / 2f;
        var stripe = new Color(34, 30, 28);
        foreach (float y in new[] { -0.05f, -0.45f })
        {
            Models.Part(template, "Stripe", MeshShape.Cylinder, new Vector3(0f, top * y, 0f), new Vector3(r * 2.04f, 0.05f, r * 2.04f), stripe);
        }
        Models.Part(template, "Eye", MeshShape.Sphere, new Vector3(0f, top * 0.45f, r * 0.72f), new Vector3(r * 1.05f), new Color(245, 245, 240));
        Models.Glow(template, "Pupil", MeshShape.Sphere, new Vector3(0f, top * 0.45f, r * 1.2f), new Vector3(r * 0.4f), new Color(90, 255, 120));
        foreach (float side in new[] { -1f, 1f })
        {
            var wing = Models.Part(template, "Wing", MeshShape.Cube, new Vector3(side * r * 1.3f, top * 0.4f, -r * 0.6f), new Vector3(0.03f, 0.6f, 0.45f), new Color(205, 228, 240));
            wing.Transform.LocalRotation = Rotations.FromEuler(-20f, 0f, side * -35f);
        }
    }

    /// <summary>A bar and a "health/max" label on a small canvas above the head; the front end turns it to the camera.</summary>
    private static Image HealthDisplay(Entity template, float height, out Label label)
    {
        var scene = template.Scene;
        var holder = scene.CreateEntity("Health Canvas", parent: template);
        holder.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var canvas = holder.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.World;
        canvas.UnitsPerWorldUnit = 100f;
        holder.AddComponent<RectTransform>().SizeDelta = new Vector2(130, 34);
        var back = Ui.Image(holder, "Back", UiPlace.At(UiPlace.Bottom, 0, 0, 130, 14), new Color(20, 20, 20, 200));
        var bar = Ui.Image(back.Entity, "Bar", UiPlace.Fill(2), new Color(70, 220, 90));
        label = Ui.Label(holder, "Text", UiPlace.At(UiPlace.Top, 0, 0, 130, 20), "", 16f);
        return bar;
    }

    /// <summary>The everyday hat, and the Christmas hat and Easter ears that the enemy puts on in those events.</summary>
    private static void Hats(Entity template, BodySize body, float top, Enemy enemy)
    {
        float r = body.Radius;
        var everyday = Models.Group(template, "DeafultHat", new Vector3(0f, top + 0.05f, 0f));
        enemy.DeafultHat = everyday;
        Models.Part(everyday, "Crown", MeshShape.Cylinder, Vector3.Zero, new Vector3(r * 1.3f, 0.12f, r * 1.3f), new Color(40, 40, 50));
        Models.Part(everyday, "Brim", MeshShape.Cylinder, new Vector3(0f, -0.1f, 0f), new Vector3(r * 2f, 0.02f, r * 2f), new Color(40, 40, 50));
        enemy.hatCollider2 = HatCollider(everyday, new Vector3(r * 1.4f, 0.3f, r * 1.4f));

        var christmas = Models.Group(template, "Hat", new Vector3(0f, top + 0.05f, 0f));
        enemy.Hat = christmas;
        Models.Part(christmas, "Cap", MeshShape.Cylinder, Vector3.Zero, new Vector3(r * 1.4f, 0.16f, r * 1.4f), new Color(200, 30, 35));
        Models.Part(christmas, "Bobble", MeshShape.Sphere, new Vector3(0f, 0.3f, 0f), new Vector3(0.18f), Color.White);
        enemy.hatCollider1 = HatCollider(christmas, new Vector3(r * 1.4f, 0.4f, r * 1.4f));
        christmas.SetActive(false);

        var ears = Models.Group(template, "Ears", new Vector3(0f, top, 0f));
        enemy.Ears = ears;
        Models.Part(ears, "Left Ear", MeshShape.Capsule, new Vector3(-r * 0.45f, 0.45f, 0f), new Vector3(0.14f, 0.3f, 0.08f), new Color(250, 190, 210));
        Models.Part(ears, "Right Ear", MeshShape.Capsule, new Vector3(r * 0.45f, 0.45f, 0f), new Vector3(0.14f, 0.3f, 0.08f), new Color(250, 190, 210));
        ears.SetActive(false);
    }

    /// <summary>
    /// Hats only register touches: a trigger, so bullets fly through them to the body. The enemy
    /// cares only about the player touching its hat.
    /// </summary>
    private static Collider HatCollider(Entity hat, Vector3 size) =>
        hat.AddComponent(new BoxCollider { Size = size, IsTrigger = true, DetectsTag = Tag.Player });
}
