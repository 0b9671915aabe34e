using System.Numerics;
using Arena.Engine;
using Arena.Engine.Input;
using Arena.Engine.Time;
using Arena.Game.Match;
using Arena.Game.Player;
using Arena.Game.Weapons;

namespace Arena.Game.Tools;

/// <summary>
/// A simple bot for demos and soak tests: it writes the input of the next frame. It turns the
/// camera (through the look manager) towards the nearest enemy, closes in, strafes and fires, and
/// when no enemy is about it walks to the crate it needs most. With the pistol it goes for a weapon
/// crate nearer than the enemies; it fires the rifle a burst a pull, and the launcher only at an
/// enemy far enough off that the blast cannot reach it, picking the one with most company. The same
/// seed plays the same round.
/// </summary>
public sealed class AutoPilot(ulong seed)
{
    private const float TurnSpeed = 270f;
    private const float FireCone = 5f;
    private const float FireRange = 40f;
    private const float KeepDistance = 9f;
    private const float WeaponCrateReach = 25f;
    private const float GroupRadius = 6f;

    /// <summary>Beyond a rocket's blast radius, with a margin for the bot's own movement.</summary>
    public const float SafeDistance = 9.5f;
    private const float EdgeMargin = 4f;
    private const float GameOverPause = 2f;
    private const string RestartButton = "Game Over Restart";

    private static readonly string[] EnemyTags = [Tag.Enemy, Tag.BigEnemy, Tag.SpeedEnemy];
    private static readonly string[] CrateTags = [Tag.AmmoBox, Tag.HealthBox, Tag.WeaponCrate, Tag.Box];

    private readonly SeededRandom _random = new(seed);
    private readonly List<Entity> _found = [];
    private readonly List<Entity> _enemies = [];
    private float _strafe = 0.7f;
    private double _nextStrafeChange;
    private float _wanderYaw;
    private bool _fireHeld;
    private double _diedAt = -1;
    private bool _restartPressed;

    public ulong Seed { get; } = seed;

    /// <summary>Writes the input for the next frame of <paramref name="host"/>.</summary>
    public void Drive(GameHost host)
    {
        var input = host.Input;
        var scene = host.ActiveScene;
        var player = scene?.FindWithTag(Tag.Player);
        var health = player?.GetComponent<PlayerHealth>();
        var look = player?.GetComponent<TouchPad2Manager>();
        if (scene is null || player is null || health is null || look is null)
        {
            Release(input);
            return;
        }
        double now = host.Time.Time;
        if (health.dead)
        {
            Release(input);
            PressRestart(scene, input, now);
            return;
        }
        _diedAt = -1;
        float dt = host.Time.DeltaTime > 0f ? host.Time.DeltaTime : 1f / 60f;
        var eye = look.cam?.Transform.Position ?? player.Transform.Position;
        var arms = player.GetComponent<WeaponCheckerStart>();
        var gun = arms?.g2;
        int weapon = host.Prefs.GetInt(PrefKey.Weapon);
        bool launcher = weapon == WeaponIndex.Launcher;
        var enemy = launcher ? GroupTarget(scene, eye) : Nearest(scene, eye, EnemyTags);
        var weaponCrate = weapon == WeaponIndex.Pistol ? Nearest(scene, eye, Tag.WeaponCrate) : null;
        float enemyDistance = enemy is null ? float.MaxValue : Vector3.Distance(enemy.Transform.Position, eye);

        float forward, sideways = 0f;
        Vector3 goal;
        if (weaponCrate is not null && Vector3.Distance(weaponCrate.Transform.Position, eye) is var crateDistance
            && crateDistance < WeaponCrateReach && crateDistance < enemyDistance)
        {
            goal = weaponCrate.Transform.Position;
            forward = 1f;
        }
        // With an empty pistol the ammunition crate comes first.
        else if (enemy is not null && !(weapon == WeaponIndex.Pistol && gun is { ammo: <= 0 }))
        {
            goal = enemy.Transform.Position;
            float keep = launcher ? SafeDistance : KeepDistance;
            forward = enemyDistance > keep + 2f ? 1f : launcher && enemyDistance < keep ? -1f : 0f;
            sideways = Strafe(now);
        }
        else
        {
            var crate = Crate(scene, eye, health, gun);
            goal = crate?.Transform.Position ?? Wander(eye, now);
            forward = 1f;
        }
        var inside = KeepInside(scene, eye, goal);
        if (inside != goal)
        {
            forward = 1f;
        }
        goal = inside;
        bool aimed = Turn(look, eye, goal, dt);
        bool shoot = enemy is not null && goal == enemy.Transform.Position && aimed && enemyDistance < FireRange
            && Ready(arms, weapon) && (!launcher || (enemyDistance >= SafeDistance && ClearAhead(scene, look, eye)));

        input.SetAxis(InputNames.Vertical, forward);
        input.SetAxis(InputNames.Horizontal, sideways);
        // A press every other frame at most: the gate needs a fresh press per shot.
        _fireHeld = shoot && !_fireHeld;
        input.SetButton(InputNames.Fire, _fireHeld);
    }

