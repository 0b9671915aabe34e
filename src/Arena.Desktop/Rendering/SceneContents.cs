/*
 * Sorts a scene's enabled drawables into lists by how they are drawn, so the renderer can walk
 * each kind separately. Gather empties and refills the same lists on each call, so their contents
 * hold only until the next one.
 */
using Arena.Engine;
using Arena.Engine.Rendering;

namespace Arena.Desktop.Rendering;

/// <summary>What a frame has to draw, gathered in one pass over the scene's drawable components.</summary>
internal sealed class SceneContents
{
    public List<MeshRenderer> Opaque { get; } = [];
    public List<MeshRenderer> Transparent { get; } = [];
    public List<ParticleEffect> Particles { get; } = [];
    public List<WorldText> Texts { get; } = [];
    public List<Camera> ExtraCameras { get; } = [];
    public Light? Sun { get; private set; }

    /// <summary>The camera the player looks through.</summary>
    public Camera? Main { get; private set; }

    public void Gather(Scene scene)
    {
        Opaque.Clear();
        Transparent.Clear();
        Particles.Clear();
        Texts.Clear();
        ExtraCameras.Clear();
        Sun = null;
        // Set before the loop, because the camera case compares against it to keep the main view
        // out of the insets.
        Main = scene.MainCamera;
        foreach (var component in scene.Drawables)
        {
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }
            switch (component)
            {
                case MeshRenderer mesh:
                    (mesh.DrawColor.A < 255 ? Transparent : Opaque).Add(mesh);
                    break;
                case ParticleEffect { IsPlaying: true } effect:
                    Particles.Add(effect);
                    break;
                case WorldText { Text.Length: > 0 } text:
                    Texts.Add(text);
                    break;
                case Camera camera when camera != Main && IsInset(camera):
                    ExtraCameras.Add(camera);
                    break;
                // The first directional light wins; later ones match no case and are dropped.
                case Light { Kind: LightKind.Directional } light when Sun is null:
                    Sun = light;
                    break;
            }
        }
        // Insets are drawn in list order, so a higher depth lands on top.
        ExtraCameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
    }

    private static bool IsInset(Camera camera)
    {
        var v = camera.Viewport;
        // Z and W are width and height fractions: 0.25 by 1 is an inset, 1 by 1 or zero width is
        // not.
        return v.Z > 0f && v.W > 0f && (v.Z < 1f || v.W < 1f);
    }
}
