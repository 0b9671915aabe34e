using System.Globalization;
using Arena.Engine.UI;

namespace Arena.Game.Content;

/// <summary>
/// Shows a 0-to-1 value as a percentage on a label: the value × 100 rounded to one decimal place,
/// ties to even, in its shortest form, then "%" (0.7 shows as "70%", 0.355 as "35.5%"). The text is
/// rebuilt only when the value changes, so a steady frame allocates nothing.
/// </summary>
public sealed class PercentText
{
    private Label? _label;
    private float _value = float.NaN;
    private string _text = "";

    public static string Of(float value) =>
        Math.Round((double)value * 100.0, 1, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "%";

    public void Show(Label? label, float value)
    {
        if (label is null)
        {
            return;
        }
        if (label != _label || !value.Equals(_value))
        {
            _label = label;
            _value = value;
            _text = Of(value);
        }
        label.Text = _text;
    }
}
