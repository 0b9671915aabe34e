using System.Numerics;
using System.Runtime.InteropServices;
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
/// when no enemy is about, or the pistol is empty, it walks to the crate it needs most among those
/// away from the edge. With nothing in reach to pick up it goes for the enemy even unarmed, so a
/// round always moves on to its end. With the pistol it goes for a weapon crate nearer than the
/// enemies; it fires the rifle a burst a pull, and the launcher only at an enemy far enough off that
/// the blast cannot reach back, picking the one with most company. In a menu it presses Play,
/// after a round Restart. The same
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

    /// <summary>Game seconds after which a crate still not taken is left alone for <see cref="CrateLeftAlone"/>.</summary>
    private const double CrateGiveUp = 20.0;
    private const double CrateLeftAlone = 30.0;
    private const float TapPause = 2f;
    private const string RestartButton = "Game Over Restart";
    private const string PlayButton = "Play";

    private static readonly string[] EnemyTags = [Tag.Enemy, Tag.BigEnemy, Tag.SpeedEnemy];
    private readonly SeededRandom _random = new(seed);
    private readonly List<Entity> _found = [];
    private readonly List<Entity> _enemies = [];
    private readonly List<string> _helpful = [];
    private float _strafe = 0.7f;
    private double _nextStrafeChange;
    private float _wanderYaw;
    private bool _fireHeld;
    private double _waitingSince = -1;
    private bool _roundCounted;
    private bool _tapped;
    private Vector2 _tapAt;
    private Choice? _lastChoice;
    private Entity? _chased;
    private double _chasedSince;
    private Entity? _givenUp;
    private double _givenUpUntil;

    public ulong Seed { get; } = seed;

    /// <summary>Rounds that ended (the player died) while the bot played.</summary>
    public int RoundsEnded { get; private set; }

    /// <summary>Game time spent in rounds (dead or alive) since the last round ended, in seconds; a soak with no progress shows here.</summary>
    public double SecondsSinceRoundEnded { get; private set; }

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
        SecondsSinceRoundEnded += host.Time.DeltaTime;
        if (health.dead)
        {
            if (!_roundCounted)
            {
                RoundsEnded++;
                SecondsSinceRoundEnded = 0;
                _roundCounted = true;
            }
            Release(input);
            TapAfterPause(scene, input, now, RestartButton);
            return;
        }
        _waitingSince = -1;
        _roundCounted = false;
        float dt = host.Time.DeltaTime > 0f ? host.Time.DeltaTime : 1f / 60f;
        var eye = look.cam?.Transform.Position ?? player.Transform.Position;
        var reach = Reach.Of(scene);
        if (now >= _givenUpUntil)
        {
            _givenUp = null;
        }
        var arms = player.GetComponent<WeaponCheckerStart>();
        var gun = arms?.g2;
        int weapon = host.Prefs.GetInt(PrefKey.Weapon);
        bool pistolInHand = weapon == WeaponIndex.Pistol;
        bool launcher = weapon == WeaponIndex.Launcher;
        var enemy = launcher ? GroupTarget(scene, eye) : Nearest(scene, eye, Reach.Everywhere, EnemyTags);
        float enemyDistance = enemy is null ? float.MaxValue : Vector3.Distance(enemy.Transform.Position, eye);
        bool armed = !(pistolInHand && gun is { ammo: <= 0 });
        var crate = WeaponCrate(scene, eye, reach, pistolInHand, enemyDistance)
            ?? (enemy is not null && armed ? null : Crate(scene, eye, reach, health, gun, pistolInHand));
        Chase(crate, now);

        float forward, sideways = 0f;
        Vector3 goal;
        if (crate is null && enemy is not null)
        {
            goal = enemy.Transform.Position;
            // With the launcher it stays between a blast's reach and a little beyond, backing off when closer.
            forward = !launcher ? (enemyDistance > KeepDistance ? 1f : 0f)
                : enemyDistance > SafeDistance + 2f ? 1f : enemyDistance < SafeDistance ? -1f : 0f;
            sideways = Strafe(now);
        }
        else
        {
            goal = crate?.Transform.Position ?? Wander(eye, now);
            forward = 1f;
        }
        var inside = reach.KeepInside(eye, goal);
        bool turnedBack = inside != goal;
        if (turnedBack)
        {
            forward = 1f;
        }
        goal = inside;
        _lastChoice = new Choice(eye, health.health, weapon, gun?.ammo ?? 0, enemy, crate, goal, turnedBack);
        bool aimed = Turn(look, eye, goal, dt);
        bool shoot = enemy is not null && goal == enemy.Transform.Position && aimed && enemyDistance < FireRange
            && Ready(arms, weapon) && (!launcher || (enemyDistance >= SafeDistance && ClearAhead(scene, look, eye)));

        input.SetAxis(InputNames.Vertical, forward);
        input.SetAxis(InputNames.Horizontal, sideways);
        // A press every other frame at most: the gate needs a fresh press per shot.
        _fireHeld = shoot && !_fireHeld;
        input.SetButton(InputNames.Fire, _fireHeld);
    }

    /// <summary>What the bot saw and chose on its last frame in a round, for a log line when it is stuck.</summary>
    public string LastChoice => _lastChoice?.ToString() ?? "not in a round";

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
        return best ?? Nearest(scene, eye, Reach.Everywhere, EnemyTags);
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

    /// <summary>With the pistol in hand, the nearest weapon crate in reach when it lies nearer than the enemies and not far off.</summary>
    private Entity? WeaponCrate(Scene scene, Vector3 eye, Reach reach, bool pistolInHand, float enemyDistance)
    {
        if (!pistolInHand || Nearest(scene, eye, reach, Tag.WeaponCrate) is not { } crate)
        {
            return null;
        }
        float distance = Vector3.Distance(crate.Transform.Position, eye);
        return distance < WeaponCrateReach && distance < enemyDistance ? crate : null;
    }

    /// <summary>
    /// Of the crates in reach: ammunition when the pistol runs low, health when hurt, else the
    /// nearest one that helps now (a crate that cannot help is refused and stays, and the bot
    /// would wait at it for ever). Weapon crates come first, before this is asked.
    /// </summary>
    private Entity? Crate(Scene scene, Vector3 eye, Reach reach, PlayerHealth health, Gun2? gun, bool pistolInHand)
    {
        bool ammoHelps = pistolInHand && gun is not null && gun.ammo < gun.MaxAmmo;
        if (ammoHelps && gun!.ammo <= gun.MaxAmmo / 4 && Nearest(scene, eye, reach, Tag.AmmoBox) is { } ammo)
        {
            return ammo;
        }
        if (health.health < health.maxHealth / 2f && Nearest(scene, eye, reach, Tag.HealthBox) is { } aid)
        {
            return aid;
        }
        _helpful.Clear();
        _helpful.Add(Tag.Box);
        if (ammoHelps)
        {
            _helpful.Add(Tag.AmmoBox);
        }
        if (health.health < health.maxHealth)
        {
            _helpful.Add(Tag.HealthBox);
        }
        return Nearest(scene, eye, reach, CollectionsMarshal.AsSpan(_helpful));
    }

    /// <summary>
    /// A crate chased for <see cref="CrateGiveUp"/> seconds without being taken is one the bot
    /// cannot get at (wedged where the body does not fit, or touched while it could not help and
    /// never touched anew): it leaves that crate alone for a while and goes about the round.
    /// </summary>
    private void Chase(Entity? crate, double now)
    {
        if (crate != _chased)
        {
            (_chased, _chasedSince) = (crate, now);
        }
        else if (crate is not null && now - _chasedSince > CrateGiveUp)
        {
            (_givenUp, _givenUpUntil, _chased) = (crate, now + CrateLeftAlone, null);
        }
    }

    private Entity? Nearest(Scene scene, Vector3 from, Reach within, params ReadOnlySpan<string> tags)
    {
        Entity? best = null;
        float bestDistance = float.MaxValue;
        foreach (var tag in tags)
        {
            scene.FindAllWithTag(tag, _found);
            foreach (var entity in _found)
            {
                float d = Vector3.DistanceSquared(entity.Transform.Position, from);
                if (d < bestDistance && !entity.IsDestroyPending && within.Contains(entity.Transform.Position)
                    && entity != _givenUp)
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

    /// <summary>
    /// The part of the floor the bot walks in: everything but a margin along the edge, where it
    /// would only bump along the wall. Whatever lies in the margin it leaves alone, or it would
    /// turn back at the margin and head for it again, for ever.
    /// </summary>
    private readonly record struct Reach(Vector3 Centre, float Half)
    {
        public static Reach Everywhere => new(Vector3.Zero, float.PositiveInfinity);

        public static Reach Of(Scene scene) =>
            scene.FindWithTag(Tag.Plane) is { } floor
                ? new Reach(floor.Transform.Position, floor.Transform.LossyScale.X * 5f - EdgeMargin)
                : Everywhere;

        public bool Contains(Vector3 point) =>
            MathF.Abs(point.X - Centre.X) <= Half && MathF.Abs(point.Z - Centre.Z) <= Half;

        /// <summary>In the margin, head for the middle instead.</summary>
        public Vector3 KeepInside(Vector3 eye, Vector3 goal) =>
            Contains(eye) ? goal : new Vector3(Centre.X, goal.Y, Centre.Z);
    }

    /// <summary>One frame's decision, kept as values and put into words only when asked.</summary>
    private readonly record struct Choice(Vector3 Eye, float Health, int Weapon, int PistolAmmo, Entity? Enemy, Entity? Crate, Vector3 Goal, bool TurnedBack)
    {
        public override string ToString() =>
            $"at {Format(Eye)}, health {Health:0}, weapon {Weapon}, pistol ammo {PistolAmmo}, enemy {Describe(Enemy)}, "
            + $"crate {Describe(Crate)}, heading for {Format(Goal)}{(TurnedBack ? " (back from the edge)" : "")}";

        private static string Describe(Entity? entity) => entity is null ? "none" : $"{entity.Name} at {Format(entity.Transform.Position)}";

        private static string Format(Vector3 v) => FormattableString.Invariant($"({v.X:0.0}, {v.Y:0.0}, {v.Z:0.0})");
    }
}
