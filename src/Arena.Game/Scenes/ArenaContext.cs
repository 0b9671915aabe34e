using Arena.Engine;
using Arena.Game.Match;
using Arena.Game.Settings;

namespace Arena.Game.Scenes;

/// <summary>What the arena's builder has made so far, handed to the builders of the player and the enemies.</summary>
public sealed class ArenaContext
{
    public required Scene Scene { get; init; }

    /// <summary>The round's screen canvas.</summary>
    public required Entity Hud { get; init; }

    /// <summary>The in-round widget layer under <see cref="Hud"/>; hidden while paused and after death.</summary>
    public required Entity GameCanvas { get; init; }

    /// <summary>The game-over panel under <see cref="Hud"/>.</summary>
    public required Entity GameOver { get; init; }

    public required GameController Controller { get; init; }
    public required RandomSpawn Spawner { get; init; }
    public required OptionsLoaderAndroid Options { get; init; }

    /// <summary>The materials the season paints.</summary>
    public SeasonalMaterials Season { get; init; } = new();
}
