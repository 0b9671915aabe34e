using System.Numerics;
using Arena.Engine;
using Arena.Engine.Mathematics;

namespace Arena.Game.Weapons;

/// <summary>
/// Poses a weapon's model in the player's hands: it comes up from below when the weapon is taken
/// out, and it draws back and dips when something stands closer in front of the camera than the
/// weapon is long, so the barrel never pokes into an enemy, a crate or a wall.
/// </summary>
public sealed class ViewModelPose : Component
{
    public Transform? model;

    /// <summary>The camera the weapon is seen through; the main camera when none is set.</summary>
    public Transform? eye;
    public float raiseTime = 0.22f;

    /// <summary>Room the weapon needs in front of the camera, in units.</summary>
    public float reach = 1.1f;

    /// <summary>Furthest the weapon draws back.</summary>
    public float maxPull = 0.55f;

    /// <summary>How fast it draws back and comes forward again, units per second.</summary>
    public float pullSpeed = 4f;

    private Vector3 _restPosition;
    private Quaternion _restRotation;
    private bool _hasRest;
    private float _raised;

    /// <summary>How far the weapon is drawn back right now.</summary>
    public float Pull { get; private set; }

    protected override void OnEnable()
    {
        if (model is null)
        {
            return;
        }
        if (!_hasRest)
        {
            _restPosition = model.LocalPosition;
            _restRotation = model.LocalRotation;
            _hasRest = true;
        }
        _raised = 0f;
        Pose();
    }

    protected override void OnStart() => eye ??= Scene.MainCamera?.Transform;

    protected override void OnUpdate()
    {
        _raised = MathF.Min(1f, _raised + Time.DeltaTime / raiseTime);
        float wanted = 0f;
        if (eye is not null && Physics.Raycast(eye.Position, eye.Forward, reach, out var hit))
        {
            wanted = Math.Clamp(reach - hit.Distance, 0f, maxPull);
        }
        float step = pullSpeed * Time.DeltaTime;
        Pull += Math.Clamp(wanted - Pull, -step, step);
        Pose();
    }

    private void Pose()
    {
        if (model is null || !_hasRest)
        {
            return;
        }
        float lowered = (1f - _raised) * (1f - _raised);
        float pulled = maxPull > 0f ? Pull / maxPull : 0f;
        model.LocalPosition = _restPosition + new Vector3(0f, -0.22f * lowered - 0.08f * pulled, -Pull);
        model.LocalRotation = _restRotation * Rotations.FromEuler(40f * lowered + 30f * pulled, 0f, 0f);
    }
}
