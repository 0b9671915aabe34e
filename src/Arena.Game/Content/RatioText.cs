using Arena.Engine.UI;

namespace Arena.Game.Content;

/// <summary>
/// Shows "a/b" on a label (health, ammunition), writing the text in place only when a number
/// changes, so no frame makes garbage for it. A value kept in a field that is not readonly (its calls
/// change it): a component holding only values can be reused as it comes from its constructor.
/// </summary>
public struct RatioText
{
    private Label? _label;
    private float _a = float.NaN;
    private float _b = float.NaN;

    public RatioText()
    {
    }

    /// <summary>Each number in its default text form: 100 shows as 100, 87.5 as 87.5.</summary>
    public void Show(Label? label, float a, float b)
    {
        if (label is null || (label == _label && a.Equals(_a) && b.Equals(_b)))
        {
            return;
        }
        _label = label;
        _a = a;
        _b = b;
        label.SetText($"{a}/{b}");
    }

    /// <summary>Whole numbers in decimal, as 7/12.</summary>
    public void Show(Label? label, int a, int b)
    {
        if (label is null || (label == _label && a == _a && b == _b))
        {
            return;
        }
        _label = label;
        _a = a;
        _b = b;
        label.SetText($"{a}/{b}");
    }
}
