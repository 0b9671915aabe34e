using Arena.Engine;
using Arena.Engine.UI;

namespace Arena.Game.Settings;

/// <summary>The settings screen. Only its left-hand layout toggle is here so far.</summary>
public sealed class OptionScriptAndroid : Component
{
    public Toggle? leftToggle;
}
