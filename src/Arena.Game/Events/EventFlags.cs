using Arena.Engine.Storage;
using Arena.Game.Match;

namespace Arena.Game.Events;

/// <summary>Which seasonal look the stored event flags ask for.</summary>
public static class EventFlags
{
    public enum Theme
    {
        Default,
        Christmas,
        Easter,
        Halloween,
    }

    /// <summary>An event's look holds only with events on, its own flag at 1 and the other two at 0.</summary>
    public static Theme Read(IPreferenceStore prefs) => Of(
        prefs.GetInt(PrefKey.Events),
        prefs.GetInt(PrefKey.Christmas),
        prefs.GetInt(PrefKey.Easter),
        prefs.GetInt(PrefKey.Halloween));

    /// <summary>The theme of four flag values; a 2 counts as neither on nor off, so it gives the default.</summary>
    public static Theme Of(int events, int christmas, int easter, int halloween) =>
        (events, christmas, easter, halloween) switch
        {
            (1, 1, 0, 0) => Theme.Christmas,
            (1, 0, 1, 0) => Theme.Easter,
            (1, 0, 0, 1) => Theme.Halloween,
            _ => Theme.Default,
        };
}
