using Arena.TestKit;

namespace Arena.Game.Tests.Scenes;

public class ArenaSceneTests
{
    [Fact]
    public void A_round_runs()
    {
        using var game = new GameHarness();
        var parts = ArenaRound.Start(game);
        game.Step(300);
        Assert.Contains("Plik nie istnieje", game.Log);
        Assert.Equal(System.Numerics.Vector3.One * 6, parts.Floor.Transform.LocalScale);
    }
}
