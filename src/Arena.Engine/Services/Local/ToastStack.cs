/*
 * Keeps unlock notes in two collections, _waiting in order of arrival and _shown with the seconds
 * left, and mirrors _shown onto a fixed set of slot widgets. Add only enqueues; Update, called
 * once a frame, ages the notes, fills free places, rebuilds the widgets if the scene changed and
 * then draws. The notes live apart from the widgets, so they survive a scene load with their
 * remaining time. Through _dirty those steps tell Draw that names or visibility are out of date.
 */
using Arena.Engine.UI;

namespace Arena.Engine.Services.Local;

/// <summary>
/// The short "Achievement unlocked" notes at the top of the screen, over whatever scene is running:
/// up to three at once, each for a few seconds, fading out at the end; more wait their turn. They
/// never take a pointer.
/// </summary>
internal sealed class ToastStack
{
    public const float Lifetime = 3.5f;
    public const int SortOrder = 1001;
    private const int Slots = 3;
    private const float FadeTime = 0.5f;

    private static readonly Color Background = new(46, 54, 78, 255);
    private static readonly Color Caption = new(255, 214, 110);

    private readonly Queue<AchievementInfo> _waiting = new();
    private readonly List<(AchievementInfo Achievement, float Left)> _shown = [];
    private Slot[] _slots = [];
    private Entity? _root;
    /// <summary>
    /// Set when a note arrives, appears or expires and when the widgets are new; while it is clear,
    /// Draw updates only the colours.
    /// </summary>
    private bool _dirty;

    /// <summary>The achievements whose notes are on screen (top first), then those waiting for a place.</summary>
    public IEnumerable<AchievementInfo> Notes => _shown.Select(s => s.Achievement).Concat(_waiting);

    public void Add(AchievementInfo achievement)
    {
        _waiting.Enqueue(achievement);
        _dirty = true;
    }

    /// <summary>Advances the notes by a frame and shows them in <paramref name="scene"/>.</summary>
    public void Update(Scene? scene, float deltaTime)
    {
        // _dirty keeps the method going after the last note expired without a scene, so that its
        // slot still gets hidden once there is one.
        if (_shown.Count == 0 && _waiting.Count == 0 && !_dirty)
        {
            return;
        }
        // Backwards, so that RemoveAt does not shift a note that is still to be aged.
        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            var (achievement, left) = _shown[i];
            left -= deltaTime;
            if (left <= 0f)
            {
                _shown.RemoveAt(i);
                _dirty = true;
                continue;
            }
            _shown[i] = (achievement, left);
        }
        // Comes after the ageing, so a place freed in this frame is filled at once and the
        // newcomer starts with its full Lifetime.
        while (_shown.Count < Slots && _waiting.TryDequeue(out var next))
        {
            _shown.Add((next, Lifetime));
            _dirty = true;
        }
        if (scene is null)
        {
            return;
        }
        if (_root is null || _root.IsDestroyed || _root.Scene != scene)
        {
            Build(scene);
        }
        Draw();
    }

    private void Build(Scene scene)
    {
        _root = OverlayUi.Canvas(scene, "Service Toasts", SortOrder);
        _slots = new Slot[Slots];
        for (int i = 0; i < Slots; i++)
        {
            // The tops lie 96, 180 and 264 below the canvas's top edge; a height of 74 leaves gaps
            // of 10.
            var background = OverlayUi.Icon(_root, $"Toast {i + 1}", new Box(Box.Top, 0, -96 - i * 84, 480, 74), Background, Sprite.Rounded);
            var entity = background.Entity;
            _slots[i] = new Slot(
                background,
                OverlayUi.Icon(entity, "Icon", new Box(Box.Left, 16, 0, 44, 44), OverlayUi.Gold, Sprite.Star),
                OverlayUi.Label(entity, "Caption", new Box(Box.Left, 74, 14, 390, 26), "Achievement unlocked", 18, color: Caption),
                OverlayUi.Label(entity, "Name", new Box(Box.Left, 74, -13, 390, 32), "", 24, style: FontStyle.Bold));
        }
        _dirty = true;
    }

    private void Draw()
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            var slot = _slots[i];
            bool shown = i < _shown.Count;
            if (_dirty)
            {
                slot.Background.Entity.SetActive(shown);
            }
            if (!shown)
            {
                continue;
            }
            var (achievement, left) = _shown[i];
            if (_dirty)
            {
                slot.Name.Text = achievement.Name;
            }
            // Stays at 1 until the last half second: 2 seconds left give 4, clamped to 1, and 0.25
            // left gives 0.5.
            float alpha = Math.Clamp(left / FadeTime, 0f, 1f);
            slot.Background.Color = Background.WithAlpha(alpha * Background.Alpha);
            slot.Icon.Color = OverlayUi.Gold.WithAlpha(alpha);
            slot.Caption.Color = Caption.WithAlpha(alpha);
            slot.Name.Color = OverlayUi.Text.WithAlpha(alpha);
        }
        _dirty = false;
    }

    private sealed record Slot(Image Background, Image Icon, Label Caption, Label Name);
}
