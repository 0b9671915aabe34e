using System.Numerics;
using Arena.Engine;

namespace Arena.Game.Player;

/// <summary>
/// Shakes the camera it sits on for a moment after a blast: the jolt grows with the shakes it is
/// given and dies away within a second. It moves the camera's local position only, so the view's
/// direction stays where the player holds it.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>Furthest the camera strays at full strength, in units.</summary>
    public float maxOffset = 0.14f;

    /// <summary>Strength lost per second.</summary>
    public float decay = 1.6f;

    private Vector3 _rest;
    private bool _shaking;

    /// <summary>Current strength, 0 to 1.</summary>
    public float Strength { get; private set; }

    protected override void OnStart() => _rest = Transform.LocalPosition;

    /// <summary>Adds <paramref name="amount"/> (0 to 1) to the shake.</summary>
    public void Shake(float amount) => Strength = Math.Clamp(Strength + MathF.Max(0f, amount), 0f, 1f);

    protected override void OnUpdate()
    {
        if (Strength <= 0f)
        {
            if (_shaking)
            {
                Transform.LocalPosition = _rest;
                _shaking = false;
            }
            return;
        }
        _shaking = true;
        // Sums of unrelated sines: a jitter that looks random yet leaves the game's random numbers alone.
        float t = (float)Time.Time;
        var jitter = new Vector3(
            MathF.Sin(t * 47f) + 0.5f * MathF.Sin(t * 83f),
            MathF.Sin(t * 59f + 1.3f) + 0.5f * MathF.Sin(t * 97f),
            0.5f * MathF.Sin(t * 71f + 2.1f)) / 1.5f;
        Transform.LocalPosition = _rest + jitter * (maxOffset * Strength * Strength);
        Strength = MathF.Max(0f, Strength - decay * Time.DeltaTime);
    }
}
