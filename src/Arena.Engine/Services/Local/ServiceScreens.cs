using Arena.Engine.Input;

namespace Arena.Engine.Services.Local;

/// <summary>
/// What the service draws over the game: the achievements and leaderboards screens (one open at a
/// time, closed by its close button, Escape or the gamepad's back button; arrows and sticks scroll
/// and change boards, Page Up and Page Down page) and the notes of new unlocks. It keeps its
/// widgets in whatever scene is running and builds them again after a scene load.
/// </summary>
internal sealed class ServiceScreens(GamesCatalogue catalogue, IReadOnlyDictionary<string, DateTime> unlocks)
{
    private readonly AchievementsScreen _achievements = new(catalogue, unlocks);
    private readonly LeaderboardsScreen _leaderboards = new(catalogue);
    private readonly ToastStack _toasts = new();
    private readonly AxisSteps _vertical = new(InputNames.Vertical);
    private readonly AxisSteps _horizontal = new(InputNames.Horizontal);
    private ListScreen? _open;
    private bool _opening;

    /// <summary>The screen that is open, if any.</summary>
    public ListScreen? Open => _open;

    public ToastStack Toasts => _toasts;

    public void ShowAchievements() => Show(_achievements);

    /// <summary>Opens the leaderboards; they say "loading" until <see cref="BoardsRead"/>.</summary>
    public void ShowLeaderboards(string player)
    {
        _leaderboards.Loading(player);
        Show(_leaderboards);
    }

    public void BoardsRead(BoardPage[] pages) => _leaderboards.Fill(pages);

    /// <summary>An unlock was saved; the first one of an achievement gets a note.</summary>
    public void Unlocked(AchievementInfo achievement, bool first)
    {
        if (first)
        {
            _toasts.Add(achievement);
        }
        _achievements.Refresh();
    }

    public void Close()
    {
        _open?.Hide();
        _open = null;
    }

    /// <summary>Once a frame, before the game's components: keeps the widgets in <paramref name="scene"/> and reads the keys.</summary>
    public void Update(Scene? scene)
    {
        if (scene is null)
        {
            return;
        }
        float deltaTime = scene.Host.Time.DeltaTime;
        _toasts.Update(scene, deltaTime);
        if (_open is not { } open)
        {
            return;
        }
        var input = scene.Host.Input;
        if (!open.IsBuiltIn(scene))
        {
            open.Build(scene, Close);
            _opening = true;
        }
        if (_opening)
        {
            _opening = false;
            open.Show();
            _vertical.Hold(input);
            _horizontal.Hold(input);
            return;
        }
        if (input.GetButtonDown(InputNames.Cancel))
        {
            Close();
            return;
        }
        // Up on a stick or the arrow keys is +1; the list moves towards its top.
        open.Scroll(-_vertical.Next(input, deltaTime));
        // Page Up and Page Down (the gamepad's shoulder buttons) page as they do in the best scores.
        open.ScrollPages(input.GetButtonDown(InputNames.PageDown) ? 1 : input.GetButtonDown(InputNames.PageUp) ? -1 : 0);
        open.Sideways(_horizontal.Next(input, deltaTime));
    }

    private void Show(ListScreen screen)
    {
        if (_open != screen)
        {
            _open?.Hide();
        }
        _open = screen;
        _opening = true;
    }
}
