/*
 * Flies a gravity-free bullet along x at a static box, as a solid and as a trigger, and checks
 * through a contact log on either entity that both hear of the meeting exactly once.
 */
using System.Numerics;
using Arena.TestKit;

namespace Arena.Engine.Tests.Physics;

public class FastBodyTests
{
    [Theory]
    [InlineData(false, 25f, 1f)]
    [InlineData(false, 30f, 0.2f)]
    [InlineData(true, 25f, 1f)]
    [InlineData(true, 30f, 0.2f)]
    [InlineData(true, 30f, 0.05f)]
    public void A_fast_bullet_meets_a_crate_or_wall_in_its_way(bool trigger, float speed, float thickness)
    {
        // Every phase of the 60 Hz step against the target's face.
        for (int phase = 0; phase < 8; phase++)
        {
            using var game = new GameHarness();
            ContactLog? targetLog = null, bulletLog = null;
            game.Load(scene =>
            {
                // A step covers 25 / 60 = 0.42 or 30 / 60 = 0.5 units, more than the 0.2 and 0.05
                // thick targets, so a step can start before the box and end beyond it. The phases
                // shift the face by up to 0.49, about one step's travel.
                var target = PhysicsWorlds.StaticBox(scene, "Target", new Vector3(5 + phase * 0.07f, 1, 0), new Vector3(thickness, 1, 1), "Box");
                targetLog = target.AddComponent<ContactLog>();
                var bullet = PhysicsWorlds.Bullet(scene, new Vector3(0, 1, 0), new Vector3(speed, 0, 0), trigger);
                bulletLog = bullet.Entity.AddComponent<ContactLog>();
            });

            game.StepSeconds(1f);

            var bullet = game.Scene.FindByName("Bullet")!;
            Assert.Equal(["Bullet"], targetLog!.Met);
            Assert.Equal(["Target"], bulletLog!.Met);
            if (!trigger)
            {
                Assert.True(bullet.Transform.Position.X < 5 + phase * 0.07f, $"phase {phase}: solid bullet passed to {bullet.Transform.Position.X}");
            }
        }
    }
}
