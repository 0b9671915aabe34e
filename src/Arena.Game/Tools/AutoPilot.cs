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
/// when no enemy is about it walks to the crate it needs most. In a menu it presses Play, after a
/// round Restart. The same seed plays the same round.
/// </summary>
public sealed class AutoPilot(ulong seed)
{
    private const float TurnSpeed = 270f;
    private const float FireCone = 5f;
    private const float FireRange = 40f;
    private const float KeepDistance = 9f;
    private const float EdgeMargin = 4f;
    private const float TapPause = 2f;
    private const string RestartButton = "Game Over Restart";
    private const string PlayButton = "Play";

    private static readonly string[] EnemyTags = [Tag.Enemy, Tag.BigEnemy, Tag.SpeedEnemy];
    private static readonly string[] CrateTags = [Tag.AmmoBox, Tag.HealthBox, Tag.WeaponCrate, Tag.Box];

    private readonly SeededRandom _random = new(seed);
    private readonly List<Entity> _found = [];
    private float _strafe = 0.7f;
    private double _nextStrafeChange;
    private float _wanderYaw;
    private bool _fireHeld;
    private double _waitingSince = -1;
    private bool _tapped;
    private Vector2 _tapAt;

    public ulong Seed { get; } = seed;

    /// <summary>Writes the input for the next frame of <paramref name="host"/>.</summary>
    public void Drive(GameHost host)
    {
        var input = host.Input;
        var scene = host.ActiveScene;
        var player = scene?.FindWithTag(Tag.Player);
        var health = player?.GetComponent<PlayerHealth>();
        var look = player?.GetComponent<TouchPad2Manager>();
        double now = host.Time.Time;
        if (scene is null || player is null || health is null || look is null)
        {
            Release(input);
            if (scene is not null)
            {
                TapAfterPause(scene, input, now, PlayButton);
            }
            return;
        }
        if (health.dead)
        {
            Release(input);
            TapAfterPause(scene, input, now, RestartButton);
            return;
        }
        _waitingSince = -1;
        float dt = host.Time.DeltaTime > 0f ? host.Time.DeltaTime : 1f / 60f;
        var eye = look.cam?.Transform.Position ?? player.Transform.Position;
        var gun = scene.FindWithTag(Tag.Gun)?.GetComponent<Gun2>();
        var enemy = Nearest(scene, eye, EnemyTags);

        float forward, sideways = 0f;
        Vector3 goal;
        // With an empty magazine the ammunition crate comes first.
        if (enemy is not null && gun is not { ammo: <= 0 })
        {
            goal = enemy.Transform.Position;
            float distance = Vector3.Distance(goal, eye);
            forward = distance > KeepDistance ? 1f : 0f;
            sideways = Strafe(now);
        }
        else
        {
            var crate = Crate(scene, eye, health, gun);
            goal = crate?.Transform.Position ?? Wander(eye, now);
            forward = 1f;
        }
        goal = KeepInside(scene, eye, goal);
        bool aimed = Turn(look, eye, goal, dt);
        bool shoot = enemy is not null && goal == enemy.Transform.Position && aimed && Vector3.Distance(goal, eye) < FireRange && Ready(gun);

        input.SetAxis(InputNames.Vertical, forward);
        input.SetAxis(InputNames.Horizontal, sideways);
        // A press every other frame at most: the gate needs a fresh press per shot.
        _fireHeld = shoot && !_fireHeld;
        input.SetButton(InputNames.Fire, _fireHeld);
    }

    /// <summary>
    /// A moment after the game-over panel (or a menu) shows, taps its restart (or play) button like
    /// a player would.
    /// </summary>
    private void TapAfterPause(Scene scene, InputState input, double now, string button)
    {
        if (_waitingSince < 0)
        {
            _waitingSince = now;
        }
        if (_tapped)
        {
            // Where it went down: in a window the devices have written their own touches since.
            input.SetTouches([new Touch(0, _tapAt, TouchPhase.Ended)]);
            _tapped = false;
            return;
        }
        if (now - _waitingSince < TapPause)
        {
            return;
        }
        foreach (var element in scene.Ui.Elements)
        {
            if (element.Entity.Name == button && element.Entity.ActiveInHierarchy)
            {
                _tapAt = element.Rect.Center * scene.Ui.Scale;
                input.SetTouches([new Touch(0, _tapAt, TouchPhase.Began)]);
                _tapped = true;
                _waitingSince = now;
                return;
            }
        }
    }

    private static bool Ready(Gun2? gun) =>
        gun is { Enabled: true, Sprint: false, ammo: > 0 } && gun.countingCooldown <= 0f;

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
