using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.Engine.UI;

namespace Arena.Game.Match;

/// <summary>
/// Shows what happens to an enemy: every hit flashes it white for a moment, and when it dies its
/// body stays behind as remains that flash, then fall over (or burst) and go.
/// </summary>
public sealed class EnemyFeedback : Component
{
    public Color flashColor = new(255, 255, 255);
    public float flashTime = 0.08f;

    /// <summary>The template of the remains (a <see cref="Remains"/> that falls or bursts); without one the body goes with the enemy.</summary>
    public Entity? remains;

    /// <summary>
    /// More parts than any enemy's model has: the lists of a copy built ahead of need are filled on
    /// its first start, and never grow then.
    /// </summary>
    public const int PartsCapacity = 32;

    private readonly List<MeshRenderer> _parts = new(PartsCapacity);
    private readonly List<Color> _colors = new(PartsCapacity);
    private Enemy? _enemy;
    private float _lastHealth = float.NaN;
    private float _flashLeft;

    protected override void OnStart()
    {
        _enemy = Entity.GetComponent<Enemy>();
        Collect(Entity, _parts);
        foreach (var part in _parts)
        {
            _colors.Add(part.Color);
        }
    }

    protected override void OnUpdate()
    {
        float health = _enemy?.health ?? 0f;
        if (health < _lastHealth)
        {
            Paint(flashColor);
            _flashLeft = flashTime;
        }
        _lastHealth = health;
        if (_flashLeft > 0f)
        {
            _flashLeft -= Time.DeltaTime;
            if (_flashLeft <= 0f)
            {
                Restore();
            }
        }
    }

    /// <summary>
    /// Leaves the enemy's body behind as remains standing where it fell: every part that only shows
    /// (no collider, no canvas) moves to a copy of <see cref="remains"/> at the enemy's feet, which
    /// plays the death out. Called as the enemy dies; the rest of the enemy goes with it.
    /// </summary>
    public void LeaveRemains()
    {
        Restore();
        if (remains is null)
        {
            return;
        }
        float halfHeight = (Entity.GetComponent<CapsuleCollider>()?.Height ?? 2f) / 2f;
        var copy = Scene.Spawn(remains, Transform.Position - Transform.Up * halfHeight, Transform.Rotation);
        var children = Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (OnlyShows(child.Entity))
            {
                child.SetParent(copy.Transform, keepWorld: true);
            }
        }
        if (copy.GetComponent<Remains>() is { } play)
        {
            play.flashColor = flashColor;
            play.puffColor = _colors.Count > 0 ? _colors[0] : flashColor;
        }
    }

    private void Paint(Color color)
    {
        foreach (var part in _parts)
        {
            part.Color = color;
        }
    }

    private void Restore()
    {
        for (int i = 0; i < _parts.Count; i++)
        {
            _parts[i].Color = _colors[i];
        }
        _flashLeft = 0f;
    }

    /// <summary>The mesh renderers of <paramref name="entity"/> and everything under it.</summary>
    public static void Collect(Entity entity, List<MeshRenderer> into)
    {
        if (entity.GetComponent<MeshRenderer>() is { } mesh)
        {
            into.Add(mesh);
        }
        foreach (var child in entity.Transform.Children)
        {
            Collect(child.Entity, into);
        }
    }

    private static bool OnlyShows(Entity entity)
    {
        foreach (var component in entity.Components)
        {
            if (component is Collider or Canvas or ParticleEffect)
            {
                return false;
            }
        }
        foreach (var child in entity.Transform.Children)
        {
            if (!OnlyShows(child.Entity))
            {
                return false;
            }
        }
        return entity.GetComponentInChildren<MeshRenderer>() is not null;
    }
}
