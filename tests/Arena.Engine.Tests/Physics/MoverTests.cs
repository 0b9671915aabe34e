/*
 * Checks how a character mover walks, jumps, falls, pushes and gets knocked back in a small room
 * with a floor and one wall. Room builds and loads the scene, and Walk then plays the caller's
 * part, working out a vertical speed, calling Move and stepping the game once per frame. The
 * vertical speed lives in the test and is passed by reference, so a fall or jump carries on across
 * several Walk calls. Positions are those of the mover's centre, 1 above its feet.
 */
using System.Numerics;
using Arena.Engine.Physics;
using Arena.TestKit;

namespace Arena.Engine.Tests.Physics;

public class MoverTests
{
    private const float Dt = GameHarness.FrameTime;

    /// <summary>
    /// The caller owns the returned game and must dispose it. Extra pieces from more are added
    /// last, in the same load, after the floor, the wall and the mover exist.
    /// </summary>
    private static GameHarness Room(out CharacterMover mover, Action<Scene>? more = null)
    {
        var game = new GameHarness();
        // A lambda cannot capture an out parameter, so the mover goes through a local and is
        // handed out after the load.
        CharacterMover? made = null;
        game.Load(scene =>
        {
            PhysicsWorlds.Floor(scene, size: 20f);                                                          // edges at x, z = ±10
            PhysicsWorlds.StaticBox(scene, "Wall", new Vector3(5, 1, 0), new Vector3(1, 4, 40));           // face at x = 4.5
            made = PhysicsWorlds.Mover(scene, Vector3.Zero);
            more?.Invoke(scene);
        });
        mover = made!;
        return game;
    }

    /// <summary>Moves like the player does: the caller's own gravity and a walking velocity.</summary>
    private static void Walk(GameHarness game, CharacterMover mover, Vector3 velocity, int frames, ref float vertical)
    {
        for (int i = 0; i < frames; i++)
        {
            // Gravity adds up while airborne and drops to a steady -1 on the ground, which keeps
            // the mover touching it. The check for a negative speed lets a jump through: with
            // vertical = 5 the mover is still grounded in the first frame, and without the check
            // the jump would be lost.
            vertical = mover.IsGrounded && vertical < 0f ? -1f : vertical - 9.81f * Dt;
            mover.Move(new Vector3(velocity.X, vertical, velocity.Z) * Dt);
            game.Step();
        }
    }

    [Fact]
    public void The_mover_stands_grounded_on_the_floor()
    {
        using var game = Room(out var mover);
        float vertical = 0f;
        Walk(game, mover, Vector3.Zero, 30, ref vertical);

        Assert.True(mover.IsGrounded);
        Assert.Equal(1f, mover.Transform.Position.Y, 1);
    }

    [Fact]
    public void The_mover_stops_at_a_wall_and_slides_along_it()
    {
        using var game = Room(out var mover);
        float vertical = 0f;

        // Two seconds at 5 would carry the mover 10 units, well past the wall, so ending at 4
        // shows that the wall stopped it.
        Walk(game, mover, new Vector3(5, 0, 0), 120, ref vertical);
        Assert.Equal(4f, mover.Transform.Position.X, 1);              // radius 0.5 short of the face

        Walk(game, mover, new Vector3(5, 0, 5), 60, ref vertical);
        Assert.Equal(4f, mover.Transform.Position.X, 1);
        Assert.Equal(5f, mover.Transform.Position.Z, 1);              // the blocked part is dropped, the rest kept
        Assert.True(mover.IsGrounded);
    }

    [Fact]
    public void A_jump_rises_falls_under_the_callers_gravity_and_lands_grounded()
    {
        using var game = Room(out var mover);
        float vertical = 0f;
        Walk(game, mover, Vector3.Zero, 10, ref vertical);

        vertical = 5f;
        float apex = 0f;
        int airborne = 0;
        for (int i = 0; i < 120; i++)
        {
            Walk(game, mover, Vector3.Zero, 1, ref vertical);
            apex = MathF.Max(apex, mover.Transform.Position.Y);
            airborne += mover.IsGrounded ? 0 : 1;
        }

        Assert.InRange(apex, 2.1f, 2.3f);                             // 1 + 5² / (2 · 9.81)
        // Rising and falling back at 9.81 takes 2 * 5 / 9.81 = 1.02 s, about 61 frames; the range
        // leaves some room below that for the landing.
        Assert.InRange(airborne, 55, 62);
        Assert.True(mover.IsGrounded);
        Assert.Equal(1f, mover.Transform.Position.Y, 1);
    }

