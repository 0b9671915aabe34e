/*
 * Plays one of two death animations from a single clock, _age, which OnUpdate advances. OnStart
 * records the parts' colours, the rotation and the position, and the later poses are worked out
 * from those and the age rather than added up frame by frame. The burst flag picks Burst or Fall,
 * and both end in Go, which leaves the optional puff and destroys the entity.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Mathematics;
using Arena.Engine.Rendering;

namespace Arena.Game.Match;

/// <summary>
/// A dead enemy's body playing its death out: a white flash, then either a fall onto its back, a
/// moment lying there and a sink into the floor, or a swell and a burst into a puff.
/// </summary>
public sealed class Remains : Component
{
    public const float FlashTime = 0.1f;
    public const float FallTime = 0.45f;
    public const float LieTime = 1.4f;
    public const float SinkTime = 0.6f;
    public const float BurstTime = 0.14f;

    public bool burst;
    public Entity? puff;
    public Color flashColor = new(255, 255, 255);
    public Color puffColor = new(255, 255, 255);

    /// <summary>
    /// Runs parallel to _colors: the same index is the same part, so neither list may be reordered
    /// alone.
    /// </summary>
    private readonly List<MeshRenderer> _parts = new(EnemyFeedback.PartsCapacity);
    private readonly List<Color> _colors = new(EnemyFeedback.PartsCapacity);
    private Quaternion _standing;
    private Vector3 _feet;
    private float _age;
    private bool _flashing;

    protected override void OnStart()
    {
        EnemyFeedback.Collect(Entity, _parts);
        foreach (var part in _parts)
        {
            // The colour is saved before the flash overwrites it; OnUpdate puts it back once
            // FlashTime has passed.
            _colors.Add(part.Color);
            part.Color = flashColor;
        }
        _flashing = true;
        _standing = Transform.Rotation;
        _feet = Transform.Position;
    }

    protected override void OnUpdate()
    {
        _age += Time.DeltaTime;
        if (_flashing && _age >= FlashTime)
        {
            _flashing = false;
            for (int i = 0; i < _parts.Count; i++)
            {
                _parts[i].Color = _colors[i];
            }
        }
        if (burst)
        {
            Burst();
        }
        else
        {
            Fall();
        }
    }

    private void Burst()
    {
        float k = MathF.Min(1f, _age / BurstTime);
        // Sets the scale outright, from 1 up to 1.4; halfway, at 0.07 s, it is 1.2.
        Transform.LocalScale = new Vector3(1f + 0.4f * k);
        if (_age >= BurstTime)
        {
            Go();
        }
    }

    private void Fall()
    {
        // Clamped at 1 so the body stays flat after the fall. At 0.225 s k is 0.5 and the tilt
        // only 22.5 of the 90 degrees.
        float k = MathF.Min(1f, _age / FallTime);
        // Accelerating, as a body tips over; backwards, away from whoever shot it.
        Transform.Rotation = _standing * Rotations.FromEuler(-90f * k * k, 0f, 0f);
        // Negative until the fall and the rest are over at 1.85 s. At 2.15 s it is 0.5, which puts
        // the body 0.45 below _feet; at 2.45 s it reaches 1 and the body goes.
        float sinking = (_age - FallTime - LieTime) / SinkTime;
        if (sinking > 0f)
        {
            Transform.Position = _feet - Vector3.UnitY * (0.9f * MathF.Min(1f, sinking));
        }
        if (sinking >= 1f)
        {
            Go();
        }
    }

    private void Go()
    {
        if (puff is not null)
        {
            var copy = Scene.Spawn(puff, Transform.Position + Vector3.UnitY * 0.6f, Quaternion.Identity);
            if (copy.GetComponent<ParticleEffect>() is { } particles)
            {
                // The tint goes on the spawned copy, not on the template.
                particles.Color = puffColor;
            }
        }
        Scene.Destroy(Entity);
    }
}
