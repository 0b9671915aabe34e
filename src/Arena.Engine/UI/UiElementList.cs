using System.Collections;

namespace Arena.Engine.UI;

/// <summary>
/// The shown widget entities of a frame, read-only. The front end walks it several times a drawn
/// frame, so <c>foreach</c> takes the list's own enumerator instead of a boxed one.
/// </summary>
public readonly struct UiElementList(List<UiElement> elements) : IReadOnlyList<UiElement>
{
    public int Count => elements.Count;

    public UiElement this[int index] => elements[index];

    public List<UiElement>.Enumerator GetEnumerator() => elements.GetEnumerator();

    IEnumerator<UiElement> IEnumerable<UiElement>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
