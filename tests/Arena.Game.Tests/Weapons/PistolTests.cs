/*
 * Tests the pistol (Gun2) and, in AimTests, the Aim.Cast function that picks a target point from a
 * ray. ReadyPistol loads a scene and stops the controller, so that the tests alone decide
 * cooldown, block flag and ammo. Fire acts at once, so most checks follow it without a step; text,
 * warning and cooldown move on with the steps. AimTests replaces the physics with a world that
 * gives one fixed answer, which separates the choice of target from the geometry.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Game.Match;
using Arena.Game.Weapons;
using Arena.TestKit;

namespace Arena.Game.Tests.Weapons;

public class PistolTests
{
    /// <summary>
    /// The scene has no floor and is stepped just once, so the cooldown the pistol starts the round
    /// with is still running. Tests that need a shot must wait it out or set countingCooldown to 0.
    /// </summary>
    private static (CombatScene Arena, Gun2 Gun) ReadyPistol(GameHarness game)
    {
        var arena = CombatScene.Load(game);
        game.Step();
        var gun = arena.Rig.Gun;
        arena.Rig.Controler.Enabled = false; // the block flag is set by hand here
        gun.Sprint = false;
        return (arena, gun);
    }

    // cooldown, blocked, ammo → log line, ammo after, shots after, button colour
    [Theory]
    [InlineData(0f, false, 5, null, 4, 1, true)]
    [InlineData(-0.3f, false, 1, null, 0, 1, true)]
    [InlineData(0f, false, 0, "NoAmmo", 0, 0, true)]
    [InlineData(0.01f, false, 5, "Poczekaj", 5, 0, false)]
    [InlineData(0f, true, 5, "Poczekaj", 5, 0, false)]
    [InlineData(-1f, true, 0, "Poczekaj", 0, 0, false)]
    public void The_trigger_gate(float cooldown, bool blocked, int ammo, string? line, int ammoAfter, int shotsAfter, bool ready)
    {
        using var game = new GameHarness();
        var (arena, gun) = ReadyPistol(game);
        gun.countingCooldown = cooldown;
        gun.Sprint = blocked;
        gun.ammo = ammo;
        game.ClearLog();

        // The gate looks at the block flag and the cooldown before the magazine: blocked with no
        // ammo logs "Poczekaj", not "NoAmmo". A cooldown of exactly 0 lets the shot through and
        // 0.01 does not. An empty magazine leaves the buttons in the ready colour.
        gun.Fire();

        Assert.Equal(line is null ? [] : [line], game.Log);
        Assert.Equal((ammoAfter, shotsAfter), (gun.ammo, gun.Shoots));
        var colour = ready ? FireButtonColors.Ready : FireButtonColors.NotReady;
        Assert.Equal((colour, colour), (gun.shoot!.Color, gun.shootLeft!.Color));
        Assert.Equal(shotsAfter, arena.Count<Bullet>());
        // A shot starts the full cooldown again. A refused pull leaves the value as it was, so
        // pulling early doesn't lengthen the wait.
        Assert.Equal(shotsAfter == 1 ? gun.cooldownTime : cooldown, gun.countingCooldown);
    }

    [Fact]
    public void Each_shot_restarts_the_full_cooldown_and_pulls_during_it_are_refused()
    {
        using var game = new GameHarness();
        var (arena, gun) = ReadyPistol(game);
        // Waits out the cooldown that the round starts with, so the first pull below fires.
        game.StepSeconds(gun.cooldownTime);

        gun.Fire();
        game.StepSeconds(0.5f);
        gun.Fire();
        // The pulls come 0, 0.5 and 0.62 seconds after the first shot. The second is refused and
        // the third fires, so the cooldown ends between 0.5 and 0.62 and the refused pull did not
        // restart it.
        game.StepSeconds(0.12f);
        gun.Fire();

        Assert.Equal(2, gun.Shoots);
        Assert.Equal(PistolMagazine() - 2, gun.ammo);
        Assert.Equal(2, arena.Count<Bullet>());
        Assert.Single(game.Log, "Poczekaj");
    }

    private static int PistolMagazine() => global::Arena.Game.Scenes.PlayerRig.PistolMagazine;

    [Fact]
    public void The_first_shot_of_the_round_waits_for_a_full_cooldown()
    {
        using var game = new GameHarness();
        var (_, gun) = ReadyPistol(game);
        // Rules out an empty magazine as the reason for the refusal, which leaves the cooldown.
        Assert.Equal(gun.MaxAmmo, gun.ammo);
        gun.Fire();
        Assert.Equal(0, gun.Shoots);
    }

    [Fact]
    public void A_shot_spawns_a_bullet_at_the_muzzle_flying_at_25_towards_the_aim_point_with_the_level()
    {
        using var game = new GameHarness();
        var (arena, gun) = ReadyPistol(game);
        // No step runs between here and the shot, so the spawner can't replace the level with the
        // one the points give.
        arena.Spawner.Level = 3;
        gun.countingCooldown = 0f;

        gun.Fire();

        var bullet = arena.Scene.Entities.Single(e => e.GetComponent<Bullet>() is not null);
        var aimPoint = gun.shootPoint!.Position + gun.shootPoint.Forward * gun.range;
        // The ray meets nothing, so the aim point lies at full range. The bullet leaves from
        // place, a little off the aim line, and is turned to meet that line there.
        var expected = Vector3.Normalize(aimPoint - gun.place!.Position) * 25f;
        var velocity = bullet.GetComponent<RigidBody>()!.Velocity;
        Assert.True(Vector3.Distance(expected, velocity) < 1e-3f, $"{velocity} vs {expected}");
        Assert.Equal(gun.place.Position, bullet.Transform.Position);
        // With nothing hit there is no surface, so the normal passed to the bullet is zero.
        Assert.Equal((3, Vector3.Zero), (bullet.GetComponent<Bullet>()!.Level, bullet.GetComponent<Bullet>()!.hitNormal));
        Assert.Equal("Bullet", bullet.Tag);
    }

    [Fact]
    public void A_pistol_bullet_through_real_physics_hits_the_enemy_in_the_crosshair()
    {
        using var game = new GameHarness();
        var arena = CombatScene.Load(game, CombatScene.Floor);
        var enemy = arena.SpawnEnemy(arena.Enemies.Enemy[0], new Vector3(0, 1, 12));
        // Covers the starting cooldown and lets the enemy settle before its full health is read.
        game.StepSeconds(1f);
        float full = enemy.health;

        arena.Rig.Gun.Fire();
        // At 25 a second the bullet needs about half a second for a distance of 12, so one second
        // is enough.
        game.StepSeconds(1f);

        Assert.Equal(full - 10f, enemy.health);
        Assert.Equal(0, arena.Count<Bullet>());
        Assert.Contains(arena.Scene.Entities, e => e.Name == "Pistol Impact");
    }

    [Fact]
    public void The_ammo_text_and_warning_follow_the_magazine()
    {
        using var game = new GameHarness();
        var (_, gun) = ReadyPistol(game);
        // Both numbers of the text are read on each step, so a changed magazine size shows as
        // well. The warning depends on the ammo being 0.
        gun.MaxAmmo = 12;
        gun.ammo = 7;
        game.Step();
        Assert.Equal("7/12", gun.AmmoText!.Text);
        Assert.False(gun.Warning!.ActiveSelf);

        gun.ammo = 0;
        game.Step();
        Assert.Equal("0/12", gun.AmmoText.Text);
        Assert.True(gun.Warning.ActiveSelf);
    }

    [Fact]
    public void AK_and_B_hand_over_a_full_weapon_and_store_its_index()
    {
        using var game = new GameHarness();
        var (arena, gun) = ReadyPistol(game);
        var rifle = arena.Rig.Rifle;
        var launcher = arena.Rig.Launcher;
        // A nearly empty rifle, so that the refill at the handover can be seen.
        rifle.ammo = 2;
        gun.ammo = 5;

        gun.AK();
        Assert.Equal((false, true, false, true), (gun.Entity.ActiveSelf, rifle.Entity.ActiveSelf, gun.Enabled, rifle.Enabled));
        Assert.Equal(rifle.MaxAmmo, rifle.ammo);
        Assert.Equal(1, game.Prefs.GetInt("Weapon"));

        // Switched on by hand to show that B hides a label left over from an earlier cooldown.
        launcher.loadingText!.SetActive(true);
        gun.B();
        Assert.Equal((true, true, 2), (launcher.Entity.ActiveSelf, launcher.Enabled, game.Prefs.GetInt("Weapon")));
        Assert.Equal(launcher.MaxAmmo, launcher.ammo);
        Assert.False(launcher.loadingText.ActiveSelf);
        // Handing over refills the weapon received, not the pistol, which keeps its 5 rounds.
        Assert.Equal(5, gun.ammo);
    }

    [Fact]
    public void Every_round_starts_on_the_pistol()
    {
        using var game = new GameHarness();
        // Stands for a round that ended with the launcher in hand; starting the next one must
        // overwrite the stored index.
        game.Prefs.SetInt("Weapon", 2);
        var arena = CombatScene.Load(game);
        game.Step();

        Assert.Equal(0, game.Prefs.GetInt("Weapon"));
        Assert.Equal((true, false, false),
            (arena.Rig.Gun.Entity.ActiveSelf, arena.Rig.Rifle.Entity.ActiveSelf, arena.Rig.Launcher.Entity.ActiveSelf));
    }
}

public class AimTests
{
    /// <summary>
    /// Answers any ray with the hit given to the constructor, ignoring direction and range. Only
    /// the distance is worked out, from the ray's origin. The other members do nothing, as Aim.Cast
    /// needs just the ray.
    /// </summary>
    private sealed class OneHitWorld(Collider? hit, Vector3 point, Vector3 normal) : IPhysicsWorld
    {
        public Vector3 Gravity { get; set; }
        public void Add(Entity entity) { }
        public void Remove(Entity entity) { }
        public void Refresh(PhysicsComponent component) { }
        public ReadOnlySpan<ContactPair> Step(float fixedDeltaTime) => [];
        public void OverlapSphere(Vector3 center, float radius, List<Collider> results) => results.Clear();
        public void Move(CharacterMover mover, Vector3 displacement) { }
        public void Dispose() { }

        public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit result)
        {
            result = hit is null ? default : new RaycastHit(point, normal, Vector3.Distance(origin, point), hit);
            return hit is not null;
        }
    }

    [Theory]
    [InlineData(null, 70f, 0f)]
    [InlineData("Enemy", 12f, -1f)]
    [InlineData("Avoid", 70f, -1f)]
    public void The_aim_point_is_the_hit_unless_nothing_or_an_avoid_collider_was_hit(string? tag, float targetZ, float normalZ)
    {
        using var game = new GameHarness();
        var scene = game.Load(_ => { });
        Collider? collider = tag is null ? null : Contact.Tagged(scene, tag);
        var world = new OneHitWorld(collider, new Vector3(0, 1, 12), -Vector3.UnitZ);

        // The ray starts at Z = 0 with a range of 70. An enemy at 12 is the target itself; no hit
        // gives the far point at 70 with a zero normal. An "Avoid" collider also gives the far
        // point, yet the normal of the surface hit is kept.
        var aim = Aim.Cast(world, new Vector3(0, 1, 0), Vector3.UnitZ, 70f);

        Assert.Equal(new Vector3(0, 1, targetZ), aim.Target);
        Assert.Equal(new Vector3(0, 0, normalZ), aim.Normal);
    }
}
