using System.Globalization;

namespace Arena.Engine.Services.Local;

/// <summary>
/// A service screen that shows a long list a page of rows at a time. Its state (which rows are in
/// view) lives here; its widgets are built in whichever scene is running and again after a load.
/// </summary>
internal abstract class ListScreen(string name, string title, int rows)
{
    protected const float RowWidth = 876f;

    private static readonly Color ArrowColor = new(52, 62, 86, 255);

    private ScreenFrame? _frame;

    protected int Rows { get; } = rows;

    /// <summary>The first row of the list in view.</summary>
    protected int Offset { get; private set; }

    /// <summary>How many rows the list has.</summary>
    protected abstract int Count { get; }

    protected ScreenFrame Frame => _frame ?? throw new InvalidOperationException("The screen has no widgets yet.");

    public bool IsShown => _frame is { Root.ActiveSelf: true, Root.IsDestroyed: false };

    public bool IsBuiltIn(Scene scene) => _frame is { Root.IsDestroyed: false } frame && frame.Root.Scene == scene;

    /// <summary>Builds the widgets in <paramref name="scene"/>, hidden.</summary>
    public void Build(Scene scene, Action close)
    {
        _frame = new ScreenFrame(scene, name, title, close);
        float top = ListTop, height = Rows * RowPitch - RowGap;
        OverlayUi.Button(_frame.Panel, name + " Up", new Box(Box.TopRight, -26, top, 48, 48), "\u25B2", () => ScrollPages(-1), ArrowColor, 22);
        OverlayUi.Button(_frame.Panel, name + " Down", new Box(Box.TopRight, -26, top - height + 48, 48, 48), "\u25BC", () => ScrollPages(1), ArrowColor, 22);
        BuildRows(_frame.Panel);
        _frame.Root.SetActive(false);
    }

    public void Show()
    {
        Offset = 0;
        Frame.Root.SetActive(true);
        Refresh();
    }

    public void Hide()
    {
        if (_frame is { Root.IsDestroyed: false } frame)
        {
            frame.Root.SetActive(false);
        }
    }

    /// <summary>Moves the rows in view by <paramref name="by"/>, within the list.</summary>
    public void Scroll(int by)
    {
        int offset = Math.Clamp(Offset + by, 0, Math.Max(0, Count - Rows));
        if (offset != Offset)
        {
            Offset = offset;
            Refresh();
        }
    }

    /// <summary>Moves the rows in view by whole pages, as the ▲ ▼ buttons do.</summary>
    public void ScrollPages(int by) => Scroll(by * Rows);

    /// <summary>A step sideways (left or right); a screen with more than one list moves between them.</summary>
    public virtual void Sideways(int by) { }

    /// <summary>Writes the state into the widgets.</summary>
    public void Refresh()
    {
        if (!IsShown)
        {
            return;
        }
        Offset = Math.Clamp(Offset, 0, Math.Max(0, Count - Rows));
        FillRows();
    }

    /// <summary>Where the first row's top edge sits, below the panel's top edge.</summary>
    protected virtual float ListTop => -122f;

    protected abstract float RowPitch { get; }

    protected const float RowGap = 8f;

    protected abstract void BuildRows(Entity panel);

    protected abstract void FillRows();

    /// <summary>The bottom line: which rows are in view ("7–12 of 22"), then the keys.</summary>
    protected string Hints(params string[] keys)
    {
        string inView = Count == 0 ? "" : $"{Offset + 1}\u2013{Math.Min(Offset + Rows, Count)} of {Count}";
        return string.Join("     ", keys.Prepend(inView).Where(part => part.Length > 0));
    }

    protected static string When(DateTime at) => at.ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture);

    protected static Box RowBox(float top, int row, float pitch) =>
        new(Box.TopLeft, 36, top - row * pitch, RowWidth, pitch - RowGap);
}
