using Arena.Engine.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Arena.Desktop.Rendering;

/// <summary>
/// What only a 3D view draws with: the lighting shader, the shape meshes and the particle dot.
/// The renderer makes them when it first draws a world, as the intro and the menus draw none and
/// building them is a good share of what the window does before its first frame.
/// </summary>
internal sealed class WorldAssets : IDisposable
{
    public WorldAssets(Log log)
    {
        Shader = new LightingShader();
        if (!Shader.IsValid)
        {
            log.Warning("Lighting shader failed to build; meshes are drawn flat");
        }
        Meshes = new MeshLibrary(Shader);
        // Large and filtered, so a puff of smoke right in front of the camera stays soft.
        var dot = GenImageGradientRadial(64, 64, 0.35f, RlColor.White, RlColor.Blank);
        Particle = LoadTextureFromImage(dot);
        SetTextureFilter(Particle, TextureFilter.Bilinear);
        UnloadImage(dot);
    }

    public LightingShader Shader { get; }

    public MeshLibrary Meshes { get; }

    public Texture2D Particle { get; }

    public void Dispose()
    {
        UnloadTexture(Particle);
        Meshes.Dispose();
        Shader.Dispose();
    }
}
