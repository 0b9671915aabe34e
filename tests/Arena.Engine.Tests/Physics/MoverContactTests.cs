/*
 * Drives a character mover and dynamic bodies into one another and checks what both sides hear:
 * one collision per meeting, with opposite normals and relative velocities. The scenes come from
 * PhysicsWorlds, and ContactLog components record the contacts. A mover only travels when Move is
 * called, so the tests call Move and then step the game, frame by frame, before they read logs and
 * positions. The last test plays one scene twice and compares the outcomes exactly.
 */
using System.Numerics;
using Arena.Engine.Physics;
using Arena.TestKit;

namespace Arena.Engine.Tests.Physics;

/// <summary>Solid contacts between the character mover and dynamic bodies, both ways round.</summary>
public class MoverContactTests
{
    private const float Dt = GameHarness.FrameTime;

    public enum Stance { Still, SteppingInPlace, WalkingTowardsIt }

    [Theory]
    [InlineData(Stance.Still, 0.05f, true)]
    [InlineData(Stance.SteppingInPlace, 0.05f, true)]
    [InlineData(Stance.WalkingTowardsIt, 0.05f, true)]
    [InlineData(Stance.SteppingInPlace, 0.25f, false)]
    [InlineData(Stance.WalkingTowardsIt, 0.25f, false)]
    public void A_solid_sphere_flying_into_the_mover_is_one_collision_for_both_and_stops_there(Stance stance, float radius, bool ccd)
    {
        using var game = new GameHarness();
        ContactLog? playerLog = null, sphereLog = null;
        CharacterMover? mover = null;
        RigidBody? sphere = null;
        game.Load(scene =>
        {
            PhysicsWorlds.Floor(scene);
            mover = PhysicsWorlds.Mover(scene, Vector3.Zero);
            playerLog = mover.Entity.AddComponent<ContactLog>();
            sphere = PhysicsWorlds.Bullet(scene, new Vector3(-6, 1, 0), new Vector3(25, 0, 0), trigger: false, radius);
            sphere.ContinuousCollision = ccd;
            sphereLog = sphere.Entity.AddComponent<ContactLog>();
        });
        // The sphere comes from negative x, so walking at -3 closes on it at 28 units a second
        // instead of 25.
        float walk = stance == Stance.WalkingTowardsIt ? -3f : 0f;

        for (int frame = 0; frame < 60; frame++)
        {
            if (stance != Stance.Still)
            {
                // The downward part is -1 while grounded, which keeps the mover pressed to the
                // floor, and -5 otherwise. SteppingInPlace thus still calls Move with a walk of 0,
                // while Still never calls it.
                mover!.Move(new Vector3(walk, mover.IsGrounded ? -1f : -5f, 0) * Dt);
            }
            game.Step();
        }

        var onSphere = Assert.Single(sphereLog!.Collisions);
        Assert.Same(mover, onSphere.Collider);
        Assert.Equal(-1f, onSphere.Normal.X, 1);                   // the mover pushes the sphere back
        // Relative velocity is the log owner's velocity minus the other's: 25 - (-3) = 28 for the
        // sphere when the mover walks, and -28 on the player's side below.
        Assert.InRange(onSphere.RelativeVelocity.X, 24f - walk, 26f - walk);
        var onPlayer = Assert.Single(playerLog!.Collisions);
        Assert.Same(sphere!.Entity, onPlayer.Entity);
        Assert.Equal(1f, onPlayer.Normal.X, 1);
        Assert.InRange(onPlayer.RelativeVelocity.X, walk - 26f, walk - 24f);
        Assert.Empty(playerLog.Triggers);
        float face = mover!.Transform.Position.X - mover.Radius;
        Assert.True(sphere.Transform.Position.X < face, $"sphere at x = {sphere.Transform.Position.X}, mover's face at {face}");
        // Sixty frames are one second, so the mover should end at x = walk, that is 0 or -3. The
        // upper bound leaves 0.1 for a push along the sphere's flight.
        Assert.InRange(mover.Transform.Position.X, walk - 0.01f, walk + 0.1f); // not shoved back by what hits it
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(5f)]
    [InlineData(9f)]
    public void Walking_into_a_resting_crate_is_one_collision_each_side_while_pushing_and_a_new_one_after_backing_off(float speed)
    {
        using var game = new GameHarness();
        ContactLog? crateLog = null;
        CharacterMover? mover = null;
        game.Load(scene =>
        {
            PhysicsWorlds.Floor(scene, size: 120f);
            mover = PhysicsWorlds.Mover(scene, Vector3.Zero);
            crateLog = PhysicsWorlds.Crate(scene, new Vector3(0, 0.5f, 2)).AddComponent<ContactLog>();
        });
        var playerLog = mover!.Entity.AddComponent<ContactLog>();
        var crate = crateLog!.Entity;
        // Move comes before Step in every frame, and the speed is scaled by the frame time, so 60
        // frames at vz cover vz units when nothing is in the way.
        void Walk(float vz, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                mover.Move(new Vector3(0, mover.IsGrounded ? -1f : -5f, vz) * Dt);
                game.Step();
            }
        }
        // Half a second without walking lets the mover and the crate come to rest on the floor, so
        // the contact below starts from a crate at rest.
        Walk(0f, 30);

