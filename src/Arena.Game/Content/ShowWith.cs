using Arena.Engine;

namespace Arena.Game.Content;

/// <summary>Shows its entity exactly while another entity is shown (a caption that belongs to a showpiece).</summary>
public sealed class ShowWith : Component
{
    public Entity? Target;

    protected override void OnUpdate()
    {
        foreach (var child in Transform.Children)
        {
            child.Entity.SetActive(Target is { ActiveInHierarchy: true });
        }
    }
}
