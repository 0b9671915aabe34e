/*
 * Copies the stored event switch and the three event flags into its fields on start, lets
 * EventFlags.Of turn them into one theme, and has Keep show the matching look and destroy the
 * rest. Flags that change later do not alter a crate that has already started.
 */
using Arena.Engine;
using Arena.Game.Match;

namespace Arena.Game.Events;

/// <summary>Keeps the one look of a crate that fits the running event and destroys the other three.</summary>
public sealed class EventCube : Component
{
    public Entity? Gift;
    public Entity? Cube;
    public Entity? Pumpkin;
    public Entity? Egg;
    public int Events;
    public int Christmas;
    public int Easter;
    public int Halloween;

    protected override void OnStart()
    {
        Events = Prefs.GetInt(PrefKey.Events);
        Christmas = Prefs.GetInt(PrefKey.Christmas);
        Easter = Prefs.GetInt(PrefKey.Easter);
        Halloween = Prefs.GetInt(PrefKey.Halloween);
        Check();
    }

    public void Check()
    {
        switch (EventFlags.Of(Events, Christmas, Easter, Halloween))
        {
            case EventFlags.Theme.Christmas:
                Keep(Gift, Egg, Cube, Pumpkin);
                break;
            case EventFlags.Theme.Easter:
                Keep(Egg, Gift, Cube, Pumpkin);
                break;
            case EventFlags.Theme.Halloween:
                Keep(Pumpkin, Gift, Cube, Egg);
                break;
            // Events switched off, no flag raised, or two raised at once, such as Christmas and
            // Easter both at 1, end up here and keep Cube.
            default:
                Keep(Cube, Gift, Pumpkin, Egg);
                break;
        }
    }

    private void Keep(Entity? shown, Entity? first, Entity? second, Entity? third)
    {
        shown?.SetActive(true);
        foreach (var look in (ReadOnlySpan<Entity?>)[first, second, third])
        {
            if (look is not null)
            {
                Scene.Destroy(look);
            }
        }
    }
}
