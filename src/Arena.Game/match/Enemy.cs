/*
 * Carries an enemy's health and points; PlayerBullet looks it up on hits.
 */
namespace Arena.Game.Match;

public sealed class Enemy : Arena.Engine.Component
{
    public float health;
    public float maxHealth = 50f;
    public int points;

    public void TakeDamage(float amount) { }

    public void Die() { }
}
