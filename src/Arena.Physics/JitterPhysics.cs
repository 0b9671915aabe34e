using Arena.Engine;
using Arena.Engine.Physics;

namespace Arena.Physics;

/// <summary>The physics backend on Jitter2: one world per scene, disposed with the scene.</summary>
public sealed class JitterPhysics : IPhysicsBackend
{
    public IPhysicsWorld CreateWorld(Scene scene) => new JitterWorld(scene.Host.Time.FixedDeltaTime, scene.Host.Log);
}
