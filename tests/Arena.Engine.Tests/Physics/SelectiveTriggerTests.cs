using System.Numerics;
using Arena.Engine.Physics;
using Arena.TestKit;

namespace Arena.Engine.Tests.Physics;

/// <summary>
/// Triggers that only one tag sets off (an enemy's detection sphere looking for the player), and
/// bodies the game moves by their transform every frame (enemies walking), which the world moves
/// without treating each step as a teleport.
/// </summary>
public class SelectiveTriggerTests
{
    /// <summary>A detection sphere of radius 3 at x = 5 that only "Player" sets off, with a log.</summary>
    private static ContactLog Sight(Scene scene, bool onBody)
    {
        var holder = scene.CreateEntity("Sight Holder", "Enemy");
        holder.Transform.Position = new Vector3(5, 1, 0);
        if (onBody)
        {
            holder.AddComponent<RigidBody>().UseGravity = false;
        }
        holder.AddComponent(new SphereCollider { IsTrigger = true, Radius = 3f, DetectsTag = "Player" });
        return holder.AddComponent<ContactLog>();
    }

    private static Entity Walker(Scene scene, string name, string tag, Vector3 position)
    {
        var walker = scene.CreateEntity(name, tag);
        walker.Transform.Position = position;
        var body = walker.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.FreezeRotation = true;
        walker.AddComponent<CapsuleCollider>();
        return walker;
    }