        Walk(speed, 60);

        // The mover's front starts at z = 0.5 and the crate's face at 1.5. At speed 2 the gap
        // takes 0.5 s, leaving 0.5 s of pushing, so the crate must pass 2 + 0.8 * 2 * 0.5 = 2.8.
        float pushedFor = 1f - 1f / speed; // the first unit is the gap between them
        Assert.True(crate.Transform.Position.Z > 2f + 0.8f * speed * pushedFor, $"crate at z = {crate.Transform.Position.Z}");
        // A crate shoved along the floor may lose and find the floor again; only the player counts here.
        List<Collision> PlayerOnCrate() => [.. crateLog.Collisions.Where(c => c.Collider is CharacterMover)];
        var onCrate = Assert.Single(PlayerOnCrate());
        Assert.Same(mover, onCrate.Collider);
        Assert.Equal(1f, onCrate.Normal.Z, 1);                       // from the player towards the crate
        Assert.Equal(1.5f, onCrate.Point.Z, 1);                      // the crate's near face, where it stood
        Assert.Equal(-speed, onCrate.RelativeVelocity.Z, 1);         // it was at rest; the player came at it
        var onPlayer = Assert.Single(playerLog.Collisions);
        Assert.Same(crate, onPlayer.Entity);
        Assert.Equal(-1f, onPlayer.Normal.Z, 1);
        Assert.Equal(speed, onPlayer.RelativeVelocity.Z, 1);

        // Stand until the crate has slid to a stop, back off, and walk into it again.
        Walk(0f, 360);
        // Twenty frames at 3 units a second open a gap of about one unit, which ends the first
        // contact so that the next touch counts as a new collision.
        Walk(-3f, 20);
        // The crate's resting place depends on the speed, so the walk goes on frame by frame until
        // the second collision is logged. The cap of 600 frames makes a missing collision fail the
        // count below instead of looping forever.
        for (int i = 0; i < 600 && playerLog.Collisions.Count < 2; i++)
        {
            Walk(speed, 1);
        }
        // Another half second of pushing would expose a contact that is reported again while it
        // lasts.
        Walk(speed, 30);

