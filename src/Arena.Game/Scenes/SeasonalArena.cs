using System.Numerics;
using Arena.Engine;
using Arena.Engine.Mathematics;
using Arena.Engine.Rendering;
using Arena.Engine.UI;
using Arena.Game.Events;

namespace Arena.Game.Scenes;

/// <summary>The shared materials whose colours the running event picks; the arena's looks paint with them.</summary>
public sealed class SeasonalMaterials
{
    public Material FloorLight { get; } = new();
    public Material FloorDark { get; } = new();
    public Material MapBackground { get; } = new();
    public Material DeadGround { get; } = new();
}

/// <summary>
/// Dresses the arena for the seasons: three light set-ups, four skies, falling snow, the deadly
/// ground far below, and the themed materials of the floor, the corner map and that ground.
/// The floor, the corner map and the dead ground paint with the materials made first; the checker
/// is built after the match controller and the HUD labels exist, since it starts at once.
/// </summary>
public static class SeasonalArena
{
    public static void Build(Scene scene, SeasonalMaterials materials, Label score, Label ammo)
    {
        var dressing = scene.CreateEntity("Seasons");
        dressing.AddComponent(new PlaneMaterial
        {
            Plane = materials.FloorLight,
            deafult = new Color(120, 138, 98),
            events = new Color(130, 180, 106),
            christmas = new Color(200, 210, 224),
            halloween = new Color(74, 64, 84),
        });
        dressing.AddComponent(new PlaneMaterial
        {
            Plane = materials.FloorDark,
            deafult = new Color(100, 118, 82),
            events = new Color(110, 158, 90),
            christmas = new Color(170, 184, 206),
            halloween = new Color(56, 48, 66),
        });
        dressing.AddComponent(new MapMaterial
        {
            MapBG = materials.MapBackground,
            deafult = new Color(26, 32, 44),
            events = new Color(54, 74, 104),
        });
        dressing.AddComponent(new DeadPlaneMaterial
        {
            DeadPlane = materials.DeadGround,
            deafult = new Color(44, 40, 48),
            events = new Color(70, 96, 128),
            halloween = new Color(168, 48, 12),
        });
        DeadGround(scene, materials.DeadGround);

        var snow = Snow(scene);
        dressing.AddComponent(new EventChecker
        {
            snow = snow.Entity,
            snowParticle = snow,
            Light = Sun(scene, "Light", new Vector3(50f, 25f, 0f), new Color(255, 238, 212), 1.05f),
            Light2 = Sun(scene, "Light2", new Vector3(62f, -35f, 0f), new Color(226, 234, 255), 0.85f),
            Light3 = Sun(scene, "Light3", new Vector3(28f, 140f, 0f), new Color(160, 136, 230), 0.8f),
            deafult = new SkyMaterial { Top = new Color(52, 104, 190), Horizon = new Color(196, 214, 236) },
            christmas = new SkyMaterial
            {
                Top = new Color(118, 136, 166),
                Horizon = new Color(226, 232, 240),
                Ambient = new Color(112, 120, 142),
                Fog = new Color(226, 232, 240),
            },
            easter = new SkyMaterial
            {
                Top = new Color(112, 186, 236),
                Horizon = new Color(252, 222, 236),
                Ambient = new Color(108, 100, 118),
                Fog = new Color(252, 226, 238),
            },
            halloween = new SkyMaterial
            {
                Top = new Color(18, 8, 38),
                Horizon = new Color(156, 62, 28),
                Ambient = new Color(54, 38, 74),
                Fog = new Color(74, 36, 52),
            },
            deafultColor = Color.White,
            halloweenColor = new Color(255, 152, 40),
            Score = score,
            Ammo = ammo,
        });
    }

    private static Entity Sun(Scene scene, string name, Vector3 angles, Color color, float intensity)
    {
        // Every set-up starts hidden; the checker shows the one the season asks for.
        var sun = scene.CreateEntity(name);
        sun.Transform.Rotation = Rotations.FromEuler(angles);
        sun.AddComponent(new Light { Color = color, Intensity = intensity });
        sun.SetActive(false);
        return sun;
    }

    private static ParticleEffect Snow(Scene scene)
    {
        // Wide enough for the 60 × 60 arena; on the largest one it falls around the middle.
        var snow = scene.CreateEntity("Snow");
        snow.Transform.Position = new Vector3(0f, 12f, 0f);
        snow.SetActive(false);
        return snow.AddComponent(new ParticleEffect
        {
            Color = new Color(250, 252, 255, 230),
            Count = 700,
            Speed = 1.1f,
            Size = 0.09f,
            Lifetime = 11f,
            Loop = true,
            Spread = new Vector3(34f, 1f, 34f),
        });
    }

    // The ground the "Dead" zone stands for, so a fall ends on something rather than in the sky.
    private static void DeadGround(Scene scene, Material material)
    {
        var ground = scene.CreateEntity("Dead Plane");
        ground.Transform.Position = new Vector3(0f, -10f, 0f);
        ground.Transform.LocalScale = new Vector3(60f, 1f, 60f);
        ground.AddComponent(new MeshRenderer { Mesh = MeshShape.Plane, Material = material });
    }
}