    // Crowds above and below the count at which the world stops looking at the tag's colliders
    // one by one and asks the broadphase instead: both must find the same touches.
    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(30, false)]
    [InlineData(30, true)]
    public void Only_the_detected_tag_enters_and_leaves_however_many_of_it_there_are(int otherPlayers, bool sightOnBody)
    {
        using var game = new GameHarness();
        ContactLog? sight = null;
        Entity? player = null, stranger = null;
        game.Load(scene =>
        {
            sight = Sight(scene, sightOnBody);
            player = Walker(scene, "Walker", "Player", new Vector3(0, 1, 0));
            stranger = Walker(scene, "Stranger", "Enemy", new Vector3(0, 1, 2));
            for (int i = 0; i < otherPlayers; i++)
            {
                Walker(scene, "Far Player", "Player", new Vector3(-40 + i * 2.5f, 1, 40));
            }
        });

        var enteredAt = new List<float>();
        for (int frame = 0; frame < 250; frame++)
        {
            var step = new Vector3(3f * GameHarness.FrameTime, 0, 0);
            player!.Transform.Position += step;
            stranger!.Transform.Position += step;
            int before = sight!.Triggers.Count;
            game.Step();
            if (sight.Triggers.Count > before)
            {
                enteredAt.Add(player.Transform.Position.X);
            }
        }

        // Entered once, when the capsule's side (0.5) reached the sphere (radius 3 at x = 5); the
        // stranger walking alongside never counts, nor do the players far away.
        Assert.Equal(1.5f, Assert.Single(enteredAt), 0.2f);
        Assert.Equal(["Walker"], sight!.Met);

        // Out and back in again is a second entry.
        player!.Transform.Position = new Vector3(5, 1, 0);
        game.Step(2);
        Assert.Equal(["Walker", "Walker"], sight.Met);
    }

    [Fact]
    public void A_player_asleep_inside_a_detection_sphere_stays_inside()
    {
        using var game = new GameHarness();
        ContactLog? sight = null;
        Entity? crate = null;
        game.Load(scene =>
        {
            PhysicsWorlds.Floor(scene);
            sight = Sight(scene, onBody: false);
            crate = scene.CreateEntity("Sleeper", "Player");
            crate.Transform.Position = new Vector3(5, 0.5f, 0);
            crate.AddComponent<RigidBody>();
            crate.AddComponent<BoxCollider>();
        });

        game.StepSeconds(4f); // it lands and falls asleep long before this

        Assert.Equal(["Sleeper"], sight!.Met);
        crate!.Transform.Position = new Vector3(20, 0.5f, 0);
        game.Step(2);
        crate.Transform.Position = new Vector3(5, 0.5f, 0);
        game.Step(2);
        Assert.Equal(["Sleeper", "Sleeper"], sight.Met);
    }

    [Fact]
    public void A_body_walked_by_its_transform_is_hit_by_rays_where_it_went_and_pushes_what_it_walks_into()
    {
        using var game = new GameHarness();
        Entity? walker = null, crate = null;
        ContactLog? walkerLog = null;
        game.Load(scene =>
        {
            PhysicsWorlds.Floor(scene);
            walker = Walker(scene, "Walker", "Enemy", new Vector3(0, 1, 0));
            walker.GetComponent<RigidBody>()!.UseGravity = true;
            walkerLog = walker.AddComponent<ContactLog>();
            crate = PhysicsWorlds.Crate(scene, new Vector3(6, 0.5f, 0));
        });
        game.StepSeconds(1f); // settle on the floor

        // Walk +x at 4 u/s, as enemies do: a small move of the transform every frame.
        for (int frame = 0; frame < 150; frame++)
        {
            walker!.Transform.Position += new Vector3(4f * GameHarness.FrameTime, 0, 0);
            game.Step();
            if (frame == 30)
            {
                // Two units along: a ray across its path meets it there, not where it started.
                float x = walker.Transform.Position.X;
                Assert.True(game.Scene.Physics.Raycast(new Vector3(x, 1, -10), Vector3.UnitZ, 20f, out var hit));
                Assert.Equal("Walker", hit.Entity.Name);
                Assert.False(game.Scene.Physics.Raycast(new Vector3(0, 1, -10), Vector3.UnitZ, 20f, out _));
            }
        }

        Assert.Contains(walkerLog!.Collisions, c => c.Entity == crate);
        Assert.True(crate!.Transform.Position.X > 6.5f, $"the crate was pushed along, now at {crate.Transform.Position.X}");
        Assert.Equal(1f, walker!.Transform.Position.Y, 1); // it stayed standing on the floor all the while
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_put_elsewhere_meets_what_is_there_in_the_next_step(bool walkingBefore)
    {
        using var game = new GameHarness();
        Entity? walker = null;
        ContactLog? log = null;
        game.Load(scene =>
        {
            walker = Walker(scene, "Walker", "Enemy", new Vector3(0, 1, 0));
            log = walker.AddComponent<ContactLog>();
            PhysicsWorlds.StaticBox(scene, "Far Wall", new Vector3(30, 1, 0), new Vector3(1, 4, 4));
        });
        for (int frame = 0; frame < (walkingBefore ? 30 : 1); frame++)
        {
            walker!.Transform.Position += new Vector3(0, 0, 3f * GameHarness.FrameTime);
            game.Step();
        }

        // Into the wall's side, thirty units away: one step is all it takes to be met.
        walker!.Transform.Position = new Vector3(29.2f, 1, walker.Transform.Position.Z);
        game.Step();

        Assert.Contains(log!.Collisions, c => c.Entity.Name == "Far Wall");
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_keeps_a_crate_resting_on_it()
    {
        using var game = new GameHarness();
        Entity? lift = null, crate = null;
        ContactLog? crateLog = null;
        game.Load(scene =>
        {
            lift = scene.CreateEntity("Lift", "Wall");
            lift.AddComponent<RigidBody>().IsKinematic = true;
            lift.AddComponent<BoxCollider>().Size = new Vector3(4, 0.5f, 4);
            crate = PhysicsWorlds.Crate(scene, new Vector3(0, 1, 0));
            crateLog = crate.AddComponent<ContactLog>();
        });
        game.StepSeconds(1f);
        Assert.Single(crateLog!.Collisions);

        // Up by 1.5 units over 1.5 s, a little every frame.
        for (int frame = 0; frame < 90; frame++)
        {
            lift!.Transform.Position += new Vector3(0, 1f * GameHarness.FrameTime, 0);
            game.Step();
        }

        Assert.InRange(crate!.Transform.Position.Y, 2.2f, 2.3f); // on the lift's top, now at 1.75
        Assert.Single(crateLog.Collisions); // one landing, never lost and met again on the way up
    }
}
