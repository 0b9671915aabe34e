/*
 * Pairs a flag, initially false, with a settings object created per instance.
 */
namespace Arena.Game.Settings;

public sealed class OptionsLoaderAndroid : Arena.Engine.Component
{
    public bool Left;
    public GameSettingsAndroid gameSettings = new();
}
