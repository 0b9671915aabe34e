using Arena.Engine;

namespace Arena.Game.Match;

/// <summary>Keeps a label placed in the world turned towards the main camera.</summary>
public sealed class TextRotation : Component
{
    protected override void OnUpdate()
    {
        var camera = Scene.MainCamera;
        if (camera is not null)
        {
            Transform.LookAt(camera.Transform.Position);
        }
    }
}
