/*
 * Defines a separate component type with no state or behaviour added.
 */
namespace Arena.Game.Weapons;

public sealed class WeaponCheckerStart : Arena.Engine.Component
{

}
