using Arena.Engine;
using Arena.Engine.Physics;

namespace Arena.Game.Match;

/// <summary>
/// Sits on the child entity that carries an enemy's detection sphere and passes what enters it to
/// the enemy. The sphere has its own untagged entity so that bullets and blasts crossing it do not
/// count as hits on the enemy.
/// </summary>
public sealed class EnemySight : Component
{
    public Enemy? enemy;

    protected override void OnTriggerContact(Collider other) => enemy?.Notice(other);
}
