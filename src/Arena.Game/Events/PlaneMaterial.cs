/*
 * Gives ThemedMaterial the Plane material and a separate colour for each theme; the events colour
 * serves Easter alone here, since Christmas has its own, and a null Plane leaves nothing painted.
 */
using Arena.Engine;
using Arena.Engine.Rendering;

namespace Arena.Game.Events;

/// <summary>The arena floor's material.</summary>
public sealed class PlaneMaterial : ThemedMaterial
{
    public Material? Plane;
    public Color deafult = Color.White;
    public Color events = Color.White;
    public Color christmas = Color.White;
    public Color halloween = Color.White;

    protected override Material? Target => Plane;

    protected override Color ColorFor(EventFlags.Theme theme) => theme switch
    {
        EventFlags.Theme.Christmas => christmas,
        EventFlags.Theme.Easter => events,
        EventFlags.Theme.Halloween => halloween,
        _ => deafult,
    };
}
