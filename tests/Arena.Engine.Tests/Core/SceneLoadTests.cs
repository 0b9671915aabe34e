/*
 * Checks when a scene takes the place of another and what belongs to a scene. Scenes.Load only
 * notes the request; the running scene finishes its frame, and the swap comes at the end of the
 * step. So the tests look at game.Scene before and after game.Step(), and fetch it afresh after a
 * load. The main camera and the frame count are read from the current scene, while Prefs belongs
 * to the harness and outlasts a load.
 */
using Arena.TestKit;

namespace Arena.Engine.Tests.Core;

public class SceneLoadTests
{
    [Fact]
    public void A_load_replaces_the_whole_scene_at_the_end_of_the_frame_and_only_preferences_cross()
    {
        using var game = new GameHarness();
        int arena = game.Host.Scenes.Register("Arena", scene => scene.CreateEntity("Floor", "Plane"));
        game.Host.Scenes.Register("Menu", scene => scene.CreateEntity("Title"));
        game.Host.Start(arena);
        var first = game.Scene;

        game.Prefs.SetInt("Weapon", 2);
        game.Host.Scenes.Load("Menu");
        Assert.Same(first, game.Scene);
        game.Step();
        Assert.NotSame(first, game.Scene);
        Assert.Equal("Menu", game.Scene.Name);
        Assert.Null(game.Scene.FindWithTag("Plane"));
        Assert.Equal(2, game.Prefs.GetInt("Weapon"));

        game.Host.Scenes.Load(arena);
        game.Step();
        Assert.Equal(arena, game.Host.Scenes.ActiveIndex);
        Assert.NotNull(game.Scene.FindWithTag("Plane"));
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_nothing_changes()
    {
        using var game = new GameHarness();
        game.Load(_ => { });
        var scene = game.Scene;
        game.Host.Scenes.Load("Nowhere");
        game.Host.Scenes.Load(42);
        game.Step();
        Assert.Same(scene, game.Scene);
        // One line for the unknown name and one for the unknown index; neither throws.
        Assert.Equal(2, game.Log.Count);
        Assert.Contains("Nowhere", game.Log[0]);
    }

    [Fact]
    public void The_main_camera_is_found_whenever_it_was_marked_and_follows_hiding_and_destroying()
    {
        using var game = new GameHarness();
        Rendering.Camera? first = null, second = null;
        game.Load(scene =>
        {
            first = scene.CreateEntity("Look").AddComponent<Rendering.Camera>();
            first.IsMain = true;
            second = scene.CreateEntity("Spare").AddComponent<Rendering.Camera>();
        });
        Assert.Same(first, game.Scene.MainCamera);
        // Both cameras are marked now. Hiding the first must let the second take over without
        // being marked again, and destroying that one leaves none, since a hidden camera does not
        // count.
        second!.IsMain = true;
        first!.Entity.SetActive(false);
        Assert.Same(second, game.Scene.MainCamera);
        game.Scene.Destroy(second.Entity);
        game.Step();
        Assert.Null(game.Scene.MainCamera);
    }

    [Fact]
    public void A_scene_loaded_at_the_end_of_a_frame_has_run_no_frame_until_the_next_one()
    {
        using var game = new GameHarness();
        game.Host.Scenes.Register("Next", _ => { });
        game.Load(_ => { });
        Assert.Equal(0, game.Scene.FramesRun);
        game.Step();
        Assert.Equal(1, game.Scene.FramesRun);

        game.Host.Scenes.Load("Next");
        // This step runs the old scene's frame and swaps at its end, so the new scene is current
        // with a count of 0.
        game.Step();
        Assert.Equal("Next", game.Scene.Name);
        Assert.Equal(0, game.Scene.FramesRun);
        game.Step();
        Assert.Equal(1, game.Scene.FramesRun);
    }
}
