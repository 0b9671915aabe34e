/*
 * Holds the player's health, its maximum and the end and dead flags.
 */
namespace Arena.Game.Player;

public sealed class PlayerHealth : Arena.Engine.Component
{
    public float health;
    public float maxHealth = 100f;
    public bool end;
    public bool dead;

    public void TakeDamage(float amount) { }

    public void Die() { }
}
