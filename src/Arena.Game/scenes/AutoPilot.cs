using Arena.Engine;

namespace Arena.Game.Scenes;

/// <summary>A simple bot for demos and soak tests: it writes the input of the next frame.</summary>
public sealed class AutoPilot(ulong seed)
{
    public ulong Seed { get; } = seed;

    /// <summary>Writes the input for the next frame of <paramref name="host"/>.</summary>
    public void Drive(GameHost host)
    {
    }
}
