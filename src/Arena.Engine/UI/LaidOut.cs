namespace Arena.Engine.UI;

/// <summary>
/// What the layout of a scene's canvases is built from, so that it is worked out again only when
/// one of those things changes: most frames change none of it, and a full layout walks the scene.
/// </summary>
internal static class LaidOut
{
    /// <summary>Stores a layout input of <paramref name="owner"/>: a new value makes the layout stale.</summary>
    public static T Changed<T>(Component owner, T old, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(old, value))
        {
            owner.Entity?.Scene.Ui.Invalidate();
        }
        return value;
    }

    /// <summary>Does the layout read this component (its presence, or whether it is enabled)?</summary>
    public static bool Reads(Component component) =>
        component is Canvas or RectTransform or CanvasGroup or FocusScope or Widget;

    /// <summary>Is <paramref name="entity"/> part of some canvas's layout: a canvas itself, a widget, or anything below a canvas?</summary>
    public static bool Includes(Entity entity)
    {
        foreach (var c in entity.Components)
        {
            if (Reads(c))
            {
                return true;
            }
        }
        return entity.Transform.Parent?.Entity.GetComponentInParent<Canvas>() is not null;
    }
}
