/*
 * Lets the physics world find contacts by itself and checks what the game components on both sides
 * hear. ContactLog components are attached while the scene is built; the game is then stepped, and
 * the logs hold solid contacts in Collisions, trigger contacts in Triggers and the names from both
 * kinds, in order, in Met. An entry is heard once and staying is silent, so the tests count
 * entries. One test calls the world's Step itself to read the raw pairs with their phases, and
 * others destroy, disable or resize things between or inside contacts.
 */
using System.Numerics;
using Arena.Engine.Physics;
using Arena.TestKit;

namespace Arena.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_crate_landing_on_the_floor_is_reported_once_to_both_sides()
    {
        using var game = new GameHarness();
        ContactLog? crateLog = null, floorLog = null;
        game.Load(scene =>
        {
            floorLog = PhysicsWorlds.Floor(scene).AddComponent<ContactLog>();
            crateLog = PhysicsWorlds.Crate(scene, new Vector3(0, 2, 0)).AddComponent<ContactLog>();
        });

        game.StepSeconds(3f);

        // The crate lies on the floor for the rest of the three seconds, and none of those steps
        // may add a second entry.
        var onCrate = Assert.Single(crateLog!.Collisions);
        Assert.Equal("Floor", onCrate.Entity.Name);
        // The normal points towards the one who hears it, so the crate gets +1 and the floor -1
        // for the same contact.
        Assert.Equal(1f, onCrate.Normal.Y, 2);       // the floor pushes the crate up
        Assert.Equal(0f, onCrate.Point.Y, 1);
        Assert.True(onCrate.RelativeVelocity.Y < -1f); // it was falling onto the floor
        var onFloor = Assert.Single(floorLog!.Collisions);
        Assert.Equal("Crate", onFloor.Entity.Name);
        Assert.Equal(-1f, onFloor.Normal.Y, 2);
        Assert.Empty(crateLog.Triggers);
    }

    /// <summary>
    /// How the visitor is built and moved: with a RigidBody that is dynamic or kinematic, or with a
    /// CharacterMover.
    /// </summary>
    public enum Visitor { Dynamic, Kinematic, Mover }

    [Theory]
    [InlineData(Visitor.Dynamic, true)]
    [InlineData(Visitor.Kinematic, true)]
    [InlineData(Visitor.Mover, true)]
    [InlineData(Visitor.Dynamic, false)]
    [InlineData(Visitor.Mover, false)]
    public void Entering_a_trigger_is_reported_once_to_both_sides(Visitor kind, bool staticTrigger)
    {
        using var game = new GameHarness();
        ContactLog? zoneLog = null, visitorLog = null;
        Entity? visitor = null;
        game.Load(scene =>
        {
            var zone = scene.CreateEntity("Zone", "Dead");
            zone.Transform.Position = new Vector3(5, 1, 0);
            var sphere = zone.AddComponent<SphereCollider>();
            sphere.Radius = 1.5f;
            sphere.IsTrigger = true;
            // With a body of its own the zone is no longer static, and the same single report is
            // expected. Gravity is off so that it stays in the visitor's path.
            if (!staticTrigger)
            {
                var body = zone.AddComponent<RigidBody>();
                body.UseGravity = false;
            }
            zoneLog = zone.AddComponent<ContactLog>();
            visitor = scene.CreateEntity("Visitor", "Player");
            visitor.Transform.Position = new Vector3(0, 1, 0);
            if (kind == Visitor.Mover)
            {
                visitor.AddComponent<CharacterMover>();
            }
            else
            {
                var body = visitor.AddComponent<RigidBody>();
                body.UseGravity = false;
                body.IsKinematic = kind == Visitor.Kinematic;
                visitor.AddComponent<CapsuleCollider>();
            }
            visitorLog = visitor.AddComponent<ContactLog>();
        });

        // Walk through the zone and out the other side at 3 u/s.
        for (int frame = 0; frame < 200; frame++)
        {
            var step = new Vector3(3f * GameHarness.FrameTime, 0, 0);
            // A mover is driven through Move, the others by writing their position. Both happen
            // before the step, which then sees the visitor in its new place.
            if (kind == Visitor.Mover)
            {
                visitor!.GetComponent<CharacterMover>()!.Move(step);
            }
            else
            {
                visitor!.Transform.Position += step;
            }
            game.Step();
            // Frame 50 is the 51st move of 0.05, which puts the visitor's centre at 2.55. The near
            // side of the sphere is at 5 - 1.5 = 3.5.
            if (frame == 50)
            {
                Assert.Empty(zoneLog!.Triggers); // x = 2.55: the capsule's side is still 0.95 away
            }
        }

        // The visitor spends dozens of steps inside the sphere and still counts as one entry.
        Assert.Equal("Visitor", Assert.Single(zoneLog!.Triggers).Entity.Name);
        Assert.Equal("Zone", Assert.Single(visitorLog!.Triggers).Entity.Name);
        Assert.Empty(zoneLog.Collisions);
        Assert.Empty(visitorLog.Collisions);
        // 200 moves of 3/60 make the full 10 units, which a solid in the way would have cut short.
        Assert.Equal(10f, visitor!.Transform.Position.X, 1); // the trigger did not block
    }

    [Fact]
    public void Two_triggers_passing_through_each_other_do_not_touch_but_the_solid_inside_does()
    {
        using var game = new GameHarness();
        ContactLog? bulletLog = null;
        game.Load(scene =>
        {
            // An enemy: a solid capsule with a wide detection sphere around it.
            var enemy = scene.CreateEntity("Enemy", "Enemy");
            enemy.Transform.Position = new Vector3(10, 1, 0);
            var enemyBody = enemy.AddComponent<RigidBody>();
            enemyBody.UseGravity = false;
            enemy.AddComponent<CapsuleCollider>();
            var detection = enemy.AddComponent<SphereCollider>();
            detection.IsTrigger = true;
            // The sphere reaches from x = 4 to x = 16 and so surrounds the capsule at x = 10.
            detection.Radius = 6f;

            var bullet = scene.CreateEntity("Bullet", "Bullet");
            bullet.Transform.Position = new Vector3(0, 1, 0);
            var body = bullet.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.Velocity = new Vector3(25, 0, 0);
            var sphere = bullet.AddComponent<SphereCollider>();
            sphere.Radius = 0.1f;
            sphere.IsTrigger = true;
            bulletLog = bullet.AddComponent<ContactLog>();
        });

        game.StepSeconds(0.2f); // 5 units: inside the detection sphere, short of the capsule
        Assert.Empty(bulletLog!.Triggers);
        // Half a second at 25 units a second carries the bullet 12.5 units in total, through the
        // capsule at 10 and beyond it. Being a trigger, it is not stopped there.
        game.StepSeconds(0.3f);
        var hit = Assert.Single(bulletLog.Triggers);
        // The enemy has two colliders, so its name alone would not tell which of them was hit.
        Assert.IsType<CapsuleCollider>(hit);
    }

    [Fact]
    public void A_trigger_made_around_a_sleeping_crate_finds_it()
    {
        using var game = new GameHarness();
        ContactLog? crateLog = null;
        game.Load(scene =>
        {
            PhysicsWorlds.Floor(scene);
            crateLog = PhysicsWorlds.Crate(scene, new Vector3(0, 0.5f, 0)).AddComponent<ContactLog>();
        });
        game.StepSeconds(2f); // at rest long enough to sleep

        // The box is made solid and turned into a trigger before the next step, so it never pushes
        // the crate inside it.
        var zone = PhysicsWorlds.StaticBox(game.Scene, "Zone", new Vector3(0, 0.5f, 0), new Vector3(3, 3, 3), "Dead");
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        game.Step(30);

        Assert.Equal(["Crate"], zoneLog.Met);                    // not the static floor: static pairs never meet
        // Floor was met as a solid and Zone as a trigger. Met keeps both in the order they were
        // heard, and the crate does not meet the floor anew when the zone appears.
        Assert.Equal(["Floor", "Zone"], crateLog!.Met);
    }

    [Fact]
    public void Leaving_and_coming_back_is_a_new_entry()
    {
        using var game = new GameHarness();
        ContactLog? zoneLog = null;
        Entity? visitor = null;
        game.Load(scene =>
        {
            var zone = PhysicsWorlds.StaticBox(scene, "Zone", Vector3.Zero, Vector3.One, "Dead");
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            zoneLog = zone.AddComponent<ContactLog>();
            visitor = PhysicsWorlds.Mover(scene, new Vector3(0, -1, 0)).Entity;
        });

        game.Step(10);
        // Jumps out of the zone without crossing its side. The steps that follow let the world see
        // the visitor outside; without them it would never have left, and coming back would be no
        // new entry.
        visitor!.Transform.Position = new Vector3(5, 0, 0);
        game.Step(10);
        visitor.Transform.Position = Vector3.Zero;
        game.Step(10);

        // One entry from the start inside the zone and one from the return.
        Assert.Equal(2, zoneLog!.Triggers.Count);
    }

    [Fact]
    public void Contacts_reach_the_rigid_body_entity_of_a_child_collider_and_skip_disabled_components()
    {
        using var game = new GameHarness();
        ContactLog? parentLog = null, childLog = null, offLog = null;
        game.Load(scene =>
        {
            PhysicsWorlds.Floor(scene);
            var parent = scene.CreateEntity("Enemy", "Enemy");
            parent.Transform.Position = new Vector3(0, 3, 0);
            parent.AddComponent<RigidBody>().FreezeRotation = true;
            parentLog = parent.AddComponent<ContactLog>();
            // A second log on the same entity, which differs from the first only in being
            // disabled, so its silence can come from nothing else.
            offLog = parent.AddComponent<ContactLog>();
            offLog.Enabled = false;
            var feet = scene.CreateEntity("Feet", "Enemy", parent);
            feet.Transform.LocalPosition = new Vector3(0, -1, 0);
            feet.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 1);
            childLog = feet.AddComponent<ContactLog>();
        });

        game.StepSeconds(2f);

        // One contact, heard once by the entity that holds the collider and once by the parent
        // that holds the body.
        Assert.Equal("Floor", Assert.Single(childLog!.Collisions).Entity.Name);
        Assert.Equal("Floor", Assert.Single(parentLog!.Collisions).Entity.Name);
        Assert.Empty(offLog!.Collisions);
        // The child's box carried the parent: it rests 1.25 above the floor.
        Assert.Equal(1.25f, game.Scene.FindByName("Enemy")!.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_disabled_collider_stops_blocking_and_stops_reporting()
    {
        using var game = new GameHarness();
        BoxCollider? floor = null;
        ContactLog? crateLog = null;
        Entity? crate = null;
        game.Load(scene =>
        {
            floor = PhysicsWorlds.Floor(scene).GetComponent<BoxCollider>();
            crate = PhysicsWorlds.Crate(scene, new Vector3(0, 0.5f, 0));
            crateLog = crate.AddComponent<ContactLog>();
            // Lies in the crate's path once the floor is gone. If the disabled zone still
            // reported, Zone would turn up in the crate's log.
            var zone = PhysicsWorlds.StaticBox(scene, "Zone", new Vector3(0, -3, 0), new Vector3(4, 1, 4), "Dead");
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            zone.GetComponent<BoxCollider>()!.Enabled = false;
        });
        game.StepSeconds(1.5f); // long enough for the crate to fall asleep
        Assert.Equal(0.5f, crate!.Transform.Position.Y, 1);

        // The crate is asleep on this floor, so switching the floor off must also wake it.
        // Otherwise it would hang at 0.5 and the height check below would fail.
        floor!.Enabled = false;
        game.StepSeconds(1f);

        Assert.True(crate.Transform.Position.Y < -2f);
        Assert.Equal(["Floor"], crateLog!.Met); // the disabled zone below never reported
    }

    [Fact]
    public void An_entity_destroyed_inside_a_contact_still_hears_that_contact_and_nothing_after_its_tick()
    {
        using var game = new GameHarness();
        ContactLog? bulletLog = null, crateLog = null, wallLog = null;
        game.Load(scene =>
        {
            PhysicsWorlds.Floor(scene);
            var crate = PhysicsWorlds.StaticBox(scene, "Crate", new Vector3(3, 1, 0), Vector3.One, "Box");
            crateLog = crate.AddComponent<ContactLog>();
            // Starts at x = 3.5, right where the crate ends. A bullet that outlived the crate
            // would cover that one unit in about three steps and be heard by the wall.
            var wall = PhysicsWorlds.StaticBox(scene, "Wall", new Vector3(3.6f, 1, 0), new Vector3(0.2f, 3, 3));
            wallLog = wall.AddComponent<ContactLog>();
            var bullet = PhysicsWorlds.Bullet(scene, new Vector3(0, 1, 0), new Vector3(25, 0, 0), trigger: true, radius: 0.3f);
            bulletLog = bullet.Entity.AddComponent<ContactLog>();
            // The crate destroys the bullet the moment it enters. The bullet, which comes second,
            // still hears the crate: it stays valid until the end of the tick.
            crateLog.OnContact = (log, other) => log.Scene.Destroy(other.Entity);
        });

        game.StepSeconds(1f);

        Assert.Equal(["Bullet"], crateLog!.Met);
        Assert.Equal(["Crate"], bulletLog!.Met);
        Assert.Empty(wallLog!.Met);
        Assert.Null(game.Scene.FindByName("Bullet"));
        // Looks back along the bullet's path, above the floor, to show that no collider of it
        // stayed behind in the world.
        Assert.False(game.Scene.Physics.Raycast(new Vector3(2, 1, 0), -Vector3.UnitX, 5f, out _));
    }

    [Fact]
    public void The_world_reports_each_pair_as_begun_then_staying_every_step_then_ended_once()
    {
        using var game = new GameHarness();
        Entity? floor = null;
        game.Load(scene =>
        {
            floor = PhysicsWorlds.Floor(scene);
            // The crate falls into the zone, rests on the floor inside it, and falls out when the floor goes.
            var zone = PhysicsWorlds.StaticBox(scene, "Zone", new Vector3(0, 0.5f, 0), new Vector3(3, 3, 3), "Dead");
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            PhysicsWorlds.Crate(scene, new Vector3(0, 3, 0));
        });
        var physics = game.Scene.Physics;
        var report = new List<(int Step, string Pair, ContactPhase Phase, bool IsTrigger)>();

        for (int step = 0; step < 200; step++)
        {
            if (step == 150)
            {
                floor!.SetActive(false);
            }
            // Steps the world directly instead of the game and copies the fields out of each pair
            // at once, before the next step.
            foreach (var pair in physics.Step(GameHarness.FrameTime))
            {
                report.Add((step, $"{pair.A.Entity.Name}-{pair.B.Entity.Name}", pair.Phase, pair.IsTrigger));
            }
        }

        // Only these two pairs ever occur: the zone also overlaps the floor, but both are static.
        // The sort makes the comparison independent of which pair began first.
        Assert.Equal([("Floor-Crate", false), ("Zone-Crate", true)], report.Select(r => (r.Pair, r.IsTrigger)).Distinct().Order());
        foreach (var pair in report.GroupBy(r => r.Pair))
        {
            int began = Assert.Single(pair, r => r.Phase == ContactPhase.Began).Step;
            int ended = Assert.Single(pair, r => r.Phase == ContactPhase.Ended).Step;
            // Stayed must fill the steps strictly between without a gap or a repeat. Begun in step
            // 20 and ended in step 150, for example, gives 150 - 20 - 1 = 129 steps, from 21 to
            // 149.
            Assert.Equal(Enumerable.Range(began + 1, ended - began - 1), pair.Where(r => r.Phase == ContactPhase.Stayed).Select(r => r.Step));
        }
        // The floor is switched off just before step 150, and that same step must report the end.
        Assert.Equal(150, report.Single(r => r.Pair == "Floor-Crate" && r.Phase == ContactPhase.Ended).Step);
    }

    [Fact]
    public void Destroying_the_partner_inside_its_own_callback_keeps_the_rest_of_the_step_consistent()
    {
        using var game = new GameHarness();
        var heard = new List<string>();
        game.Load(scene =>
        {
            PhysicsWorlds.Floor(scene);
            for (int i = 0; i < 5; i++)
            {
                // The crates stand two units apart and touch only the floor. They start 0.1 above
                // it at the same height, so they land together and their contacts fall into the
                // same step.
                var crate = PhysicsWorlds.Crate(scene, new Vector3(i * 2, 0.6f, 0), $"Crate {i}");
                var log = crate.AddComponent<ContactLog>();
                log.OnContact = (self, other) =>
                {
                    heard.Add(self.Entity.Name);
                    // The handler removes its own entity, destroyed and switched off in one go,
                    // while contacts of the other crates from that step may still be waiting for
                    // delivery.
                    self.Scene.Destroy(self.Entity);
                    self.Entity.SetActive(false);
                };
            }
        });

        game.StepSeconds(1f);

        // Together the two counts say that no crate was skipped and none was heard twice.
        Assert.Equal(5, heard.Count);
        Assert.Equal(5, heard.Distinct().Count());
        Assert.DoesNotContain(game.Scene.Entities, e => e.Name.StartsWith("Crate"));
    }

    [Fact]
    public void A_sphere_that_grows_at_run_time_reaches_what_it_did_not_before()
    {
        using var game = new GameHarness();
        SphereCollider? detection = null;
        ContactLog? enemyLog = null;
        game.Load(scene =>
        {
            PhysicsWorlds.Floor(scene);
            var enemy = scene.CreateEntity("Enemy", "Enemy");
            enemy.Transform.Position = new Vector3(0, 1, 0);
            enemy.AddComponent<RigidBody>().FreezeRotation = true;
            enemy.AddComponent<CapsuleCollider>();
            detection = enemy.AddComponent<SphereCollider>();
            detection.IsTrigger = true;
            // Starts with no extent at all, so whatever is heard later comes from the growth and
            // not from the first step.
            detection.Radius = 0f;
            enemyLog = enemy.AddComponent<ContactLog>();
            PhysicsWorlds.Mover(scene, new Vector3(8, 0, 0));
        });
        var results = new List<Collider>();

        for (int frame = 0; frame < 120; frame++)
        {
            // Grows by 0.1 a frame and reaches the cap of 9.5 after about 95 of the 120 frames.
            // The floor, one unit below the centre, is reached long before the player at x = 8,
            // which gives the order checked below.
            detection!.Radius = MathF.Min(9.5f, detection.Radius + 0.1f);
            game.Step();
        }

        // The floor it lies on counts as entered too, like any collider; each once.
        Assert.Equal(["Floor", "Player"], enemyLog!.Triggers.Select(c => c.Entity.Name));
        // Asks the world directly at a point 9.2 from the centre, inside the final 9.5 and away
        // from floor and player. Queries must therefore see the new radius as well.
        game.Scene.Physics.OverlapSphere(new Vector3(0, 1, 9.2f), 0.1f, results);
        Assert.Same(detection, Assert.Single(results));
        Assert.Equal(1f, game.Scene.FindByName("Enemy")!.Transform.Position.Y, 1); // the trigger carries no weight
    }
}