    [Fact]
    public void Walking_off_the_edge_is_not_grounded_and_falls()
    {
        using var game = Room(out var mover);
        float vertical = 0f;

        // At 8 units a second the edge at z = -10 is passed after 1.25 s, which leaves about 0.75
        // s of the two seconds to fall.
        Walk(game, mover, new Vector3(0, 0, -8), 120, ref vertical);

        Assert.False(mover.IsGrounded);
        Assert.True(mover.Transform.Position.Y < -1f);
        Assert.True(mover.Transform.Position.Z < -10f);
    }

    [Fact]
    public void The_mover_pushes_a_crate_it_walks_into()
    {
        using var game = Room(out var mover, scene => PhysicsWorlds.Crate(scene, new Vector3(0, 0.5f, 2)));
        var crate = game.Scene.FindByName("Crate")!;
        float vertical = 0f;
        Walk(game, mover, Vector3.Zero, 30, ref vertical);

        // The walk covers 3 units, of which the first closes the gap between the mover's front at
        // 0.5 and the crate's face at 1.5. The remaining 2 push the crate towards z = 4.
        Walk(game, mover, new Vector3(0, 0, 3), 60, ref vertical);

        Assert.True(crate.Transform.Position.Z > 3.5f, $"crate at z = {crate.Transform.Position.Z}");
        Assert.True(mover.Transform.Position.Z > 1.5f);
        Assert.True(mover.Transform.Position.Z < crate.Transform.Position.Z - 0.9f); // never inside it
    }

    [Fact]
    public void A_mover_entering_a_kill_zone_hears_it_and_the_zone_hears_the_player()
    {
        ContactLog? zoneLog = null;
        using var game = Room(out var mover, scene =>
        {
            var zone = PhysicsWorlds.StaticBox(scene, "Kill zone", new Vector3(0, 1, -4), new Vector3(2, 2, 2), "Dead");
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            zoneLog = zone.AddComponent<ContactLog>();
        });
        var playerLog = mover.Entity.AddComponent<ContactLog>();
        float vertical = 0f;

        // The zone's near face is at z = -3. The mover's front reaches it once the centre is at
        // -2.5, and the walk ends at about -3, half a unit inside.
        Walk(game, mover, new Vector3(0, 0, -3), 60, ref vertical);

        Assert.Equal("Dead", Assert.Single(playerLog.Triggers).Entity.Tag);
        Assert.Equal("Player", Assert.Single(zoneLog!.Triggers).Entity.Tag);
        Assert.True(mover.Transform.Position.Z < -2.9f);              // a trigger does not stop the mover
    }

    [Fact]
    public void A_force_on_a_movers_kinematic_body_knocks_it_back_through_the_mover_and_dies_away()
    {
        using var game = Room(out var mover);
        var body = mover.Entity.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false, Mass = 2f });
        float vertical = 0f;
        Walk(game, mover, Vector3.Zero, 10, ref vertical);

        body.AddForce(new Vector3(-600, 0, 0));                       // 600 N · 1/60 s / 2 kg = 5 u/s away from the wall
        // The walking velocity is zero here, so sideways travel comes from the knock-back alone.
        Walk(game, mover, Vector3.Zero, 60, ref vertical);
        float shoved = mover.Transform.Position.X;
        Walk(game, mover, Vector3.Zero, 60, ref vertical);

        Assert.InRange(shoved, -1.2f, -0.8f);                         // 5 u/s dying away at a rate of 5 per second: about 1 unit
        Assert.Equal(shoved, mover.Transform.Position.X, 2);          // and then it stops
        Assert.True(mover.IsGrounded);
    }

    [Fact]
    public void A_knock_back_into_a_wall_stops_at_the_wall()
    {
        using var game = Room(out var mover);
        var body = mover.Entity.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false, Mass = 1f });
        float vertical = 0f;
        Walk(game, mover, new Vector3(5, 0, 0), 45, ref vertical);     // up to the wall's face

        // By the same arithmetic as in the test above this is 6000 / 60 / 1 = 100 units a second,
        // enough to carry the mover some 20 units if the wall did not hold it.
        body.AddForce(new Vector3(6000, 0, 0));
        Walk(game, mover, Vector3.Zero, 30, ref vertical);

        Assert.Equal(4f, mover.Transform.Position.X, 1);
    }
}
