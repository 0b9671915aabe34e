using Arena.Engine;

namespace Arena.Game.Menu;

/// <summary>Switches the games-service client on while the intro plays and starts the player's sign-in.</summary>
public sealed class IntroGoogleLogIn : Component
{
    protected override void OnCreate()
    {
        var games = Scene.Host.Games;
        games.DebugLogging = true;
        games.Activate();
    }

    protected override void OnStart()
    {
        var log = Log;
        Scene.Host.Games.SignIn(success => log.Debug(success ? "Signed in!" : "Sign-in failed..."));
    }
}