    /// <summary>A moment after the game-over panel shows, taps its restart button like a player would.</summary>
    private void PressRestart(Scene scene, InputState input, double now)
    {
        if (_diedAt < 0)
        {
            _diedAt = now;
        }
        if (_restartPressed)
        {
            input.SetTouches([new Touch(0, input.Touches.Count > 0 ? input.Touches[0].Position : default, TouchPhase.Ended)]);
            _restartPressed = false;
            return;
        }
        if (now - _diedAt < GameOverPause)
        {
            return;
        }
        foreach (var element in scene.Ui.Elements)
        {
            if (element.Entity.Name == RestartButton && element.Entity.ActiveInHierarchy)
            {
                input.SetTouches([new Touch(0, element.Rect.Center * scene.Ui.Scale, TouchPhase.Began)]);
                _restartPressed = true;
                _diedAt = now;
                return;
            }
        }
    }

    private static bool Ready(WeaponCheckerStart? arms, int weapon) => weapon switch
    {
        WeaponIndex.Pistol => arms?.g2 is { Enabled: true, Sprint: false, ammo: > 0 } gun && gun.countingCooldown <= 0f,
        WeaponIndex.Rifle => arms?.ak47 is { Enabled: true, Sprint: false, ammo: > 0 } rifle && rifle.countingCooldown <= 0f,
        WeaponIndex.Launcher => arms?.bazooka is { Enabled: true, Jump: false, ammo: > 0 } launcher && launcher.countingCooldown <= 0f,
        _ => false,
    };

    /// <summary>Nothing solid in the line of fire closer than a blast could reach back from.</summary>
    private static bool ClearAhead(Scene scene, TouchPad2Manager look, Vector3 eye) =>
        look.cam is not { } camera || !scene.Physics.Raycast(eye, camera.Transform.Forward, SafeDistance, out _);

    /// <summary>
    /// For the launcher: of the enemies beyond <see cref="SafeDistance"/>, the one with most others
    /// within a blast of it (the nearer on a tie); the nearest enemy when none is that far off.
    /// </summary>
    private Entity? GroupTarget(Scene scene, Vector3 eye)
    {
        _enemies.Clear();
        foreach (var tag in EnemyTags)
        {
            scene.FindAllWithTag(tag, _found);
            foreach (var entity in _found)
            {
                if (!entity.IsDestroyPending)
                {
                    _enemies.Add(entity);
                }
            }
        }
        Entity? best = null;
        int bestCompany = -1;
        float bestDistance = float.MaxValue;
        foreach (var candidate in _enemies)
        {
            float distance = Vector3.Distance(candidate.Transform.Position, eye);
            if (distance < SafeDistance || distance > FireRange)
            {
                continue;
            }
            int company = 0;
            foreach (var other in _enemies)
            {
                if (other != candidate && Vector3.Distance(other.Transform.Position, candidate.Transform.Position) <= GroupRadius)
                {
                    company++;
                }
            }
            if (company > bestCompany || (company == bestCompany && distance < bestDistance))
            {
                (best, bestCompany, bestDistance) = (candidate, company, distance);
            }
        }
        return best ?? Nearest(scene, eye, EnemyTags);
    }

