using Arena.Engine;
using Arena.Engine.Rendering;

namespace Arena.Game.Events;

/// <summary>
/// Paints a shared material in the colour the running event asks for, once, on the first frame;
/// the colour's own alpha is not used.
/// </summary>
public abstract class ThemedMaterial : Component
{
    protected abstract Material? Target { get; }

    protected abstract Color ColorFor(EventFlags.Theme theme);

    protected override void OnStart()
    {
        if (Target is { } material)
        {
            material.Color = ColorFor(EventFlags.Read(Prefs)) with { A = 255 };
        }
    }
}
