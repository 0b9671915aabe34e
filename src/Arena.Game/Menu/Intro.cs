using Arena.Engine;

namespace Arena.Game.Menu;

/// <summary>The intro's hand-over: the end of its title animation (or a press) loads the menu.</summary>
public sealed class Intro : Component
{
    /// <summary>The name of the scene to load, the menu.</summary>
    public new string Scene = "";

    public void ChangeScene() => Entity.Scene.Host.Scenes.Load(Scene);
}
