using Arena.Engine;

namespace Arena.Game.Match;

/// <summary>Asks the front end to drop assets nothing uses any more, every frame.</summary>
public sealed class UnloadUnused : Component
{
    protected override void OnUpdate() => Scene.Host.ReleaseUnusedAssets();
}
