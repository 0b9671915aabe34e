/*
 * Exercises the rifle's trigger, three-round burst, cooldown and fall-back to the pistol in a
 * small CombatScene with a floor, on frames of 1/60 s. RifleTaken switches the rig from pistol to
 * rifle, and RifleInHand goes on to clear the cooldown that would otherwise refuse the first Fire.
 * The tests then pull the trigger, step the harness and read back ammo, Shoots, the stored weapon
 * and the live bullets. Later rounds of a burst leave as frames run, so the number of steps
 * between pull and assertion is part of what is checked.
 */
using System.Numerics;
using Arena.Engine.Audio;
using Arena.Engine.Physics;
using Arena.Game.Match;
using Arena.Game.Scenes;
using Arena.Game.Weapons;
using Arena.TestKit;

namespace Arena.Game.Tests.Weapons;

public class RifleTests
{
    /// <summary>The rifle just taken from a crate (its first frame has run), with the block flag left to the test.</summary>
    private static (CombatScene Arena, AK47 Rifle) RifleTaken(GameHarness game, int pistolAmmo = PlayerRig.PistolMagazine)
    {
        var arena = CombatScene.Load(game, CombatScene.Floor);
        game.Step();
        arena.Rig.Controler.Enabled = false;
        // Set before AK(), so the count is already in the pistol when it is put away and can be
        // compared after the fall-back.
        arena.Rig.Gun.ammo = pistolAmmo;
        arena.Rig.Gun.AK();
        game.Step();
        // While Sprint is true Fire refuses the pull, so it is cleared once the frame has run.
        arena.Rig.Rifle.Sprint = false;
        return (arena, arena.Rig.Rifle);
    }

    /// <summary>The rifle taken and past its first cooldown.</summary>
    private static (CombatScene Arena, AK47 Rifle) RifleInHand(GameHarness game)
    {
        var (arena, rifle) = RifleTaken(game);
        rifle.countingCooldown = 0f;
        // The trigger test compares the whole log, so lines from loading and switching must be
        // gone.
        game.ClearLog();
        return (arena, rifle);
    }

    /// <summary>
    /// Bullets already marked for destruction are left out, and ToList takes a snapshot that later
    /// frames cannot change.
    /// </summary>
    private static List<Vector3> BulletVelocities(CombatScene arena) =>
        arena.Scene.Entities.Where(e => e.GetComponent<AKBullet>() is not null && !e.IsDestroyPending)
            .Select(e => e.GetComponent<RigidBody>()!.Velocity).ToList();

    [Fact]
    public void A_pull_fires_three_bullets_a_tenth_of_a_second_apart_all_along_the_direction_aimed_at_the_pull()
    {
        using var game = new GameHarness();
        var (arena, rifle) = RifleInHand(game);
        var look = arena.Rig.Player.GetComponent<Arena.Game.Player.TouchPad2Manager>()!;
        var sounds = new List<AudioClip>();

        rifle.Fire();
        Assert.Single(BulletVelocities(arena));
        look.rotY += 40f;                                             // the player turns during the burst
        // Five frames are 0.083 s, still short of the second bullet; the sixth reaches 0.1 s and
        // the twelfth 0.2 s.
        game.Step(5);
        Assert.Single(BulletVelocities(arena));
        game.Step();                                                  // 0.1 s
        Assert.Equal(2, BulletVelocities(arena).Count);
        game.Step(6);                                                 // 0.2 s
        // Half a second more, to show that no fourth bullet follows.
        game.Step(30);

        var velocities = BulletVelocities(arena);
        Assert.Equal(3, velocities.Count);
        // The bullets have been flying for different times by now, so this also needs their
        // velocity to stay constant in flight.
        Assert.All(velocities, v => Assert.True(Vector3.Distance(v, velocities[0]) < 1e-3f, $"{v} vs {velocities[0]}"));
        Assert.Equal(25f, velocities[0].Length(), 3);
        // Shoots counts pulls, not bullets: one burst adds 1 to it and takes 3 rounds.
        Assert.Equal((1, rifle.MaxAmmo - 3), (rifle.Shoots, rifle.ammo));
        Assert.Equal(1, rifle.muzzleFlash!.PlayCount);
        rifle.ShootSource!.TakeOneShots(sounds);
        Assert.Equal([Sounds(rifle)], sounds);
    }

