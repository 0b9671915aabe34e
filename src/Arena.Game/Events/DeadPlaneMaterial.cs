/*
 * Gives ThemedMaterial the material and colour to paint: Christmas and Easter share the events
 * colour, Halloween has its own, and any other theme falls to deafult; a null DeadPlane leaves
 * nothing painted.
 */
using Arena.Engine;
using Arena.Engine.Rendering;

namespace Arena.Game.Events;

/// <summary>The deadly ground far below the platform.</summary>
public sealed class DeadPlaneMaterial : ThemedMaterial
{
    public Material? DeadPlane;
    public Color deafult = Color.White;
    public Color events = Color.White;
    public Color halloween = Color.White;

    protected override Material? Target => DeadPlane;

    protected override Color ColorFor(EventFlags.Theme theme) => theme switch
    {
        EventFlags.Theme.Christmas or EventFlags.Theme.Easter => events,
        EventFlags.Theme.Halloween => halloween,
        _ => deafult,
    };
}
