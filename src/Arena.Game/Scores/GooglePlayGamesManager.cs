using Arena.Engine;

namespace Arena.Game.Scores;

/// <summary>
/// The menu's games-service buttons: sign in and out, open the service's achievements and
/// leaderboards screens (or the error panel while signed out), and the welcome achievement each
/// time the menu starts with the player signed in. <see cref="Connected"/> is what this component
/// last learnt; it does not follow sign-ins made elsewhere while the menu is open.
/// </summary>
public sealed class GooglePlayGamesManager : Component
{
    public Entity? Error;
    public Entity? SignOutBtn;
    public Entity? SignInBtn;
    public bool Connected;

    /// <summary>
    /// The sign-in and sign-out buttons share a place, so the second click of a double click on one
    /// lands on the other as it takes that place, and would undo the first. A press on either this
    /// soon after a press swapped them is taken for that second click.
    /// </summary>
    private const double DoubleClickSeconds = 0.5;

    private readonly Action<bool> _signedIn;
    private double _swappedAt = double.NegativeInfinity;

    public GooglePlayGamesManager() => _signedIn = OnSignedIn;

    protected override void OnCreate() => Connected = Scene.Host.Games.IsSignedIn;

    protected override void OnStart()
    {
        Error?.SetActive(false);
        ShowButtons(Connected);
        if (Connected)
        {
            Scene.Host.Games.ReportProgress(GPGSIds.achievement_welcome, 100.0, new ReportLog(Log, "Shooter Welcome Unlock: ").Completion);
        }
    }

    public void SignIn()
    {
        if (!SecondClick)
        {
            Scene.Host.Games.SignIn(_signedIn);
        }
    }

    public void SignOut()
    {
        if (SecondClick)
        {
            return;
        }
        Scene.Host.Games.SignOut();
        ShowButtons(signedIn: false);
        Connected = false;
        _swappedAt = Time.Time;
    }

    public void ShowAchievements()
    {
        if (Connected)
        {
            Scene.Host.Games.ShowAchievements();
            return;
        }
        Error?.SetActive(true);
        Log.Debug("Cannot show Achievements, not logged in");
    }

    public void ShowLeaderboards()
    {
        if (Connected)
        {
            Scene.Host.Games.ShowLeaderboards();
            return;
        }
        Error?.SetActive(true);
        Log.Debug("Cannot show leaderboard: not authenticated");
    }

    public void HideError() => Error?.SetActive(false);

    private void OnSignedIn(bool success)
    {
        Connected = success;
        Log.Debug(success ? "Signed in!" : "Sign-in failed...");
        ShowButtons(success);
        if (success)
        {
            _swappedAt = Time.Time;
        }
    }

    private bool SecondClick => Time.Time - _swappedAt < DoubleClickSeconds;

    private void ShowButtons(bool signedIn)
    {
        SignInBtn?.SetActive(!signedIn);
        SignOutBtn?.SetActive(signedIn);
    }
}
