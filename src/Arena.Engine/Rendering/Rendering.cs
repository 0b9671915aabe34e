using System.Numerics;

namespace Arena.Engine.Rendering;

/// <summary>Built-in meshes, unit sized: cube 1, sphere diameter 1, capsule and cylinder 1 wide and 2 tall, plane 10 × 10.</summary>
public enum MeshShape
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
}

/// <summary>
/// A colour that several meshes share: changing it recolours every mesh that uses it, the way a
/// seasonal theme repaints the whole floor at once.
/// </summary>
public sealed class Material
{
    public Color Color = Color.White;
}

/// <summary>Draws a built-in mesh with one colour at the entity's transform.</summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Mesh = MeshShape.Cube;
    public Color Color = Color.White;

    /// <summary>When set, its colour is drawn instead of <see cref="Color"/>.</summary>
    public Material? Material;

    /// <summary>The colour the mesh is drawn with.</summary>
    public Color DrawColor => Material?.Color ?? Color;

    /// <summary>Glows at full brightness regardless of the lights (muzzle flashes, markers).</summary>
    public bool Unlit;
}

/// <summary>A view into the world. The main camera fills the window; others draw into their viewport.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.1f;
    public float Far = 500f;

    /// <summary>The camera the player looks through.</summary>
    public bool IsMain;

    /// <summary>
    /// Part of the window, in fractions, origin bottom-left. For an inset camera (not the main one)
    /// the fractions are of a window of the screen canvases' reference size; other windows keep its
    /// shape and its margins from the nearest corner, scaled as the canvases are.
    /// </summary>
    public Vector4 Viewport = new(0, 0, 1, 1);

    /// <summary>Higher depths draw later (on top).</summary>
    public int Depth;

    /// <summary>An inset camera clears to this colour where nothing is drawn; without one it shows the sky's horizon.</summary>
    public Material? Background;
}

public enum LightKind
{
    Directional,
    Point,
}

/// <summary>A light; a directional light shines along its entity's forward axis.</summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;

    /// <summary>Point lights: how far they reach.</summary>
    public float Range = 10f;
}

/// <summary>Sky colours of a scene (the sky material).</summary>
public sealed class SkyMaterial
{
    public Color Top = new(110, 160, 230);
    public Color Horizon = new(190, 215, 240);

    /// <summary>When set, the light this sky throws on the scene replaces the environment's ambient.</summary>
    public Color? Ambient;

    /// <summary>When set, the haze of this sky replaces the environment's fog colour.</summary>
    public Color? Fog;
}

/// <summary>Scene-wide look: sky, ambient light and fog.</summary>
public sealed class SceneEnvironment
{
    public SkyMaterial Sky { get; set; } = new();
    public Color Ambient = new(90, 90, 100);
    public Color FogColor = new(190, 215, 240);

    /// <summary>Fog density per unit; 0 turns fog off.</summary>
    public float FogDensity = 0.01f;
}

/// <summary>A burst or stream of small billboards; the front end animates them from the play time.</summary>
public sealed class ParticleEffect : Component
{
    public Color Color = new(255, 200, 80);
    public int Count = 12;
    public float Speed = 3f;
    public float Size = 0.15f;
    public float Lifetime = 0.4f;

    /// <summary>Keeps emitting until stopped (snow, smoke).</summary>
    public bool Loop;

    /// <summary>Half-size of the box particles start in (snow falls from a wide box).</summary>
    public Vector3 Spread;

    /// <summary>Starts when the entity is created.</summary>
    public bool PlayOnCreate;

    public bool IsPlaying { get; private set; }

    /// <summary>Game time at which the last play began.</summary>
    public double StartTime { get; private set; }

    /// <summary>Grows each play, so the front end can seed its particles.</summary>
    public int PlayCount { get; private set; }

    protected override void OnCreate()
    {
        if (PlayOnCreate)
        {
            Play();
        }
    }

    public void Play()
    {
        IsPlaying = true;
        StartTime = Scene.Host.Time.Time;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;
}

/// <summary>Text drawn in the world at the entity's position.</summary>
public sealed class WorldText : Component
{
    public string Text = "";
    public Color Color = Color.White;

    /// <summary>Height of a line in world units.</summary>
    public float Size = 0.5f;
}
