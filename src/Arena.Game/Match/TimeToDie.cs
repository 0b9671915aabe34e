using Arena.Engine;

namespace Arena.Game.Match;

/// <summary>Destroys its entity once <see cref="time"/> seconds of its own frame ticks have passed.</summary>
public sealed class TimeToDie : Component
{
    public float time = 4f;

    protected override void OnUpdate()
    {
        time -= Time.DeltaTime;
        if (time <= 0f)
        {
            Scene.Destroy(Entity);
        }
    }
}