    private static AudioClip Sounds(AK47 rifle) => rifle.ShootClip!;

    // ammo at the pull → bullets fired in all. The fall-back puts the rifle away on the frame after
    // the magazine empties, and a rifle put away fires nothing more: the burst ends there.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(5, 3)]
    public void The_burst_takes_a_round_a_bullet_and_the_fall_back_ends_it(int ammo, int bullets)
    {
        using var game = new GameHarness();
        var (arena, rifle) = RifleInHand(game);
        var gun = arena.Rig.Gun;
        rifle.ammo = ammo;

        rifle.Fire();
        // 60 frames, well past the third bullet on frame 12 and the fall-back a frame later.
        game.StepSeconds(1f);

        Assert.Equal(bullets, arena.Count<AKBullet>());
        Assert.Equal(Math.Max(0, ammo - 3), rifle.ammo);
        // Three rounds are used up exactly by one burst, so 3 falls back too, while 5 leaves 2 and
        // keeps the rifle.
        bool fellBack = ammo <= 3;
        Assert.Equal(fellBack ? WeaponIndex.Pistol : WeaponIndex.Rifle, game.Prefs.GetInt(PrefKey.Weapon));
        Assert.Equal((fellBack, fellBack, !fellBack, !fellBack),
            (gun.Enabled, gun.Entity.ActiveSelf, rifle.Enabled, rifle.Entity.ActiveSelf));
    }

    [Fact]
    public void The_fall_back_comes_the_frame_after_the_last_round_and_gives_the_pistol_back_as_it_was()
    {
        using var game = new GameHarness();
        var (arena, rifle) = RifleTaken(game, pistolAmmo: 5);
        var gun = arena.Rig.Gun;
        (rifle.countingCooldown, rifle.ammo) = (0f, 1);

        rifle.Fire();
        // No frame has run since the pull: the round is gone at once, but the stored weapon
        // changes only on the next step.
        Assert.Equal((0, WeaponIndex.Rifle), (rifle.ammo, game.Prefs.GetInt(PrefKey.Weapon)));
        game.Step();

        Assert.Equal(WeaponIndex.Pistol, game.Prefs.GetInt(PrefKey.Weapon));
        Assert.Equal((true, true, false), (gun.Enabled, gun.Entity.ActiveSelf, rifle.Entity.ActiveSelf));
        Assert.Equal(5, gun.ammo);
    }

    // cooldown, blocked, ammo → log line, bullets, button colour
    [Theory]
    [InlineData(0f, false, 30, null, 1, true)]
    [InlineData(0.01f, false, 30, "Poczekaj", 0, false)]
    [InlineData(-1f, true, 30, "Poczekaj", 0, false)]
    [InlineData(0f, false, 0, "NoAmmo", 0, true)]
    public void The_trigger_gate(float cooldown, bool blocked, int ammo, string? line, int bullets, bool ready)
    {
        using var game = new GameHarness();
        var (arena, rifle) = RifleInHand(game);
        (rifle.countingCooldown, rifle.Sprint, rifle.ammo) = (cooldown, blocked, ammo);

        rifle.Fire();

        Assert.Equal(line is null ? [] : [line], game.Log);
        Assert.Equal(bullets, arena.Count<AKBullet>());
        Assert.Equal(bullets, rifle.Shoots);
        // The colour follows the cooldown and the block, not the ammo, so an empty magazine still
        // shows ready. After a shot it is also still ready here, because no frame has run since
        // the cooldown restarted.
        var colour = ready ? FireButtonColors.Ready : FireButtonColors.NotReady;
        Assert.Equal((colour, colour), (rifle.shoot!.Color, rifle.shootLeft!.Color));
        // A refused pull leaves the cooldown as it was (0.01 stays 0.01); only a shot restarts it.
        Assert.Equal(bullets == 1 ? rifle.cooldownTime : cooldown, rifle.countingCooldown);
    }

