namespace Arena.Game.Scenes;

/// <summary>The game's scenes; their build index is their position here.</summary>
public static class SceneNames
{
    public const string Intro = "Intro";
    public const string Menu = "Menu";
    public const string Arena = "Arena";
    public const string Sandbox = "Sandbox";
    public const string Range = "Range";
}
