/*
 * Checks the engine's rotation helpers and its transform hierarchy against values worked out by
 * hand or with System.Numerics. The rotation tests call Rotations directly and turn unit axes to
 * see where they land. The hierarchy tests build parents and children inside GameHarness.Load,
 * then find them by name and read their world values. One theory reads a grandchild's world
 * values, changes something above it and reads them again, so a value kept from the first read
 * would show. Near does the vector comparisons.
 */
using System.Numerics;
using Arena.Engine.Mathematics;
using Arena.TestKit;

namespace Arena.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the three components together. A NaN component
    /// fails too, because no comparison with NaN is true.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// In the third case a pitch of -30 lifts forward to (0, 0.5, 0.866), and the yaw of 180 then
    /// turns it round to -Z.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // yaw right turns forward to +X
    [InlineData(90, 0, 0, 0, -1, 0)]    // positive pitch looks down
    [InlineData(-30, 180, 0, 0, 0.5f, -0.8660254f)]
    public void Euler_angles_turn_the_forward_axis_the_engine_way(float x, float y, float z, float fx, float fy, float fz) =>
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(x, y, z)));

    /// <summary>
    /// The inputs stay clear of a pitch of ±90, and lie both inside and outside 0 to 360: a yaw of
    /// 400 must read back as 40, a pitch of -45 as 315.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 0, 0)]
    [InlineData(45, 400, 0)]
    [InlineData(-45, -90, 10)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var read = Rotations.ToEuler(Rotations.FromEuler(x, y, z));
        // The remainder keeps the sign of its left side in C#, hence the second step: -45 stays
        // -45, becomes 315 and stays 315, while 400 gives 40, 400 and 40 again.
        static float Wrap(float a) => ((a % 360f) + 360f) % 360f;
        // The tolerance is in degrees. An angle of 0 that read back as 359.99 would fail here,
        // though the range check below would let it pass.
        Near(new Vector3(Wrap(x), Wrap(y), Wrap(z)), read, 1e-2f);
        Assert.All(new[] { read.X, read.Y, read.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void Look_rotation_points_forward_along_the_direction_and_keeps_up_up()
    {
        var direction = Vector3.Normalize(new Vector3(3, 1, -2));
        var q = Rotations.LookRotation(direction);
        Near(direction, Vector3.Transform(Vector3.UnitZ, q));
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0f);
        // Looking straight up makes the direction parallel to the up axis, so up cannot settle the
        // roll. Only forward is checked.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotations.LookRotation(Vector3.UnitY)));
    }

    [Fact]
    public void Children_follow_parents_and_report_world_values()
    {
        using var game = new GameHarness();
        game.Load(scene =>
        {
            var floor = scene.CreateEntity("Floor");
            floor.Transform.LocalScale = new Vector3(6, 1, 6);
            var player = scene.CreateEntity("Player");
            player.Transform.Position = new Vector3(1, 2, 3);
            player.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
            var camera = scene.CreateEntity("Camera", parent: player);
            camera.Transform.LocalPosition = new Vector3(0, 0.5f, 1);
            scene.CreateEntity("Decal", parent: floor).Transform.LocalScale = new Vector3(0.5f, 2, 0.5f);
        });
        var cam = game.Scene.FindByName("Camera")!.Transform;
        // The player's yaw of 90 turns the camera's offset (0, 0.5, 1) into (1, 0.5, 0), which is
        // added to (1, 2, 3).
        Near(new Vector3(2, 2.5f, 3), cam.Position);
        Near(Vector3.UnitX, cam.Forward);
        cam.TranslateLocal(new Vector3(0, 0, 2));
        Near(new Vector3(4, 2.5f, 3), cam.Position);
        // Scales multiply per axis down the chain: 6 * 0.5, 1 * 2, 6 * 0.5.
        Near(new Vector3(3, 2, 3), game.Scene.FindByName("Decal")!.Transform.LossyScale);
        // The target differs from the player's position only in Z, so the player turns to -Z and
        // the camera must follow without being written to.
        cam.Parent!.Entity.Transform.LookAt(new Vector3(1, 2, -10));
        Near(-Vector3.UnitZ, cam.Forward);
    }

    // Each case changes something above a grandchild after its world values were read once.
    public static TheoryData<string> AncestorChanges => new()
    {
        "parent moved", "grandparent moved", "grandparent turned", "grandparent scaled",
        "parent reattached", "parent detached", "grandparent copied from another",
    };

    [Theory]
    [MemberData(nameof(AncestorChanges))]
    public void A_change_above_a_transform_shows_in_its_world_values_read_before(string change)
    {
        using var game = new GameHarness();
        game.Load(scene =>
        {
            scene.CreateEntity("Other").Transform.LocalPosition = new Vector3(-7, 0, 4);
            var root = scene.CreateEntity("Root");
            root.Transform.LocalPosition = new Vector3(10, 0, 0);
            var parent = scene.CreateEntity("Parent", parent: root);
            parent.Transform.LocalPosition = new Vector3(0, 1, 0);
            scene.CreateEntity("Child", parent: parent).Transform.LocalPosition = new Vector3(0, 0, 2);
        });
        Transform Of(string name) => game.Scene.FindByName(name)!.Transform;
        var child = Of("Child");
        // These reads come before the change on purpose: they give the transform a chance to keep
        // its world values, which the change must then make stale.
        Near(new Vector3(10, 1, 2), child.Position);
        Near(new Vector3(10, 1, 2), child.LocalToWorld.Translation);

        switch (change)
        {
            case "parent moved": Of("Parent").LocalPosition = new Vector3(0, 3, 0); break;
            case "grandparent moved": Of("Root").Position = new Vector3(0, 0, 5); break;
            case "grandparent turned": Of("Root").LocalEulerAngles = new Vector3(0, 90, 0); break;
            case "grandparent scaled": Of("Root").LocalScale = new Vector3(2, 2, 2); break;
            // With keepWorld false the local values stay and the world values move: the child goes
            // to (-7, 0, 4) + (0, 1, 0) + (0, 0, 2) = (-7, 1, 6).
            case "parent reattached": Of("Parent").SetParent(Of("Other"), keepWorld: false); break;
            case "parent detached": Of("Parent").SetParent(null, keepWorld: false); break;
            case "grandparent copied from another": Of("Root").CopyLocalFrom(Of("Other")); break;
        }

        // What every value must read now, worked out from scratch along the new chain.
        var expected = Matrix4x4.Identity;
        var rotation = Quaternion.Identity;
        var scale = Vector3.One;
        for (var t = child; t is not null; t = t.Parent)
        {
            // System.Numerics multiplies row vectors from the left, so each ancestor's matrix goes
            // on the right. Quaternions compose the other way round, which is why the parent's
            // rotation goes on the left below.
            expected *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
                * Matrix4x4.CreateTranslation(t.LocalPosition);
            rotation = t.LocalRotation * rotation;
            scale *= t.LocalScale;
        }
        // Proves that the case moved the child at all. A case name that matches no branch of the
        // switch would fail here.
        Assert.NotEqual(new Vector3(10, 1, 2), expected.Translation);
        Near(expected.Translation, child.Position);
        Near(expected.Translation, child.LocalToWorld.Translation);
        Near(Vector3.Transform(Vector3.UnitZ, rotation), child.Forward);
        Near(scale, child.LossyScale);
        Near(Vector3.Transform(Vector3.One, expected), child.TransformPoint(Vector3.One));
    }
}
