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
    public static Theme Read(IPreferenceStore prefs)
    {
        if (prefs.GetInt(PrefKey.Events) != 1)
        {
            return Theme.Default;
        }
        bool christmas = prefs.GetInt(PrefKey.Christmas) == 1;
        bool easter = prefs.GetInt(PrefKey.Easter) == 1;
        bool halloween = prefs.GetInt(PrefKey.Halloween) == 1;
        return (christmas, easter, halloween) switch
        {
            (true, false, false) => Theme.Christmas,
            (false, true, false) => Theme.Easter,
            (false, false, true) => Theme.Halloween,
            _ => Theme.Default,
        };
    }
}
