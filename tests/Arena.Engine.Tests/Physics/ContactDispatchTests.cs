/*
 * Hands made-up contact pairs to ContactDispatcher.Deliver and checks which ContactLog components
 * hear them, in what order and with which values. The scene only supplies live entities and
 * colliders; the contacts themselves come from the test and not from the physics world. The first
 * test also follows a pair through the destruction of one side, where the end of the tick decides
 * who still hears. The second checks that a Collision already handed out is not changed by later
 * deliveries.
 */
using System.Numerics;
using Arena.Engine.Physics;
using Arena.TestKit;

namespace Arena.Engine.Tests.Physics;

/// <summary>Who hears a reported pair, fed straight to the engine's dispatcher.</summary>
public class ContactDispatchTests
{
    [Fact]
    public void A_begun_pair_reaches_A_s_collider_then_its_body_then_B_until_the_destroyed_side_is_removed()
    {
        using var game = new GameHarness();
        var heard = new List<string>();
        ContactLog? partLog = null, bodyLog = null, wallLog = null;
        Collider? part = null, wall = null;
        game.Load(scene =>
        {
            var body = scene.CreateEntity("Body");
            body.AddComponent<RigidBody>().UseGravity = false;
            bodyLog = body.AddComponent<ContactLog>();
            // The collider sits on a child while the RigidBody is on its parent, so one side of
            // the pair has two listeners: the collider's entity and the body's.
            var child = scene.CreateEntity("Part", parent: body);
            part = child.AddComponent<BoxCollider>();
            partLog = child.AddComponent<ContactLog>();
            // Far away on purpose, so that the real step further down finds no contact of its own
            // and adds nothing to the logs.
            var wallEntity = PhysicsWorlds.StaticBox(scene, "Wall", new Vector3(50, 0, 0), Vector3.One);
            wall = wallEntity.GetComponent<BoxCollider>();
            wallLog = wallEntity.AddComponent<ContactLog>();
        });
        foreach (var log in new[] { partLog!, bodyLog!, wallLog! })
        {
            // The logs write into one shared list, which shows the order across entities that the
            // separate logs could not.
            log.OnContact = (self, _) => heard.Add(self.Entity.Name);
        }
        var point = new Vector3(1, 2, 3);
        var towardWall = Vector3.UnitX;
        var wallVelocity = new Vector3(0, 0, -4);
        // Stayed and Ended come first to show that they call no handler: only the Began pair may
        // reach the logs.
        ContactPair[] report =
        [
            new(part!, wall!, ContactPhase.Stayed, IsTrigger: false),
            new(part!, wall!, ContactPhase.Ended, IsTrigger: false),
            new(part!, wall!, ContactPhase.Began, IsTrigger: false, point, towardWall, wallVelocity),
        ];

        ContactDispatcher.Deliver(report);

        Assert.Equal(["Part", "Body", "Wall"], heard);
        // The pair holds its normal and velocity as B is to hear them. A hears the same point with
        // both negated, and each side gets the other's collider.
        Assert.Equal(new Collision(wall!, point, -towardWall, -wallVelocity), Assert.Single(partLog!.Collisions));
        Assert.Equal(partLog.Collisions[0], bodyLog!.Collisions[0]);
        Assert.Equal(new Collision(part!, point, towardWall, wallVelocity), Assert.Single(wallLog!.Collisions));

        // Valid until the end of the tick: a body being destroyed still hears, then no one does.
        heard.Clear();
        // Destroy only marks the body until the tick ends, so the same report is heard in full
        // once more. After the step it is heard by no one, not even by the wall, which still
        // exists.
        game.Scene.Destroy(game.Scene.FindByName("Body")!);
        ContactDispatcher.Deliver(report);
        Assert.Equal(["Part", "Body", "Wall"], heard);
        game.Step();
        heard.Clear();
        ContactDispatcher.Deliver(report);
        Assert.Empty(heard);
    }

    [Fact]
    public void A_collision_a_handler_keeps_stays_as_it_was_heard_through_the_contacts_after_it()
    {
        using var game = new GameHarness();
        ContactLog? log = null;
        Collider? self = null, left = null, right = null;
        game.Load(scene =>
        {
            var body = scene.CreateEntity("Body");
            body.AddComponent<RigidBody>().UseGravity = false;
            self = body.AddComponent<BoxCollider>();
            log = body.AddComponent<ContactLog>();
            left = PhysicsWorlds.StaticBox(scene, "Left", new Vector3(-50, 0, 0), Vector3.One).GetComponent<BoxCollider>();
            right = PhysicsWorlds.StaticBox(scene, "Right", new Vector3(50, 0, 0), Vector3.One).GetComponent<BoxCollider>();
        });

        ContactDispatcher.Deliver([new(self!, left!, ContactPhase.Began, IsTrigger: false, Vector3.One, -Vector3.UnitX, Vector3.UnitY)]);
        // Taken before the second delivery. If the dispatcher filled one object again and again,
        // this one would by then show the right wall's values.
        var kept = log!.Collisions[0];
        ContactDispatcher.Deliver([new(self!, right!, ContactPhase.Began, IsTrigger: false, Vector3.Zero, Vector3.UnitX, Vector3.UnitZ)]);

        Assert.Equal(new Collision(left!, Vector3.One, Vector3.UnitX, -Vector3.UnitY), kept);
        Assert.Equal([kept, new Collision(right!, Vector3.Zero, -Vector3.UnitX, -Vector3.UnitZ)], log.Collisions);
    }
}
