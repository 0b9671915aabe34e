/*
 * Defines a distinct component type that adds no members of its own.
 */
namespace Arena.Game.Settings;

public sealed class OptionsLoaderPC : Arena.Engine.Component
{

}
