using Arena.Engine;
using Arena.Engine.UI;

namespace Arena.Game.Content;

/// <summary>Keeps a label exactly as see-through as the image it belongs to, whoever sets the image's colour.</summary>
public sealed class FollowAlpha : Component
{
    public Image? image;
    public Label? label;

    protected override void OnUpdate()
    {
        if (image is not null && label is not null && label.Color.A != image.Color.A)
        {
            label.Color = label.Color with { A = image.Color.A };
        }
    }
}