    /// <summary>Turns the look camera towards <paramref name="goal"/>; true once it points there.</summary>
    private static bool Turn(TouchPad2Manager look, Vector3 eye, Vector3 goal, float dt)
    {
        var to = goal - eye;
        float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        if (flat < 0.01f)
        {
            return true;
        }
        float wantYaw = MathF.Atan2(to.X, to.Z) * (180f / MathF.PI);
        float wantPitch = Math.Clamp(MathF.Atan2(-to.Y, flat) * (180f / MathF.PI), -TouchPad2Manager.PitchLimit, TouchPad2Manager.PitchLimit);
        float yawError = Wrap180(wantYaw - look.rotY);
        float step = TurnSpeed * dt;
        look.rotY += Math.Clamp(yawError, -step, step);
        look.rotX += Math.Clamp(wantPitch - look.rotX, -step, step);
        return MathF.Abs(Wrap180(wantYaw - look.rotY)) < FireCone;
    }

    private float Strafe(double now)
    {
        if (now >= _nextStrafeChange)
        {
            _strafe = _random.Range(0, 2) == 0 ? -0.7f : 0.7f;
            _nextStrafeChange = now + _random.Range(1.2f, 3f);
        }
        return _strafe;
    }

    private Vector3 Wander(Vector3 eye, double now)
    {
        if (now >= _nextStrafeChange)
        {
            _wanderYaw = _random.Range(0f, 360f);
            _nextStrafeChange = now + _random.Range(2f, 4f);
        }
        float radians = _wanderYaw * (MathF.PI / 180f);
        return eye + new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians)) * 10f;
    }

    /// <summary>Ammunition when the pistol is low, health when hurt, else any crate.</summary>
    private Entity? Crate(Scene scene, Vector3 eye, PlayerHealth health, Gun2? gun)
    {
        if (gun is not null && gun.ammo <= gun.MaxAmmo / 4 && Nearest(scene, eye, Tag.AmmoBox) is { } ammo)
        {
            return ammo;
        }
        if (health.health < health.maxHealth / 2f && Nearest(scene, eye, Tag.HealthBox) is { } aid)
        {
            return aid;
        }
        return Nearest(scene, eye, CrateTags);
    }

    /// <summary>Near the arena's edge, head for the middle instead.</summary>
    private static Vector3 KeepInside(Scene scene, Vector3 eye, Vector3 goal)
    {
        var floor = scene.FindWithTag(Tag.Plane);
        if (floor is null)
        {
            return goal;
        }
        float half = floor.Transform.LossyScale.X * 5f - EdgeMargin;
        var centre = floor.Transform.Position;
        bool outside = MathF.Abs(eye.X - centre.X) > half || MathF.Abs(eye.Z - centre.Z) > half;
        return outside ? new Vector3(centre.X, goal.Y, centre.Z) : goal;
    }

    private Entity? Nearest(Scene scene, Vector3 from, params ReadOnlySpan<string> tags)
    {
        Entity? best = null;
        float bestDistance = float.MaxValue;
        foreach (var tag in tags)
        {
            scene.FindAllWithTag(tag, _found);
            foreach (var entity in _found)
            {
                float d = Vector3.DistanceSquared(entity.Transform.Position, from);
                if (d < bestDistance && !entity.IsDestroyPending)
                {
                    best = entity;
                    bestDistance = d;
                }
            }
        }
        return best;
    }

    private void Release(InputState input)
    {
        input.SetAxis(InputNames.Vertical, 0f);
        input.SetAxis(InputNames.Horizontal, 0f);
        input.SetButton(InputNames.Fire, false);
        _fireHeld = false;
    }

    private static float Wrap180(float degrees)
    {
        float d = (degrees + 180f) % 360f;
        if (d < 0f)
        {
            d += 360f;
        }
        return d - 180f;
    }
}
