using System.Numerics;
using Arena.Engine.Physics;
using Arena.TestKit;

namespace Arena.Engine.Tests.Physics;

/// <summary>
/// A world that keeps copies ready makes room ahead for the contacts they will have (Jitter's
/// records of touching pairs included), some of it while other bodies are touching: none of that
/// may change how the bodies already there fall, touch and settle.
/// </summary>
public class KeptReadyWorldTests
{
    private static (string Met, Vector3[] Positions, Quaternion[] Rotations) Pile(int keptReady)
    {
        using var game = new GameHarness();
        var crates = new List<Entity>();
        var met = new List<string>();
        Entity? spare = null;
        game.Load(scene =>
        {
            PhysicsWorlds.Floor(scene);
            for (int i = 0; i < 12; i++)
            {
                var crate = PhysicsWorlds.Crate(scene, new Vector3(i % 3 * 0.6f, 0.6f + i * 1.1f, i % 2 * 0.4f), $"Crate {i}");
                crate.AddComponent<ContactLog>().OnContact = (log, other) => met.Add($"{log.Entity.Name} {other.Entity.Name}");
                crates.Add(crate);
            }
            spare = scene.CreateTemplate("Spare", "Box");
            spare.AddComponent<RigidBody>();
            spare.AddComponent<SphereCollider>();
        });

        // Asked for once the pile has landed, while some of it rests and some still rocks: the
        // copies are built a few a frame from the next frame on.
        game.StepSeconds(1.5f);
        if (keptReady > 0)
        {
            game.Scene.KeepCopies(spare!, keptReady);
        }
        game.StepSeconds(3f);
        return (string.Join(" | ", met), crates.Select(c => c.Transform.Position).ToArray(), crates.Select(c => c.Transform.Rotation).ToArray());
    }

    [Fact]
    public void A_pile_of_crates_falls_and_settles_the_same_whether_copies_are_kept_ready_or_not()
    {
        var cold = Pile(keptReady: 0);
        var warm = Pile(keptReady: 200);

        Assert.Contains("Crate 1 Crate 0", cold.Met);
        Assert.Equal(cold.Met, warm.Met);
        Assert.Equal(cold.Positions, warm.Positions);
        Assert.Equal(cold.Rotations, warm.Rotations);
    }

    [Fact]
    public void The_physics_library_has_the_lists_a_world_makes_room_in_ahead()
    {
        using var game = new GameHarness();
        game.Load(scene => PhysicsWorlds.Floor(scene));
        game.Step();

        Assert.DoesNotContain(game.Log, line => line.Contains("contact lists", StringComparison.Ordinal));
    }
}
