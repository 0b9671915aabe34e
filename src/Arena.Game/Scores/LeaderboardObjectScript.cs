using Arena.Engine;
using Arena.Engine.UI;

namespace Arena.Game.Scores;

/// <summary>One row of the best-scores list: its rank, nickname and score, and the medals of the first three ranks.</summary>
public sealed class LeaderboardObjectScript : Component
{
    public Label? Position;
    public Label? NameText;
    public Label? ScoreText;
    public Image? First;
    public Image? Second;
    public Image? Third;
}
