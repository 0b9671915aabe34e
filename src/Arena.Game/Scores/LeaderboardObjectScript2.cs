using Arena.Engine;
using Arena.Engine.UI;

namespace Arena.Game.Scores;

/// <summary>A row's references kept for the scene's layout; no code reads them.</summary>
public sealed class LeaderboardObjectScript2 : Component
{
    public Label? Position;
    public Label? NameText;
    public Label? ScoreText;
    public Image? First;
    public Image? Second;
    public Image? Third;
}
