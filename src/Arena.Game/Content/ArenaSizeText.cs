namespace Arena.Game.Content;

/// <summary>How the screens name the three arena sizes, by arena size index.</summary>
public static class ArenaSizeText
{
    public static readonly IReadOnlyList<string> Names = ["30 × 30", "60 × 60", "100 × 100"];

    /// <summary>The name of an arena size index, or "" for an index that is no arena size.</summary>
    public static string Of(int index) => index >= 0 && index < Names.Count ? Names[index] : "";
}
