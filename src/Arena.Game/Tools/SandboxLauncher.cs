using System.Numerics;
using Arena.Engine;
using Arena.Engine.Input;
using Arena.Engine.Physics;

namespace Arena.Game.Tools;

/// <summary>Throws the sandbox ball at the crates each time "Jump" is pressed.</summary>
public sealed class SandboxLauncher : Component
{
    public Vector3 LaunchVelocity = new(0f, 3f, 11f);

    protected override void OnUpdate()
    {
        if (!Input.GetButtonDown(InputNames.Jump) || Entity.GetComponent<RigidBody>() is not { } body)
        {
            return;
        }
        Transform.Position = SandboxScene.BallStart;
        body.Velocity = LaunchVelocity;
        Log.Debug("Sandbox: ball thrown");
    }
}