    [Fact]
    public void The_first_pull_after_taking_the_rifle_waits_a_full_cooldown_and_the_ammo_shows()
    {
        using var game = new GameHarness();
        // RifleTaken rather than RifleInHand, because the cooldown that comes with the switch is
        // what is tested.
        var (_, rifle) = RifleTaken(game);

        rifle.Fire();
        Assert.Equal(0, rifle.Shoots);
        game.StepSeconds(rifle.cooldownTime);
        rifle.Fire();

        Assert.Equal(1, rifle.Shoots);
        // The label catches up on a frame. One frame is too few for the burst's second bullet, so
        // just one round is missing.
        game.Step();
        Assert.Equal($"{rifle.MaxAmmo - 1}/{rifle.MaxAmmo}", rifle.AmmoText!.Text);
    }

    [Fact]
    public void Rifle_bullets_through_real_physics_hit_the_enemy_in_the_crosshair_with_the_rifles_damage()
    {
        using var game = new GameHarness();
        var (arena, rifle) = RifleInHand(game);
        var enemy = arena.SpawnEnemy(arena.Enemies.Big[0], new Vector3(0, 1.6f, 12));
        game.StepSeconds(0.5f);
        float full = enemy.health;

        rifle.Fire();
        // At 25 units a second even the third bullet, 0.2 s behind the first, can cover over 30
        // units in this time.
        game.StepSeconds(1.5f);

        Assert.Equal(full - 3 * 25f, enemy.health);
        Assert.Contains(arena.Scene.Entities, e => e.Name == "Rifle Impact");
    }

    // The frames after a pull on which the ammo drops, one entry a bullet: a burst runs in the
    // last one's objects once that has finished, and in its own while another still runs.
    [Fact]
    public void Every_burst_leaves_on_the_same_frames_after_its_pull_and_along_its_own_aim_also_while_another_runs()
    {
        using var game = new GameHarness();
        var (arena, rifle) = RifleInHand(game);
        var look = arena.Rig.Player.GetComponent<Arena.Game.Player.TouchPad2Manager>()!;
        // Enough for the 12 rounds of the four bursts below; an empty magazine would trigger the
        // fall-back and cut a burst short.
        rifle.ammo = 100;
        List<int> BulletFrames(int secondPullAt = -1)
        {
            var frames = new List<int>();
            int ammo = rifle.ammo;
            rifle.Shoot();
            // The step runs after the body, so frame 0 is read right after the pull and frame n
            // after n steps. The default secondPullAt of -1 matches no frame.
            for (int frame = 0; frame <= 30; frame++, game.Step())
            {
                if (frame == secondPullAt)
                {
                    rifle.Shoot();
                }
                // Catches up one round at a time, so two bullets on one frame would be listed
                // twice.
                for (; ammo > rifle.ammo; ammo--)
                {
                    frames.Add(frame);
                }
            }
            return frames;
        }

        var first = BulletFrames();
        look.rotY += 40f;
        game.Step();
        var second = BulletFrames();
        // Taken before the overlapping bursts, so it holds just the six bullets of the first two.
        var directions = BulletVelocities(arena).Select(v => Vector3.Normalize(v)).ToList();
        var overlapping = BulletFrames(secondPullAt: 3);

        Assert.Equal([0, 6, 12], first);
        Assert.Equal(first, second);
        // The pull on frame 0 gives 0, 6, 12 and the one on frame 3 gives 3, 9, 15, interleaved.
        Assert.Equal([0, 3, 6, 9, 12, 15], overlapping);
        // Rounding to two decimals absorbs float noise, while aims 40 degrees apart stay in
        // separate groups.
        var aims = directions.GroupBy(d => (MathF.Round(d.X, 2), MathF.Round(d.Z, 2))).Select(g => g.Count()).ToList();
        Assert.Equal([3, 3], aims);
    }
}
