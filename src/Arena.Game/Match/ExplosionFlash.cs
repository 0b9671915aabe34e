using System.Numerics;
using Arena.Engine;
using Arena.Engine.Rendering;
using Arena.Game.Player;

namespace Arena.Game.Match;

/// <summary>
/// The flash of an explosion: a fireball that swells and fades within a fraction of a second, and a
/// jolt of the player's camera that is the stronger the nearer the blast.
/// </summary>
public sealed class ExplosionFlash : Component
{
    public MeshRenderer? fireball;
    public float duration = 0.25f;
    public float startSize = 1.2f;
    public float endSize = 4.5f;

    /// <summary>Camera shake right at the blast, 0 to 1; it falls to nothing at <see cref="shakeRange"/>.</summary>
    public float shake = 0.9f;
    public float shakeRange = 30f;

    private Color _color;
    private float _age;

    protected override void OnCreate()
    {
        if (fireball is not null)
        {
            _color = fireball.Color;
            fireball.Transform.LocalScale = new Vector3(startSize);
        }
        if (Scene.MainCamera is { } camera && camera.Entity.GetComponent<CameraShake>() is { } shaker)
        {
            float distance = Vector3.Distance(camera.Transform.Position, Transform.Position);
            shaker.Shake(shake * MathF.Max(0f, 1f - distance / shakeRange));
        }
    }

    protected override void OnUpdate()
    {
        if (fireball is null || !fireball.Entity.ActiveSelf)
        {
            return;
        }
        _age += Time.DeltaTime;
        float k = _age / duration;
        if (k >= 1f)
        {
            fireball.Entity.SetActive(false);
            return;
        }
        float eased = 1f - (1f - k) * (1f - k);
        fireball.Transform.LocalScale = new Vector3(startSize + (endSize - startSize) * eased);
        fireball.Color = _color with { A = (byte)(_color.A * (1f - k) * (1f - k)) };
    }
}
