using Arena.Engine;

namespace Arena.Game.Menu;

/// <summary>Loads the named scene on its first frame (the intro's hand-over).</summary>
public sealed class LoadOnStart : Component
{
    public string sceneName = "";

    protected override void OnStart() => Scene.Host.Scenes.Load(sceneName);
}
