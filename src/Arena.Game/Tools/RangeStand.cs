using Arena.Engine;
using Arena.Game.Match;
using Arena.Game.Weapons;

namespace Arena.Game.Tools;

/// <summary>
/// Keeps one copy of a template on its spot in the practice range: the copy appears on the first
/// frame and again a few seconds after it has gone, shot, blown up or taken. Targets come unarmed
/// and stand still; a weapon crate holds the weapon the stand names.
/// </summary>
public sealed class RangeStand : Component
{
    public Entity? template;
    public float respawnTime = 3f;

    /// <summary>The weapon a weapon crate holds; 0 leaves the crate's own draw.</summary>
    public int weapon;

    /// <summary>An enemy that neither walks nor shoots.</summary>
    public bool target;

    private float _away;

    /// <summary>The copy on the stand now, or the last one if it has gone.</summary>
    public Entity? Standing { get; private set; }

    protected override void OnStart() => Place();

    protected override void OnUpdate()
    {
        if (Standing is { IsDestroyed: false, IsDestroyPending: false })
        {
            return;
        }
        _away += Time.DeltaTime;
        if (_away >= respawnTime)
        {
            Place();
        }
    }

    private void Place()
    {
        _away = 0f;
        if (template is null)
        {
            return;
        }
        Standing = Scene.Spawn(template, Transform.Position, Transform.Rotation);
        if (weapon != 0)
        {
            Standing.GetComponent<PickUpWeapon>()?.Hold(weapon);
        }
        if (target && Standing.GetComponent<Enemy>() is { } enemy)
        {
            enemy.walkSpeed = 0f;
            enemy.bullet = null;
            enemy.muzzleFlash = null;
        }
    }
}
