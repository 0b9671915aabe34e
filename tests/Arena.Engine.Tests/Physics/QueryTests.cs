/*
 * Checks the two spatial queries of a scene's physics, Raycast and OverlapSphere, against small
 * worlds whose distances can be worked out by hand. Several tests query straight after loading,
 * without a step, while others step first so that bodies can fall or changed transforms can reach
 * the physics world. Expected numbers come from box faces and sphere radii: a unit box centred at
 * z = 5, for instance, has its near face at 4.5.
 */
using System.Numerics;
using Arena.Engine.Physics;
using Arena.TestKit;

namespace Arena.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Loads a floor and a static unit crate ahead on the z axis, near face at z = 4.5, without
    /// stepping. The caller disposes the game.
    /// </summary>
    private static GameHarness CrateAhead(out Entity crate)
    {
        var game = new GameHarness();
        Entity? made = null;
        game.Load(scene =>
        {
            PhysicsWorlds.Floor(scene);
            made = PhysicsWorlds.StaticBox(scene, "Crate", new Vector3(0, 1, 5), Vector3.One, "Box");
        });
        crate = made!;
        return game;
    }

    [Fact]
    public void A_ray_hits_the_crate_face_with_its_point_normal_distance_and_names()
    {
        using var game = CrateAhead(out var crate);

        // The direction has length 2 on purpose: the distance must still come out as 4.5 world
        // units, not 2.25 multiples of the direction.
        Assert.True(game.Scene.Physics.Raycast(new Vector3(0, 1, 0), new Vector3(0, 0, 2), 100f, out var hit));

        Assert.Equal(4.5f, hit.Point.Z, 3);
        Assert.Equal(1f, hit.Point.Y, 3);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        Assert.Same(crate, hit.Entity);
        Assert.Equal("Box", hit.Tag);
        Assert.Equal("Crate", hit.Name);
        // The crate has a collider but no rigid body, so the hit carries none.
        Assert.Null(hit.RigidBody);
    }

    [Theory]
    [InlineData(4.4f, false)]
    [InlineData(4.6f, true)]
    [InlineData(float.PositiveInfinity, true)]
    [InlineData(0f, false)]
    [InlineData(-5f, false)]
    [InlineData(float.NaN, false)]
    public void Max_distance_limits_the_ray(float maxDistance, bool hits)
    {
        // The face is 4.5 away, so 4.4 falls short and 4.6 reaches it. Infinity is a valid limit,
        // whereas zero, negative and NaN limits give a miss rather than an exception.
        using var game = CrateAhead(out _);
        Assert.Equal(hits, game.Scene.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, maxDistance, out _));
    }

    /// <summary>
    /// The rows cover a direction without length, a NaN in the origin and an infinite component in
    /// the direction.
    /// </summary>
    public static TheoryData<Vector3, Vector3> BadRays => new()
    {
        { new Vector3(0, 1, 0), Vector3.Zero },
        { new Vector3(float.NaN, 1, 0), Vector3.UnitZ },
        { new Vector3(0, 1, 0), new Vector3(0, float.PositiveInfinity, 1) },
    };

    [Theory]
    [MemberData(nameof(BadRays))]
    public void A_zero_or_non_finite_ray_hits_nothing(Vector3 origin, Vector3 direction)
    {
        using var game = CrateAhead(out _);
        Assert.False(game.Scene.Physics.Raycast(origin, direction, 100f, out var hit));
        // A miss must also reset the out value, so that a caller never reads half-filled hit data.
        Assert.Equal(default, hit);
    }

    [Fact]
    public void Rays_pass_through_triggers_and_colliders_they_start_inside()
    {
        using var game = new GameHarness();
        game.Load(scene =>
        {
            var zone = PhysicsWorlds.StaticBox(scene, "Zone", new Vector3(0, 1, 2), Vector3.One, "Dead");
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            PhysicsWorlds.Mover(scene, Vector3.Zero);
            PhysicsWorlds.StaticBox(scene, "Wall", new Vector3(0, 1, 8), new Vector3(4, 4, 1));
        });

        // From inside the player's capsule, through the trigger, onto the wall.
        Assert.True(game.Scene.Physics.Raycast(new Vector3(0, 1.6f, 0), Vector3.UnitZ, 100f, out var hit));
        Assert.Equal("Wall", hit.Name);
        Assert.Equal(7.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_ray_reports_the_dynamic_body_it_hits()
    {
        using var game = new GameHarness();
        game.Load(scene =>
        {
            PhysicsWorlds.Floor(scene);
            PhysicsWorlds.Crate(scene, new Vector3(3, 0.5f, 0));
        });
        // Half a second lets the crate settle on the floor. It may shift slightly while doing so,
        // hence the distance is compared to one decimal only.
        game.Step(30);

        Assert.True(game.Scene.Physics.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitX, 10f, out var hit));
        Assert.NotNull(hit.RigidBody);
        Assert.Equal(2.5f, hit.Distance, 1);
    }

    [Theory]
    [InlineData(1.45f, new[] { "Rotated" })]                       // its edge is at 1.29, the plain crate's face at 1.5
    [InlineData(1.55f, new[] { "Plain", "Rotated" })]
    [InlineData(2.95f, new[] { "Plain", "Rotated" })]
    [InlineData(3.05f, new[] { "Plain", "Rotated", "Zone" })]     // triggers count
    [InlineData(4.05f, new[] { "Floor", "Plain", "Rotated", "Zone" })] // and static floors
    public void Overlap_finds_each_collider_touching_the_sphere_once_in_a_stable_order(float radius, string[] expected)
    {
        using var game = new GameHarness();
        game.Load(scene =>
        {
            // The floor's top is at -4.5 + 0.5 = -4, so only the radius of 4.05 reaches it.
            var floor = PhysicsWorlds.StaticBox(scene, "Floor", new Vector3(0, -4.5f, 0), new Vector3(40, 1, 40));
            floor.Name = "Floor";
            var plain = PhysicsWorlds.StaticBox(scene, "Plain", new Vector3(2, 0, 0), Vector3.One);
            // Two colliders on one entity are two results.
            plain.Name = "Plain";
            var rotated = PhysicsWorlds.StaticBox(scene, "Rotated", new Vector3(-2, 0, 0), Vector3.One);
            // Turned by 45 degrees, the box points an edge at the origin, half a diagonal from its
            // centre: 2 - 0.707 = 1.293. A test against its unrotated face at 1.5 would miss it at
            // radius 1.45.
            rotated.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
            var zone = scene.CreateEntity("Zone");
            zone.Transform.Position = new Vector3(0, 0, 3.5f);
            // With the default radius of 0.5 the trigger's near side is at z = 3.5 - 0.5 = 3,
            // between the radii 2.95 and 3.05.
            var sphere = zone.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
        });
        // The list starts with a stale null entry. OverlapSphere has to clear it, or reading the
        // entity names below would throw.
        var results = new List<Collider> { null! };

        game.Scene.Physics.OverlapSphere(Vector3.Zero, radius, results);

        // Names are sorted here because the query's own order is not spelled out; the second query
        // below checks that this order repeats.
        Assert.Equal(expected, results.Select(c => c.Entity.Name).Order().ToArray());
        var again = new List<Collider>();
        game.Scene.Physics.OverlapSphere(Vector3.Zero, radius, again);
        Assert.Equal(results, again);
    }

    /// <summary>A trigger riding on a body is found where the body fell to, and where the game put it.</summary>
    [Fact]
    public void Overlap_finds_a_trigger_on_a_body_where_the_body_is_now()
    {
        using var game = new GameHarness();
        Entity? crate = null;
        SphereCollider? reach = null;
        game.Load(scene =>
        {
            PhysicsWorlds.Floor(scene);
            crate = PhysicsWorlds.Crate(scene, new Vector3(0, 5, 0));
            var holder = scene.CreateEntity("Reach", parent: crate);
            // The trigger sits 2 units from the crate's centre, beyond its face at 0.5, so a probe
            // of radius 0.1 there can touch the trigger without touching the crate.
            holder.Transform.LocalPosition = new Vector3(0, 0, 2f);
            reach = holder.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true });
        });
        var results = new List<Collider>();
        // Returns the shared list, which the next call overwrites, so a result has to be checked
        // before probing again.
        List<Collider> Around(Vector3 centre)
        {
            game.Scene.Physics.OverlapSphere(centre, 0.1f, results);
            return results;
        }
        Assert.Equal([reach!], Around(new Vector3(0, 5, 2)));

        // The crate falls 4.5 units in a little under a second and rests with its centre at y =
        // 0.5. The trigger has to follow: gone from the old height, found at the new one.
        game.StepSeconds(2f);
        Assert.Empty(Around(new Vector3(0, 5, 2)));
        Assert.Equal([reach!], Around(new Vector3(0, 0.5f, 2)));

        crate!.Transform.Position = new Vector3(10, 0.5f, 0);
        // The step carries the position set through the transform into the physics world before
        // the query.
        game.Step();
        Assert.Empty(Around(new Vector3(0, 0.5f, 2)));
        Assert.Equal([reach!], Around(new Vector3(10, 0.5f, 2)));
    }

    [Fact]
    public void Overlap_lists_every_collider_of_an_entity_and_drops_disabled_ones()
    {
        using var game = new GameHarness();
        BoxCollider? second = null;
        game.Load(scene =>
        {
            var crate = PhysicsWorlds.Crate(scene, new Vector3(0, 3, 0));
            crate.GetComponent<RigidBody>()!.UseGravity = false;
            second = crate.AddComponent<BoxCollider>();
            // Moves the second box one unit along x, so both boxes lie within reach of the sphere
            // of radius 2 and count separately.
            second.Center = new Vector3(1, 0, 0);
        });
        var results = new List<Collider>();

        game.Scene.Physics.OverlapSphere(new Vector3(0, 3, 0), 2f, results);
        Assert.Equal(2, results.Count);

        second!.Enabled = false;
        // No step runs after disabling, so the query itself must already leave the collider out.
        // The list is reused and must end with one entry, not three.
        game.Scene.Physics.OverlapSphere(new Vector3(0, 3, 0), 2f, results);
        Assert.Single(results);
    }

    [Fact]
    public void Scale_and_centre_shape_the_colliders()
    {
        using var game = new GameHarness();
        game.Load(scene =>
        {
            var box = PhysicsWorlds.StaticBox(scene, "Scaled", new Vector3(0, 0, 10), Vector3.One);
            box.Transform.LocalScale = new Vector3(1, 1, 4);               // z faces at 8 and 12
            var ball = scene.CreateEntity("Ball");
            ball.Transform.Position = new Vector3(10, 0, 0);
            // The scale is uneven, yet the collider stays a sphere: the factor 2 on x sets its
            // radius to 1.
            ball.Transform.LocalScale = new Vector3(2, 1, 1);
            var sphere = ball.AddComponent<SphereCollider>();               // radius 0.5 * 2
            sphere.Center = new Vector3(0, 0, 1);                           // centre (10, 0, 1) in the world
        });
        var physics = game.Scene.Physics;

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out var hit));
        Assert.Equal(8f, hit.Distance, 3);
        Assert.True(physics.Raycast(new Vector3(0, 0, 1), Vector3.UnitX, 100f, out hit));
        // The ray runs along z = 1 through the shifted centre at x = 10 and meets the surface at
        // 10 - 1 = 9.
        Assert.Equal(9f, hit.Distance, 3);
    }

    [Fact]
    public void A_floor_scaled_after_the_first_frame_grows_in_the_world()
    {
        using var game = new GameHarness();
        Entity? floor = null;
        game.Load(scene => floor = PhysicsWorlds.Floor(scene, size: 10f));
        game.Step();
        Assert.False(game.Scene.Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, 10f, out _));

        // The floor reaches from -5 to 5 at first, so x = 20 lies outside it. Scaled by 6 it
        // reaches to 30, while the unchanged y scale keeps its top at 0.
        floor!.Transform.LocalScale = new Vector3(6, 1, 6);
        game.Step();

        Assert.True(game.Scene.Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, 10f, out var hit));
        Assert.Equal(0f, hit.Point.Y, 3);
    }
}
