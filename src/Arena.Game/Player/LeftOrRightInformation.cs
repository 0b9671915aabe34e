using Arena.Engine;
using Arena.Engine.UI;
using Arena.Game.Settings;

namespace Arena.Game.Player;

/// <summary>Shows on the settings screen a picture of the chosen hand's layout.</summary>
public sealed class LeftOrRightInformation : Component
{
    public Image? Handler;
    public Sprite Left = Sprite.Triangle;
    public Sprite Right = Sprite.Triangle;
    public bool LeftToggle;
    public OptionScriptAndroid? osa;

    protected override void OnUpdate()
    {
        LeftToggle = osa?.leftToggle?.IsOn ?? false;
        if (Handler is not null)
        {
            Handler.Sprite = LeftToggle ? Left : Right;
        }
    }
}
