/*
 * Gives ThemedMaterial the MapBG material and its colour: events for Christmas and Easter, deafult
 * for the rest, so Halloween leaves the map in its default colour.
 */
using Arena.Engine;
using Arena.Engine.Rendering;

namespace Arena.Game.Events;

/// <summary>The background of the corner map.</summary>
public sealed class MapMaterial : ThemedMaterial
{
    public Material? MapBG;
    public Color deafult = Color.White;
    public Color events = Color.White;

    protected override Material? Target => MapBG;

    protected override Color ColorFor(EventFlags.Theme theme) =>
        theme is EventFlags.Theme.Christmas or EventFlags.Theme.Easter ? events : deafult;
}
