using Arena.Engine;
using Arena.Engine.UI;
using Arena.Game.Content;
using Arena.Game.Scores;

namespace Arena.Game.Scenes;

/// <summary>
/// The menu's games-service corner: sign in or out, the achievements and leaderboards buttons, and
/// the error panel they open while the player is signed out, wired to their
/// <see cref="GooglePlayGamesManager"/>.
/// </summary>
public static class GamesServicePanel
{
    private const float ButtonWidth = 300f;
    private const float ButtonHeight = 58f;
    private const float Gap = 12f;

    private static readonly Color SignInColor = new(46, 118, 78, 240);
    private static readonly Color SignOutColor = new(96, 58, 58, 235);
    private static readonly Color ServiceColor = new(40, 58, 92, 240);
    private static readonly Color Dim = new(0, 0, 0, 170);
    private static readonly Color ErrorColor = new(34, 28, 36, 250);
    private static readonly Color ErrorTitle = new(255, 150, 130);

    /// <summary>
    /// Builds the buttons in a corner of <paramref name="menuCanvas"/> (a canvas or a box filling it),
    /// the bottom-right one unless <paramref name="top"/>; the menu reads the returned component's <c>Connected</c>.
    /// </summary>
    public static GooglePlayGamesManager Build(Entity menuCanvas, bool top = false)
    {
        var corner = Ui.Group(menuCanvas, "Games Service", top
            ? UiPlace.At(UiPlace.TopRight, -28, -28, ButtonWidth, 3 * ButtonHeight + 2 * Gap)
            : UiPlace.At(UiPlace.BottomRight, -28, 28, ButtonWidth, 3 * ButtonHeight + 2 * Gap));
        var manager = corner.AddComponent<GooglePlayGamesManager>();
        manager.SignInBtn = Ui.Button(corner, "Sign In", Slot(2), "Sign in", manager.SignIn, SignInColor).Entity;
        manager.SignOutBtn = Ui.Button(corner, "Sign Out", Slot(2), "Sign out", manager.SignOut, SignOutColor).Entity;
        Ui.Button(corner, "Achievements", Slot(1), "\u2605 Achievements", manager.ShowAchievements, ServiceColor);
        Ui.Button(corner, "Leaderboards", Slot(0), "\u2630 Leaderboards", manager.ShowLeaderboards, ServiceColor);
        manager.Error = ErrorPanel(menuCanvas, manager);
        return manager;
    }

    // Slot 0 is the bottom one.
    private static UiPlace Slot(int slot) => UiPlace.At(UiPlace.Bottom, 0, slot * (ButtonHeight + Gap), ButtonWidth, ButtonHeight);

    // Over the whole menu, so that nothing behind it takes a press until it is closed.
    private static Entity ErrorPanel(Entity menuCanvas, GooglePlayGamesManager manager)
    {
        var panel = Ui.Image(menuCanvas, "Games Service Error", UiPlace.Fill(), Dim).Entity;
        var box = Ui.Image(panel, "Games Service Error Box", UiPlace.At(UiPlace.Center, 0, 0, 640, 300), ErrorColor, Engine.UI.Sprite.Rounded).Entity;
        Ui.Label(box, "Games Service Error Title", UiPlace.At(UiPlace.Top, 0, -30, 560, 50), "Not signed in", 36, color: ErrorTitle);
        Ui.Label(box, "Games Service Error Text", UiPlace.At(UiPlace.Center, 0, 10, 560, 80),
            "Sign in to the games service to see your achievements and the leaderboards.", 24);
        var ok = Ui.Button(box, "Games Service Error OK", UiPlace.At(UiPlace.Bottom, 0, 28, 200, 56), "OK", manager.HideError, ServiceColor);
        // While it shows, the keys and the gamepad work it: Enter takes OK, Escape closes it.
        var scope = panel.AddComponent<FocusScope>();
        scope.FirstSelected = ok.Entity;
        scope.OnCancel = manager.HideError;
        return panel;
    }
}
