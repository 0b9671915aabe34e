using Arena.Engine;
using Arena.Game.Match;
using Arena.Game.Settings;

namespace Arena.Game.Scenes;

/// <summary>What the arena's builder has made before the player, handed to the player's builder.</summary>
public sealed class ArenaContext
{
    public required Scene Scene { get; init; }

    /// <summary>The in-round widget layer; hidden while paused and after death.</summary>
    public required Entity GameCanvas { get; init; }

    /// <summary>The game-over panel.</summary>
    public required Entity GameOver { get; init; }

    public required GameController Controller { get; init; }
    public required OptionsLoaderAndroid Options { get; init; }

    /// <summary>The inert desktop loader: the arena has one, the small test arenas do without.</summary>
    public OptionsLoaderPC? OptionsPC { get; init; }

    /// <summary>A practice round (the range): its score enters no best-scores table.</summary>
    public bool Practice { get; init; }

    /// <summary>The materials the season paints; the small test arenas keep plain ones.</summary>
    public SeasonalMaterials Season { get; init; } = new();
}
