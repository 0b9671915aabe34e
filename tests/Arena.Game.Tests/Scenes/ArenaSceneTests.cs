/*
 * Builds the arena scene in a test harness and checks what it contains and how it reacts to time
 * and clicks. Most tests load it through ArenaRound.Start, which runs no frame, then step the
 * harness so that start-up code, falling crates and fades can act before the assertions. The
 * returned parts give direct access to the spawner, floor, fade and controller, while other
 * entities are looked up by tag or name. The last test registers the real scenes instead and walks
 * from the intro through the menu into the arena and back. Each test owns its harness, so no state
 * carries over.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.Engine.UI;
using Arena.Game.Match;
using Arena.Game.Scenes;
using Arena.Game.Scores;
using Arena.Game.Settings;
using Arena.TestKit;

namespace Arena.Game.Tests.Scenes;

public class ArenaSceneTests
{
    [Fact]
    public void The_arena_holds_one_entity_per_single_tag_and_the_controller_carries_its_components()
    {
        using var game = new GameHarness();
        ArenaRound.Start(game);
        game.Step();

        // Assert.Single fails on a second match as well as on none, so the lookups by tag below
        // can only mean one entity.
        foreach (var tag in new[] { Tag.GameController, Tag.Player, Tag.Gun, Tag.AK47, Tag.Bazook, Tag.Plane, Tag.Dead, Tag.Deadly })
        {
            Assert.Single(game.Scene.Entities, e => e.Tag == tag);
        }
        var controller = game.Scene.FindWithTag(Tag.GameController)!;
        Assert.NotNull(controller.GetComponent<GameController>());
        Assert.NotNull(controller.GetComponent<RandomSpawn>());
        Assert.NotNull(controller.GetComponent<OptionsLoaderAndroid>());
        Assert.NotNull(controller.GetComponent<GooglePlayManagerGame>());
        Assert.All(new[] { Tag.Dead, Tag.Deadly }, tag => Assert.True(game.Scene.FindWithTag(tag)!.GetComponent<BoxCollider>()!.IsTrigger));
    }

    [Fact]
    public void The_spawner_gets_sixteen_templates_with_their_kinds_tags_bodies_and_looks()
    {
        using var game = new GameHarness();
        var spawner = ArenaRound.Start(game).Spawner;

        var crates = new[] { (spawner.cube, Tag.Box), (spawner.ammoCrate, Tag.AmmoBox), (spawner.health, Tag.HealthBox), (spawner.weaponCrate, Tag.WeaponCrate) };
        var enemies = new[] { spawner.enemy1, spawner.enemy2, spawner.enemy3, spawner.enemy4 }.Select(e => (e, Tag.Enemy))
            .Concat(new[] { spawner.bigEnemy1, spawner.bigEnemy2, spawner.bigEnemy3, spawner.bigEnemy4 }.Select(e => (e, Tag.BigEnemy)))
            .Concat(new[] { spawner.speedEnemy1, spawner.speedEnemy2, spawner.speedEnemy3, spawner.speedEnemy4 }.Select(e => (e, Tag.SpeedEnemy)));
        var all = crates.Concat(enemies).ToList();
        // A template assigned to two of the fields would bring the distinct count below 16, which
        // the per-template checks would not notice.
        Assert.Equal(16, all.Select(t => t.Item1).Distinct().Count());
        Assert.All(all, t =>
        {
            var (template, tag) = t;
            Assert.True(template!.IsTemplate);
            Assert.Equal(tag, template.Tag);
            Assert.NotNull(template.GetComponent<RigidBody>());
            Assert.NotNull(template.GetComponent<Collider>());
            Assert.NotNull(template.GetComponentInChildren<MeshRenderer>());
        });
        // The crate kinds must differ in colour; two that share one would give 3 here.
        Assert.Equal(4, crates.Select(c => c.Item1!.GetComponentInChildren<MeshRenderer>()!.Color).Distinct().Count());
    }

    [Theory]
    [InlineData(ArenaSize.Small, 3f)]
    [InlineData(ArenaSize.Medium, 6f)]
    [InlineData(ArenaSize.Large, 10f)]
    public void Each_arena_size_scales_the_floor_and_walls_it_in(int size, float scale)
    {
        using var game = new GameHarness();
        var parts = ArenaRound.Start(game, ArenaRound.SettingsWithScale(size));
        game.Step(2);

        Assert.Equal(new Vector3(scale), parts.Floor.Transform.LocalScale);
        // Half the floor's side: a scale of 3 gives 15, so the small arena is 30 units across, the
        // medium one 60 and the large one 100.
        float edge = scale * 5f;
        var walls = Enumerable.Range(1, 4).Select(i => game.Scene.FindByName($"Arena Wall {i}")!).ToList();
        Assert.All(walls, w => Assert.NotNull(w.GetComponent<BoxCollider>()));
        // The larger of the two distances is the wall's offset from the centre, whichever axis it
        // stands on. Wall centres sit 0.25 beyond the floor's edge, at 15.25 in the small arena.
        Assert.Equal([edge, edge, edge, edge],
            walls.Select(w => MathF.Max(MathF.Abs(w.Transform.Position.X), MathF.Abs(w.Transform.Position.Z)) - 0.25f));

        // The platform holds what lands on it: a dropped crate comes to rest on the floor.
        game.StepSeconds(3f);
        var boxes = new List<Entity>();
        game.Scene.FindAllWithTag(Tag.Box, boxes);
        Assert.NotEmpty(boxes);
        // A crate below this range would have sunk into or dropped through the floor, and one
        // above it would still be falling or be lying on something.
        Assert.All(boxes, b => Assert.InRange(b.Transform.Position.Y, 0.3f, 0.7f));
    }

    [Fact]
    public void The_fade_screen_clears_at_the_start_and_goes_dark_before_a_load()
    {
        using var game = new GameHarness();
        var parts = ArenaRound.Start(game);
        var screen = parts.Fade.Animator.Entity.GetComponent<Image>()!;
        game.Step();
        Assert.True(screen.Color.A > 200);
        // The fade has to be over by now. Besides being transparent, the image must stop being a
        // raycast target, or it would go on taking the clicks meant for the buttons.
        game.StepSeconds(1.1f);
        Assert.Equal(0, screen.Color.A);
        Assert.False(screen.RaycastTarget);

        parts.Controller.Restart();
        game.StepSeconds(1.9f);
        Assert.True(screen.Color.A > 230);
        Assert.True(parts.Fade.RestartCaption.ActiveSelf);
        Assert.False(parts.Fade.MenuCaption.ActiveSelf);
    }

    [Fact]
    public void The_pause_panel_buttons_drive_the_controller()
    {
        using var game = new GameHarness();
        var parts = ArenaRound.Start(game);
        // Waits out the fade-in, whose image takes clicks until it has cleared.
        game.StepSeconds(1.5f);

        game.Click("Pause Button");
        Assert.True(parts.Controller.stop);
        game.Click("Resume");
        Assert.False(parts.Controller.stop);
        game.Click("Pause Button");
        game.Click("Menu");
        // Only the animator's flag is checked, as no time has passed in which the menu could load.
        Assert.True(parts.Fade.Animator.GetBool(AnimParam.Menu));
    }

    [Fact]
    public void The_intro_opens_the_menu_whose_play_leads_into_the_arena_and_its_menu_button_back()
    {
        using var game = new GameHarness();
        GameScenes.Register(game.Host.Scenes);
        game.Host.Start(0);
        game.Step();
        Assert.Equal(SceneNames.Intro, game.Scene.Name);
        // The extra tenth of a second keeps frame rounding from ending the wait just before the
        // scene changes.
        game.StepSeconds(IntroScene.TitleSeconds + 0.1f);
        Assert.Equal(SceneNames.Menu, game.Scene.Name);

        game.StepSeconds(MenuScene.EntranceSeconds);
        game.Click("Play");
        game.StepSeconds(MenuScene.StartSeconds);
        Assert.Equal(SceneNames.Arena, game.Scene.Name);

        game.StepSeconds(1.5f);
        // The Cancel key has to bring up the same pause panel as the button, or there is no Menu
        // button to click.
        game.Press(Arena.Engine.Input.InputNames.Cancel);
        game.Click("Menu");
        game.StepSeconds(ArenaFade.MenuSeconds + 0.1f);
        Assert.Equal(SceneNames.Menu, game.Scene.Name);
    }
}
