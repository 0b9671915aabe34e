/*
 * Compares the health with the previous frame's value, so whatever deals the damage need not call
 * it. A drop sets the strength to 1, which then scales the edge's alpha while it falls to 0 over
 * fadeTime seconds.
 */
using Arena.Engine;
using Arena.Engine.Audio;
using Arena.Engine.UI;

namespace Arena.Game.Player;

/// <summary>Flashes the screen's edges red and thuds whenever the player's health falls, however it was lost.</summary>
public sealed class DamageFlash : Component
{
    public PlayerHealth? health;
    public Image? edge;
    public AudioSource? source;
    public AudioClip? clip;
    public float fadeTime = 0.6f;
    public Color color = new(210, 20, 20, 190);

    /// <summary>
    /// NaN compares false with every number, so the first frame only records the health and cannot
    /// flash.
    /// </summary>
    private float _last = float.NaN;
    private float _strength;

    protected override void OnStart() => edge?.Entity.SetActive(false);

    protected override void OnUpdate()
    {
        if (health is null || edge is null)
        {
            return;
        }
        if (health.health < _last)
        {
            _strength = 1f;
            source?.PlayOneShot(clip);
        }
        _last = health.health;
        edge.Entity.SetActive(_strength > 0f);
        if (_strength > 0f)
        {
            edge.Color = color with { A = (byte)(color.A * _strength) };
            _strength = MathF.Max(0f, _strength - Time.DeltaTime / fadeTime);
        }
    }
}
