using Arena.Engine;

namespace Arena.Game.Scores;

/// <summary>The arena's link to the games service. So far it only knows whether the player is signed in.</summary>
public sealed class GooglePlayManagerGame : Component
{
    public bool Connected;

    protected override void OnCreate() => Connected = Scene.Host.Games.IsSignedIn;

    protected override void OnStart() => Connected = Scene.Host.Games.IsSignedIn;
}
