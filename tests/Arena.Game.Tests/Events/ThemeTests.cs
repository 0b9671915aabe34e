/*
 * Checks how the four stored event flags become one theme across the arena. Build writes the
 * flags, loads a small scene holding the checker, the three material painters and a crate, and
 * runs one frame. The tests then read the results from the Arena object, whose materials and skies
 * are the same instances the components were given. The flags must be stored before the load,
 * because Build does not write them again afterwards.
 */
using Arena.Engine;
using Arena.Engine.Rendering;
using Arena.Engine.UI;
using Arena.Game.Events;
using Arena.Game.Match;
using Arena.TestKit;

namespace Arena.Game.Tests.Events;

/// <summary>What the stored flags make of the arena's sky, lights, labels, materials and crates.</summary>
public sealed class ThemeTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The four colours differ from one another, so a painted colour tells which setting it came
    /// from.
    /// </summary>
    private static readonly Color Default = new(10, 10, 10), Events = new(20, 20, 20), Christmas = new(30, 30, 30), Halloween = new(40, 40, 40);

    /// <summary>
    /// Holds what a test inspects after the load. The null! fields are filled inside Build's load
    /// callback, so they can be used only once Build has returned.
    /// </summary>
    private sealed class Arena
    {
        public EventChecker Checker = null!;
        public GameController Controller = null!;
        public Material Plane = new(), Map = new(), Dead = new();
        public SkyMaterial DefaultSky = new(), ChristmasSky = new(), EasterSky = new(), HalloweenSky = new();
        public EventCube Crate = null!;
    }

    private Arena Build(int events, int christmas, int easter, int halloween)
    {
        _game.Prefs.SetInt(PrefKey.Events, events);
        _game.Prefs.SetInt(PrefKey.Christmas, christmas);
        _game.Prefs.SetInt(PrefKey.Easter, easter);
        _game.Prefs.SetInt(PrefKey.Halloween, halloween);
        var arena = new Arena();
        _game.Load(scene =>
        {
            var controllerEntity = scene.CreateEntity("GameController", Tag.GameController);
            arena.Controller = controllerEntity.AddComponent<GameController>();
            var canvas = scene.CreateEntity("Canvas").AddComponent<Canvas>();
            var snow = scene.CreateEntity("Snow");
            // Starts inactive, so finding the snow active later shows that the theme switched it
            // on.
            snow.SetActive(false);
            var snowParticle = snow.AddComponent<ParticleEffect>();
            snowParticle.Loop = true;
            arena.Checker = scene.CreateEntity("Event Checker").AddComponent(new EventChecker
            {
                snow = snow,
                snowParticle = snowParticle,
                Light = scene.CreateEntity("Light"),
                Light2 = scene.CreateEntity("Light2"),
                Light3 = scene.CreateEntity("Light3"),
                deafult = arena.DefaultSky,
                christmas = arena.ChristmasSky,
                easter = arena.EasterSky,
                halloween = arena.HalloweenSky,
                deafultColor = Default,
                halloweenColor = Halloween,
                Score = scene.CreateEntity("Score", parent: canvas.Entity).AddComponent<Label>(),
                Ammo = scene.CreateEntity("Ammo", parent: canvas.Entity).AddComponent<Label>(),
            });
            var floor = scene.CreateEntity("Plane");
            floor.AddComponent(new PlaneMaterial { Plane = arena.Plane, deafult = Default, events = Events, christmas = Christmas, halloween = Halloween });
            floor.AddComponent(new MapMaterial { MapBG = arena.Map, deafult = Default, events = Events });
            floor.AddComponent(new DeadPlaneMaterial { DeadPlane = arena.Dead, deafult = Default, events = Events, halloween = Halloween });

            var crate = scene.CreateTemplate("Crate");
            Entity Look(string name)
            {
                var look = scene.CreateEntity(name, parent: crate);
                // Looks start inactive for the same reason: an active one must have been chosen by
                // the crate.
                look.SetActive(false);
                return look;
            }
            crate.AddComponent(new EventCube { Gift = Look("Gift"), Cube = Look("Cube"), Pumpkin = Look("Pumpkin"), Egg = Look("Egg") });
            // Keeps the spawned copy, not the template, since the copy is what picks a look.
            arena.Crate = scene.Spawn(crate).GetComponent<EventCube>()!;
        });
        _game.Step();
        return arena;
    }

    /// <summary>
    /// Lights are in the order Light, Light2, Light3. Label stands for both Score and Ammo, which
    /// must share one colour.
    /// </summary>
    private sealed record Expected(SkyMaterial Sky, (bool, bool, bool) Lights, bool Snow, Color Label, Color Plane, Color Map, Color Dead, string Look);

    /// <summary>
    /// The first four rows must fall back to the default: events off although Christmas is 1, two
    /// holidays set at once, a holiday flag of 2 instead of 1, and events on with no holiday. The
    /// last three set exactly one holiday to 1.
    /// </summary>
    public static TheoryData<int, int, int, int, EventFlags.Theme> Flags => new()
    {
        { 0, 1, 0, 0, EventFlags.Theme.Default },
        { 1, 1, 0, 1, EventFlags.Theme.Default },
        { 1, 0, 2, 0, EventFlags.Theme.Default },
        { 1, 0, 0, 0, EventFlags.Theme.Default },
        { 1, 1, 0, 0, EventFlags.Theme.Christmas },
        { 1, 0, 1, 0, EventFlags.Theme.Easter },
        { 1, 0, 0, 1, EventFlags.Theme.Halloween },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void The_flags_pick_one_look_for_sky_lights_snow_labels_materials_and_crates(int events, int christmas, int easter, int halloween, EventFlags.Theme theme)
    {
        var arena = Build(events, christmas, easter, halloween);
        var checker = arena.Checker;

        // A holiday for which a painter has no colour of its own mostly takes the events colour,
        // as the plane does at Easter. The map at Halloween is the exception and keeps its default
        // colour.
        var expected = theme switch
        {
            EventFlags.Theme.Christmas => new Expected(arena.ChristmasSky, (false, true, false), true, Default, Christmas, Events, Events, "Gift"),
            EventFlags.Theme.Easter => new Expected(arena.EasterSky, (false, true, false), false, Default, Events, Events, Events, "Egg"),
            EventFlags.Theme.Halloween => new Expected(arena.HalloweenSky, (false, false, true), false, Halloween, Halloween, Default, Halloween, "Pumpkin"),
            _ => new Expected(arena.DefaultSky, (true, false, false), false, Default, Default, Default, Default, "Cube"),
        };
        Assert.Same(expected.Sky, _game.Scene.Environment.Sky);
        Assert.Equal(expected.Lights, (checker.Light!.ActiveSelf, checker.Light2!.ActiveSelf, checker.Light3!.ActiveSelf));
        Assert.Equal(expected.Snow, checker.snow!.ActiveSelf);
        Assert.Equal((expected.Label, expected.Label), (checker.Score!.Color, checker.Ammo!.Color));
        Assert.Equal((expected.Plane, expected.Map, expected.Dead), (arena.Plane.Color, arena.Map.Color, arena.Dead.Color));

        _game.Step();
        var looks = arena.Crate.Entity.Transform.Children.Select(child => child.Entity).ToList();
        // Children would include inactive looks too, so a single child means the other three have
        // left the crate and are not merely hidden.
        var look = Assert.Single(looks);
        Assert.Equal(expected.Look, look.Name);
        Assert.True(look.ActiveSelf);
    }

    [Fact]
    public void The_snow_stops_while_the_round_is_paused_and_falls_again_after()
    {
        var arena = Build(1, 1, 0, 0);
        Assert.True(arena.Checker.snowParticle!.IsPlaying);

        // Sets the flag directly, so only the checker's reaction to stop is tested, without the
        // pause panel or music.
        arena.Controller.stop = true;
        _game.Step();
        Assert.False(arena.Checker.snowParticle.IsPlaying);

        arena.Controller.stop = false;
        _game.Step();
        Assert.True(arena.Checker.snowParticle.IsPlaying);
        int plays = arena.Checker.snowParticle.PlayCount;
        _game.Step(3);
        // An unchanged count over three more frames shows that the effect is started once on
        // resuming, not restarted each frame.
        Assert.Equal(plays, arena.Checker.snowParticle.PlayCount);
    }

    [Fact]
    public void A_material_colour_is_painted_opaque_whatever_the_scene_gave_its_alpha()
    {
        var arena = Build(1, 0, 0, 1);
        Assert.Equal(255, arena.Plane.Color.A);
        // Comparing the whole colour also pins red, green and blue to the Halloween values, so
        // only alpha may be forced.
        Assert.Equal(Halloween with { A = 255 }, arena.Plane.Color);
    }
}
