/*
 * Dresses an otherwise empty scene with static scenery and hands back the two components the menu
 * goes on to drive. Build sets the sky, fog and sun, then makes one platform entity and passes it
 * to the helpers, which parent tiles, walls, crates and enemies to it, so their positions are
 * relative to its centre. The orbiting camera and the spark effect are separate entities outside
 * that hierarchy. There are no colliders or gameplay components on the props, and no state is kept
 * between calls.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Mathematics;
using Arena.Engine.Rendering;
using Arena.Game.Content;
using Arena.Game.Menu;

namespace Arena.Game.Scenes;

/// <summary>The menu's backdrop: the camera, and the effect played when a game starts.</summary>
public sealed record MenuBackdropParts(MenuCamera Camera, ParticleEffect Impact);

/// <summary>
/// Builds the little arena behind the menu: a tiled platform floating in the sky with crates
/// and two enemies standing on it, lit like the real one, circled slowly by the camera. The start
/// of a game dives into it through a burst of sparks.
/// </summary>
public static class MenuBackdrop
{
    private static readonly Color TileLight = new(120, 138, 98);
    private static readonly Color TileDark = new(100, 118, 82);
    private static readonly Color Rim = new(226, 178, 48);
    private static readonly Color Wall = new(176, 92, 62);
    private static readonly Color Wood = new(176, 124, 66);
    private static readonly Color WoodDark = new(104, 68, 34);
    private static readonly Color Armour = new(70, 84, 120);
    private static readonly Color Visor = new(255, 90, 60);

    public static MenuBackdropParts Build(Scene scene)
    {
        var environment = scene.Environment;
        environment.Sky.Top = new Color(40, 78, 150);
        environment.Sky.Horizon = new Color(190, 206, 228);
        environment.Ambient = new Color(78, 88, 112);
        // Same colour as the sky's horizon, so distant surfaces fade into the sky; change the two
        // together.
        environment.FogColor = new Color(190, 206, 228);
        environment.FogDensity = 0.01f;
        var sun = scene.CreateEntity("Sun");
        sun.Transform.Rotation = Rotations.FromEuler(50f, 25f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(255, 238, 212);
        light.Intensity = 1.05f;

        var platform = scene.CreateEntity("Backdrop Platform");
        Platform(platform);
        Crate(platform, new Vector3(-2.5f, 0.5f, 1.5f), 1f, 15f);
        Crate(platform, new Vector3(-3.3f, 0.5f, 0.3f), 1f, -10f);
        // Stacked: the two crates before it are 1 high with their tops at y = 1, so a centre at
        // 1.5 rests on them, midway between the pair in x and z.
        Crate(platform, new Vector3(-2.9f, 1.5f, 0.9f), 1f, 35f);
        Crate(platform, new Vector3(3f, 0.35f, -2.5f), 0.7f, 5f);
        Enemy(platform, new Vector3(2.2f, 0f, 1.8f), 200f, 1f);
        Enemy(platform, new Vector3(0.6f, 0f, -3.2f), 160f, 1.4f);

        var cameraEntity = scene.CreateEntity("Menu Camera");
        var camera = cameraEntity.AddComponent<Camera>();
        camera.IsMain = true;
        // The seasons' stage rides on the camera and is laid out for a 60° field.
        camera.FieldOfView = 60f;
        var orbit = cameraEntity.AddComponent<MenuCamera>();
        // The aim point is a little above the tiles, which lie at y = 0, level with the props and
        // not the floor.
        orbit.target = new Vector3(0f, 0.8f, 0f);

        var impactEntity = scene.CreateEntity("Impact Effect");
        impactEntity.Transform.Position = new Vector3(0f, 2.5f, 0f);
        var impact = impactEntity.AddComponent<ParticleEffect>();
        impact.Color = new Color(255, 214, 120);
        impact.Count = 120;
        impact.Speed = 10f;
        impact.Size = 0.4f;
        impact.Lifetime = 0.8f;
        impact.Loop = true;
        impact.Spread = new Vector3(1f, 0.5f, 1f);
        return new MenuBackdropParts(orbit, impact);
    }

    /// <summary>
    /// Six tiles of 2 units give a 12 × 12 platform, so half is 6 and everything along the edge is
    /// placed from it.
    /// </summary>
    private static void Platform(Entity platform)
    {
        const int tiles = 6;
        const float tile = 2f, half = tiles * tile / 2f;
        for (int row = 0; row < tiles; row++)
        {
            for (int column = 0; column < tiles; column++)
            {
                // Tile centres run from -5 to 5: column 0 gives -6 + 0.5 × 2 = -5.
                var at = new Vector3(-half + (column + 0.5f) * tile, 0f, -half + (row + 0.5f) * tile);
                // The plane mesh is 10 units wide, hence the division: 2 / 10 scales it to one
                // tile. Odd and even sums of row and column alternate the colours.
                Models.Part(platform, "Tile", MeshShape.Plane, at, new Vector3(tile / 10f, 1f, tile / 10f), (row + column) % 2 == 0 ? TileLight : TileDark);
            }
        }
        foreach (float side in new[] { -1f, 1f })
        {
            // Raised 0.01 above the tiles so the two surfaces don't fight over depth. The 0.02
            // scale makes a band 0.2 wide, from 5.7 to 5.9, whose outer part runs under the wall's
            // inner face at 5.85.
            Models.Part(platform, "Rim", MeshShape.Plane, new Vector3(0f, 0.01f, side * (half - 0.2f)), new Vector3(2f * half / 10f, 1f, 0.02f), Rim);
            Models.Part(platform, "Rim", MeshShape.Plane, new Vector3(side * (half - 0.2f), 0.01f, 0f), new Vector3(0.02f, 1f, 2f * half / 10f), Rim);
            Models.Part(platform, "Wall", MeshShape.Cube, new Vector3(0f, 0.25f, side * half), new Vector3(2f * half, 0.5f, 0.3f), Wall);
            Models.Part(platform, "Wall", MeshShape.Cube, new Vector3(side * half, 0.25f, 0f), new Vector3(0.3f, 0.5f, 2f * half), Wall);
        }
        // Its top is at -0.62 + 0.6 = -0.02, just under the tiles, so it never shows through them.
        Models.Part(platform, "Underside", MeshShape.Cube, new Vector3(0f, -0.62f, 0f), new Vector3(2f * half, 1.2f, 2f * half), new Color(92, 80, 70));
    }

    /// <summary>
    /// The position is the crate's centre, so a crate on the floor needs y equal to half its size,
    /// as with 0.35 for size 0.7.
    /// </summary>
    private static void Crate(Entity platform, Vector3 at, float size, float yaw)
    {
        var crate = platform.Scene.CreateEntity("Crate", parent: platform);
        crate.Transform.LocalPosition = at;
        crate.Transform.LocalRotation = Rotations.FromEuler(0f, yaw, 0f);
        Models.Part(crate, "Planks", MeshShape.Cube, Vector3.Zero, new Vector3(size * 0.94f), Wood);
        // Frame bars are 0.1 thick, so pulling their centres in by 0.05 puts their outer faces
        // exactly at size / 2. The planks, at 94% of the size, stay slightly recessed behind them.
        float edge = size / 2f - 0.05f;
        foreach (float a in new[] { -1f, 1f })
        {
            // Four sign pairs times three axes give the twelve edges of the cube.
            foreach (float b in new[] { -1f, 1f })
            {
                Part(crate, "Frame", new Vector3(0f, a * edge, b * edge), new Vector3(size, 0.1f, 0.1f));
                Part(crate, "Frame", new Vector3(a * edge, 0f, b * edge), new Vector3(0.1f, size, 0.1f));
                Part(crate, "Frame", new Vector3(a * edge, b * edge, 0f), new Vector3(0.1f, 0.1f, size));
            }
        }
    }

    /// <summary>
    /// The position is at the feet, so the scale grows an enemy upwards from the floor and y stays
    /// 0 at any size.
    /// </summary>
    private static void Enemy(Entity platform, Vector3 at, float yaw, float scale)
    {
        var enemy = platform.Scene.CreateEntity("Enemy", parent: platform);
        enemy.Transform.LocalPosition = at;
        enemy.Transform.LocalRotation = Rotations.FromEuler(0f, yaw, 0f);
        enemy.Transform.LocalScale = new Vector3(scale);
        Models.Part(enemy, "Body", MeshShape.Capsule, new Vector3(0f, 0.9f, 0f), new Vector3(0.9f, 0.75f, 0.9f), Armour);
        Models.Part(enemy, "Head", MeshShape.Sphere, new Vector3(0f, 1.9f, 0f), new Vector3(0.6f), Armour);
        // Set forward on +Z so it sticks out of the head, and unlit so it keeps its full colour on
        // the shaded side.
        Models.Part(enemy, "Visor", MeshShape.Cube, new Vector3(0f, 1.93f, 0.25f), new Vector3(0.42f, 0.12f, 0.14f), Visor).GetComponent<MeshRenderer>()!.Unlit = true;
        Models.Part(enemy, "Gun", MeshShape.Cube, new Vector3(0.42f, 1.05f, 0.35f), new Vector3(0.12f, 0.14f, 0.7f), new Color(44, 46, 54));
    }

    private static Entity Part(Entity parent, string name, Vector3 position, Vector3 scale) =>
        Models.Part(parent, name, MeshShape.Cube, position, scale, WoodDark);
}
