using Arena.Engine;
using Arena.Engine.Audio;
using Arena.Game.Match;

namespace Arena.Game.Weapons;

/// <summary>
/// Tells the player that a shot landed: the marker round the crosshair shows for a moment and a
/// tick sounds whenever one of the player's bullets, rays or blasts hurts an enemy.
/// </summary>
public sealed class HitMarker : Component
{
    public Entity? marker;
    public AudioSource? source;
    public AudioClip? clip;
    public float showTime = 0.25f;

    private float _left;

    /// <summary>Hits landed this round.</summary>
    public int Hits { get; private set; }

    protected override void OnStart() => marker?.SetActive(false);

    protected override void OnUpdate()
    {
        if (_left <= 0f)
        {
            return;
        }
        _left -= Time.DeltaTime;
        if (_left <= 0f)
        {
            marker?.SetActive(false);
        }
    }

    public void Show()
    {
        Hits++;
        _left = showTime;
        marker?.SetActive(true);
        source?.PlayOneShot(clip);
    }

    /// <summary>Shows the player's marker, if the scene has one.</summary>
    public static void Report(Scene scene) => scene.FindWithTag(Tag.Player)?.GetComponent<HitMarker>()?.Show();
}
