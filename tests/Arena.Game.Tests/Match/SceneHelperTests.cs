/*
 * Tests several small scene components: the first arena's spawner, timed removal, text that turns
 * to the camera, the request to release unused resources, and the restart menu. The tests build a
 * tiny scene in the callback given to the harness's Load, keep references to what they made there,
 * and then step the game. The state they look at belongs to the component, its entity, the scene
 * or the host.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Animation;
using Arena.Engine.Rendering;
using Arena.Game.Match;
using Arena.TestKit;

namespace Arena.Game.Tests.Match;

public class SceneHelperTests
{
    [Fact]
    public void The_first_arena_spawner_takes_its_range_from_the_floors_world_scale()
    {
        using var game = new GameHarness();
        RandomSpawnFirst? spawner = null;
        game.Load(scene =>
        {
            // The floor's world scale is the stage's 2 times its own 3, which is 6. A plane
            // reaches 5 units per unit of scale to each side, so the range runs from -30 to 30
            // before the borders are taken off.
            var stage = scene.CreateEntity("Stage");
            stage.Transform.LocalScale = new Vector3(2f, 1f, 2f);
            var floor = scene.CreateEntity("Plane", Tag.Plane, stage);
            floor.Transform.LocalScale = new Vector3(3f, 1f, 3f);
            spawner = scene.CreateEntity("Spawner").AddComponent<RandomSpawnFirst>();
            (spawner.maxBoxes, spawner.maxEnemies) = (400, 2);
            (spawner.cubeTime, spawner.enemyTime) = (0.25f, 0.25f);
            (spawner.borderMin, spawner.borderMax, spawner.Y) = (1f, 4f, 5f);
            spawner.cube = scene.CreateTemplate("Box", Tag.Box);
            spawner.enemy = scene.CreateTemplate("Enemy", Tag.Enemy);
        });
        game.Step(20, 0.25f);

        // No start drop, one of each per quarter second, and the enemy cap holds.
        Assert.Equal(20, spawner!.boxes.Count + 1);
        Assert.Equal(2, spawner.enemies.Count);
        var boxes = new List<Entity>();
        game.Scene.FindAllWithTag(Tag.Box, boxes);
        Assert.All(boxes, b =>
        {
            // The two borders are not alike: borderMin of 1 moves the lower edge to -29 and
            // borderMax of 4 moves the upper edge to 26.
            Assert.InRange(b.Transform.Position.X, -30f + 1f, 30f - 4f);
            Assert.InRange(b.Transform.Position.Z, -30f + 1f, 30f - 4f);
            Assert.Equal(5f, b.Transform.Position.Y);
        });
    }

    /// <summary>
    /// 4 s in quarter-second ticks are 16 ticks. A time of zero or below has already run out, so
    /// the entity goes on the very first tick.
    /// </summary>
    [Theory]
    [InlineData(4f, 16)]
    [InlineData(0f, 1)]
    [InlineData(-1f, 1)]
    public void Time_to_die_removes_its_entity_on_the_tick_its_time_runs_out(float time, int ticks)
    {
        using var game = new GameHarness();
        Entity? doomed = null;
        game.Load(scene =>
        {
            doomed = scene.CreateEntity("Doomed");
            doomed.AddComponent<TimeToDie>().time = time;
        });
        // For the rows with one tick this steps zero frames, so the check below sees the entity as
        // it was loaded.
        game.Step(ticks - 1, 0.25f);
        Assert.False(doomed!.IsDestroyed);
        game.Step(1, 0.25f);
        Assert.True(doomed.IsDestroyed);
    }

    [Fact]
    public void Text_rotation_faces_the_main_camera_with_up_kept_up()
    {
        using var game = new GameHarness();
        Entity? text = null;
        Entity? camera = null;
        game.Load(scene =>
        {
            camera = scene.CreateEntity("Camera");
            camera.AddComponent(new Camera { IsMain = true });
            text = scene.CreateEntity("Label");
            text.Transform.Position = new Vector3(0, 2, 5);
            text.AddComponent<TextRotation>();
        });
        // The camera is moved after loading, so the text has to follow its present position. It
        // now stands at the label's height and depth, 5 units along X, which makes the expected
        // forward direction exactly the X axis.
        camera!.Transform.Position = new Vector3(5, 2, 5);
        game.Step(2);

        // A small distance is allowed because the directions come out of a rotation and carry
        // rounding errors.
        Assert.True(Vector3.Distance(Vector3.UnitX, text!.Transform.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitY, text.Transform.Up) < 1e-4f);
    }

    [Fact]
    public void Unload_unused_asks_on_every_tick()
    {
        using var game = new GameHarness();
        game.Load(scene => scene.CreateEntity("Janitor").AddComponent<UnloadUnused>());
        game.Step(5);
        // One request per tick is expected, with no pause between them and no merging.
        Assert.Equal(5, game.Host.ReleaseRequests);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Restart_menu_resets_the_fade_and_loads(bool toMenu)
    {
        using var game = new GameHarness();
        game.Host.Scenes.Register("Other", _ => { });
        RestartMenu? ending = null;
        game.Load(scene =>
        {
            ending = scene.CreateEntity("Fade").AddComponent<RestartMenu>();
            ending.Scene = "Other";
            ending.animator = ending.Entity.AddComponent<Animator>();
            // All three flags are raised first, so finding them lowered afterwards proves that the
            // call reset them.
            foreach (var name in new[] { AnimParam.Over, AnimParam.Restart, AnimParam.Menu })
            {
                ending.animator.SetBool(name, true);
            }
        }, "Round");
        // The old scene is kept for comparison by reference. A restart loads a scene with the same
        // name, so the name alone could not show that anything was reloaded.
        var round = game.Scene;
        var fade = ending!.animator!;

        if (toMenu)
        {
            ending.Menu();
        }
        else
        {
            ending.Restart();
        }
        // Checked before any step: the animator flags change within the call itself, while the new
        // scene is looked for only after the next frame.
        Assert.False(fade.GetBool(AnimParam.Over) || fade.GetBool(AnimParam.Restart) || fade.GetBool(AnimParam.Menu));
        Assert.True(fade.GetBool(AnimParam.Fade));
        game.Step();

        Assert.NotSame(round, game.Scene);
        Assert.Equal(toMenu ? "Other" : "Round", game.Scene.Name);
    }
}
