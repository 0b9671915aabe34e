/*
 * Runs rigid bodies through the real physics step and checks where they end up and how fast they
 * move. A test builds its scene in GameHarness.Load, mostly with the PhysicsWorlds helpers, keeps
 * references to the bodies it needs, advances the game by steps or seconds and then reads
 * Transform and RigidBody. The expected numbers assume 60 steps a second. Tests about exact motion
 * switch off gravity or damping so that only the effect under test remains, and two tests compare
 * whole runs with each other.
 */
using System.Numerics;
using Arena.Engine.Physics;
using Arena.TestKit;

namespace Arena.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void Crates_fall_and_come_to_rest_on_the_floor_and_on_each_other()
    {
        using var game = new GameHarness();
        game.Load(scene =>
        {
            PhysicsWorlds.Floor(scene);
            PhysicsWorlds.Crate(scene, new Vector3(0, 5, 0), "Low");
            PhysicsWorlds.Crate(scene, new Vector3(0, 7, 0), "High");
        });

        game.StepSeconds(4f);

        var low = game.Scene.FindByName("Low")!;
        var high = game.Scene.FindByName("High")!;
        // The floor's top is at 0 and a crate is one unit high, so the centres rest at 0.5 and
        // 1.5.
        Assert.Equal(0.5f, low.Transform.Position.Y, 1);
        Assert.Equal(1.5f, high.Transform.Position.Y, 1);
        Assert.True(low.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_crate_made_after_the_scene_ran_without_bodies_falls_as_one_made_with_the_scene()
    {
        // Drops the same crate from the same height for one second and returns the distance. The
        // only difference is whether the scene has already run for 30 steps with no body in it.
        static float FallenInASecond(bool madeLater)
        {
            using var game = new GameHarness();
            var start = new Vector3(0, 20, 0);
            Entity? crate = null;
            game.Load(scene => crate = madeLater ? null : PhysicsWorlds.Crate(scene, start));
            if (madeLater)
            {
                game.Step(30);
                crate = PhysicsWorlds.Crate(game.Scene, start);
            }
            game.StepSeconds(1f);
            return start.Y - crate!.Transform.Position.Y;
        }

        float withTheScene = FallenInASecond(madeLater: false);
        // Without this check the equality below would also hold if neither crate had fallen.
        Assert.True(withTheScene > 4f, $"fell {withTheScene}");
        // Compared without tolerance: a late crate must take the same steps as an early one.
        Assert.Equal(withTheScene, FallenInASecond(madeLater: true));
    }

    [Fact]
    public void Without_gravity_a_body_keeps_its_velocity_and_world_gravity_can_change()
    {
        using var game = new GameHarness();
        RigidBody? floating = null, falling = null;
        game.Load(scene =>
        {
            floating = PhysicsWorlds.Crate(scene, new Vector3(0, 10, 0)).GetComponent<RigidBody>();
            floating!.UseGravity = false;
            // Damping would slow the crate, and it could not cover the full 6 units in 60 steps.
            floating.LinearDamping = 0f;
            floating.Velocity = new Vector3(6, 0, 0);
            falling = PhysicsWorlds.Crate(scene, new Vector3(10, 10, 0), "Falling").GetComponent<RigidBody>();
            falling!.LinearDamping = 0f;
            // Set after the bodies were made, and still expected to apply to them.
            scene.Physics.Gravity = new Vector3(0, -2f, 0);
        });

        game.Step(60);

        Assert.Equal(new Vector3(6, 10, 0), floating!.Transform.Position, new Vector3Comparer(1e-3f));
        // Gravity of -2 over 59 of the 60 steps gives -2 * 59 / 60 = -1.967. The range also admits
        // the full -2.
        Assert.InRange(falling!.Velocity.Y, -2.001f, -1.96f); // a new body feels gravity from its second step
        Assert.Equal(new Vector3(0, -2f, 0), game.Scene.Physics.Gravity);
    }

    [Fact]
    public void A_force_changes_the_velocity_in_the_very_next_step_by_force_over_mass_times_dt()
    {
        using var game = new GameHarness();
        RigidBody? body = null;
        game.Load(scene =>
        {
            body = PhysicsWorlds.Crate(scene, new Vector3(0, 10, 0), mass: 2f).GetComponent<RigidBody>();
            body!.UseGravity = false;
            body.LinearDamping = 0f;
        });
        game.Step();

        body!.AddForce(new Vector3(120, 0, 0));
        game.Step();
        Assert.Equal(1f, body.Velocity.X, 4);    // 120 / 2 * 1/60

        game.Step();
        Assert.Equal(1f, body.Velocity.X, 4);    // applied once, not again

        // A force that is not a number must be dropped whole. If it got into the velocity, X would
        // turn to NaN and stay there.
        body.AddForce(new Vector3(float.NaN, 0, 0));
        game.Step();
        Assert.Equal(1f, body.Velocity.X, 4);
    }

    [Fact]
    public void An_explosion_pushes_bodies_away_and_less_the_farther_they_are()
    {
        using var game = new GameHarness();
        var bodies = new List<RigidBody>();
        game.Load(scene =>
        {
            // Four distances against a radius of 10: three inside it, where the push shrinks
            // evenly from the centre to the edge, and one outside.
            foreach (var x in new[] { 2f, 5f, 8f, 12f })
            {
                var body = PhysicsWorlds.Crate(scene, new Vector3(x, 0, 0), $"At {x}").GetComponent<RigidBody>()!;
                body.UseGravity = false;
                bodies.Add(body);
            }
            var kinematic = PhysicsWorlds.Crate(scene, new Vector3(-3, 0, 0), "Kinematic").GetComponent<RigidBody>()!;
            kinematic.IsKinematic = true;
            bodies.Add(kinematic);
        });
        game.Step();

        foreach (var body in bodies)
        {
            body.AddExplosionForce(600f, Vector3.Zero, 10f);
        }
        game.Step();

        var speeds = bodies.Select(b => b.Velocity.X).ToArray();
        Assert.True(speeds[0] > speeds[1] && speeds[1] > speeds[2] && speeds[2] > 0f);
        // At distance 2 of 10 the push is 600 * 0.8 = 480, and one step of 1/60 turns that into a
        // speed of 8. At 5 and 8 the factors are 0.5 and 0.2.
        Assert.Equal(600f * (1 - 0.2f) / 60f, speeds[0], 1);
        Assert.Equal(0f, speeds[3]);                           // beyond the radius
        Assert.Equal(0f, speeds[4]);                           // kinematic bodies are not pushed
        Assert.Equal(-3f, bodies[4].Transform.Position.X);
    }

    /// <summary>
    /// A crate landing on one edge, with a bar held high above it that touches nothing: the bar
    /// weighs in how the crate turns whether it is solid or a trigger, and without it the crate
    /// turns otherwise.
    /// </summary>
    [Fact]
    public void A_trigger_weighs_in_how_its_body_turns_as_a_solid_of_its_shape_would()
    {
        // Lands the tilted crate and returns its rotation after 0.6 seconds. Null means no bar at
        // all; otherwise the value says whether the bar is a trigger.
        Quaternion Landed(bool? barIsTrigger)
        {
            using var game = new GameHarness();
            Entity? crate = null;
            game.Load(scene =>
            {
                PhysicsWorlds.Floor(scene);
                crate = PhysicsWorlds.Crate(scene, new Vector3(0, 1.2f, 0));
                // About 29 degrees round Z, so the crate meets the floor with an edge and has to
                // turn.
                crate.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
                if (barIsTrigger is { } trigger)
                {
                    crate.AddComponent(new BoxCollider { Center = new Vector3(0, 3f, 0), Size = new Vector3(3f, 0.3f, 0.3f), IsTrigger = trigger });
                }
            });
            game.StepSeconds(0.6f);
            return crate!.Transform.Rotation;
        }

        var solidBar = Landed(barIsTrigger: false);
        var triggerBar = Landed(barIsTrigger: true);
        var noBar = Landed(barIsTrigger: null);

        // The dot product of two unit quaternions is 1 or -1 when they stand for the same
        // rotation, since q and -q turn alike, hence the absolute value.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(solidBar, triggerBar)), 5);
        // Without the bar the crate has all but settled on its face by then.
        Assert.True(MathF.Abs(Quaternion.Dot(solidBar, noBar)) < 0.99f);
    }

    [Fact]
    public void An_enemy_moved_by_its_transform_and_pushed_by_forces_gets_both()
    {
        using var game = new GameHarness();
        RigidBody? enemy = null;
        game.Load(scene =>
        {
            PhysicsWorlds.Floor(scene);
            var entity = scene.CreateEntity("Enemy", "Enemy");
            entity.Transform.Position = new Vector3(0, 1, 0);
            enemy = entity.AddComponent<RigidBody>();
            // Keeps the capsule from tipping over when shoved. The walk below relies on it, as it
            // moves along the enemy's own forward axis.
            enemy.FreezeRotation = true;
            entity.AddComponent<CapsuleCollider>();
        });
        game.Step(30);

        for (int frame = 0; frame < 60; frame++)
        {
            // Writes to the transform between steps while the body is being simulated. The step
            // must take over the new place without losing the velocity from the shove: 60 moves of
            // 2/60 make 2 units along Z.
            enemy!.Transform.TranslateLocal(new Vector3(0, 0, 2f * GameHarness.FrameTime)); // walks 2 u/s forward
            if (frame == 0)
            {
                enemy.AddForce(new Vector3(300, 0, 0));                                        // a shove sideways
            }
            game.Step();
        }

        var position = enemy!.Transform.Position;
        Assert.Equal(2f, position.Z, 1);
        Assert.True(position.X > 1f, $"pushed to x = {position.X}");
        Assert.Equal(1f, position.Y, 1);
        Assert.Equal(Quaternion.Identity, enemy.Transform.Rotation);
    }

    [Fact]
    public void A_body_that_leaves_the_world_keeps_its_velocity_for_when_it_comes_back()
    {
        using var game = new GameHarness();
        RigidBody? body = null;
        game.Load(scene =>
        {
            body = PhysicsWorlds.Crate(scene, new Vector3(0, 10, 0)).GetComponent<RigidBody>();
            body!.UseGravity = false;
            body.LinearDamping = 0f;
            body.Velocity = new Vector3(0, 0, 3);
        });
        game.Step(10);

        body!.Entity.SetActive(false);
        game.Step(10);
        // Read after the inactive steps, so the distance below counts only the steps after the
        // return.
        var hidden = body.Transform.Position;
        body.Entity.SetActive(true);
        game.Step(10);

        Assert.Equal(new Vector3(0, 0, 3), body.Velocity, new Vector3Comparer(1e-3f));
        // Ten steps at 3 units a second cover 3 * 10 / 60 = 0.5.
        Assert.Equal(hidden.Z + 0.5f, body.Transform.Position.Z, 3);
    }

    [Fact]
    public void Seeded_runs_repeat_exactly()
    {
        // Each call builds its own harness with the same seed, so the two runs share nothing but
        // their inputs.
        static Vector3[] Run()
        {
            using var game = new GameHarness(seed: 7);
            var crates = new List<Entity>();
            game.Load(scene =>
            {
                PhysicsWorlds.Floor(scene);
                for (int i = 0; i < 12; i++)
                {
                    // The offsets of 0.7 and 0.4 are smaller than a crate, so the crates land on
                    // each other and pile up. Crate 5, for example, starts at (1.4, 6, 0.4). Such
                    // a pile magnifies tiny differences, and the positions are compared exactly.
                    crates.Add(PhysicsWorlds.Crate(scene, new Vector3(i % 3 * 0.7f, 1 + i, i % 2 * 0.4f), $"Crate {i}"));
                }
            });
            game.StepSeconds(3f);
            return crates.Select(c => c.Transform.Position).ToArray();
        }

        Assert.Equal(Run(), Run());
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must have equal hashes. With a tolerance only a constant can
        /// promise that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