        Assert.Equal(2, playerLog.Collisions.Count);
        Assert.Equal(2, PlayerOnCrate().Count);
        // Mover radius 0.5 plus half a crate 0.5 puts the centres 1 apart when touching; 0.9
        // allows a tenth of overlap.
        Assert.True(mover.Transform.Position.Z < crate.Transform.Position.Z - 0.9f); // pushed, never entered
    }

    public enum SwitchOff { Disabled, Hidden }

    [Theory]
    [InlineData(SwitchOff.Disabled)]
    [InlineData(SwitchOff.Hidden)]
    public void A_switched_off_mover_is_not_hit_and_hears_nothing(SwitchOff how)
    {
        using var game = new GameHarness();
        ContactLog? playerLog = null, firstLog = null, secondLog = null;
        CharacterMover? mover = null;
        RigidBody? second = null;
        game.Load(scene =>
        {
            PhysicsWorlds.Floor(scene);
            mover = PhysicsWorlds.Mover(scene, Vector3.Zero);
            playerLog = mover.Entity.AddComponent<ContactLog>();
            firstLog = PhysicsWorlds.Bullet(scene, new Vector3(-6, 1.5f, 0), new Vector3(25, 0, 0), trigger: false)
                .Entity.AddComponent<ContactLog>();
            second = PhysicsWorlds.Bullet(scene, new Vector3(-16, 0.6f, 0), new Vector3(25, 0, 0), trigger: false);
            secondLog = second.Entity.AddComponent<ContactLog>();
        });
        game.StepSeconds(0.4f); // the first has hit; the second is still 6 units away
        Assert.Single(firstLog!.Collisions);
        Assert.Single(playerLog!.Collisions);

        if (how == SwitchOff.Disabled)
        {
            mover!.Enabled = false;
        }
        else
        {
            mover!.Entity.SetActive(false);
        }
        // In 0.6 s the second bullet flies 15 units, from x = -6 to about 9, straight through the
        // place where the mover stands. The logs must keep the counts they had before the switch.
        game.StepSeconds(0.6f);

        Assert.True(second!.Transform.Position.X > 2f, $"second bullet at x = {second.Transform.Position.X}");
        Assert.Empty(secondLog!.Collisions);
        Assert.Single(playerLog.Collisions);
        Assert.Single(firstLog.Collisions);
    }

    [Fact]
    public void The_same_walk_through_crates_and_shots_plays_out_the_same_bit_for_bit()
    {
        // Builds a fresh game with the same seed on every call, so two runs share no state. The
        // result holds the names met, log by log in order of creation, and the final positions.
        static (string Met, Vector3[] Poses) Play()
        {
            using var game = new GameHarness(seed: 3);
            CharacterMover? mover = null;
            var logs = new List<ContactLog>();
            game.Load(scene =>
            {
                PhysicsWorlds.Floor(scene);
                mover = PhysicsWorlds.Mover(scene, Vector3.Zero);
                logs.Add(mover.Entity.AddComponent<ContactLog>());
                for (int i = 0; i < 4; i++)
                {
                    logs.Add(PhysicsWorlds.Crate(scene, new Vector3(i * 0.3f - 0.45f, 0.5f, 2f + 1.5f * i), $"Crate {i}").AddComponent<ContactLog>());
                    logs.Add(PhysicsWorlds.Bullet(scene, new Vector3(-8, 0.5f + i * 0.4f, i), new Vector3(25, 0, 0), trigger: false, radius: 0.1f)
                        .Entity.AddComponent<ContactLog>());
                }
            });
            for (int frame = 0; frame < 180; frame++)
            {
                float weave = MathF.Sin(frame * 0.05f) * 1.5f;
                mover!.Move(new Vector3(weave, mover.IsGrounded ? -1f : -5f, 4f) * Dt);
                game.Step();
            }
            string met = string.Join(";", logs.Select(log => log.Entity.Name + ":" + string.Join(",", log.Met)));
            return (met, [.. logs.Select(log => log.Entity.Transform.Position)]);
        }

        var first = Play();
        var second = Play();

        Assert.Contains("Player:", first.Met);
        // Logs are joined with semicolons, so [^;]* keeps the match inside the player's own entry
        // and a crate met by a bullet cannot satisfy it.
        Assert.Matches("Player:[^;]*Crate", first.Met);           // the walk did push crates
        Assert.Equal(first.Met, second.Met);
        // Positions are compared without a tolerance: a difference in the last bit of one
        // coordinate fails the test.
        Assert.Equal(first.Poses, second.Poses);
    }
}
