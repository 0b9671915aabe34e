/*
 * Checks that a scene with nothing in it counts one frame per step.
 */
using Arena.TestKit;

namespace Arena.Game.Tests;

public class HarnessSmokeTests
{
    [Fact]
    public void An_empty_scene_runs_frames()
    {
        using var game = new GameHarness();
        game.Load(_ => { });
        game.Step(3);
        Assert.Equal(3, game.Host.Time.FrameCount);
    }
}
