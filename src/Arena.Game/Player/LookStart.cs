using System.Numerics;
using Arena.Engine;
using Arena.Engine.Storage;
using Arena.Game.Match;

namespace Arena.Game.Player;

/// <summary>Where every look component starts: the camera's angles as the engine reports them, and the stored look speeds.</summary>
internal readonly record struct LookStart(Vector3 Angles, float SpeedX, float SpeedY)
{
    public static LookStart Read(Transform? camera, IPreferenceStore prefs) => new(
        camera?.EulerAngles ?? Vector3.Zero,
        prefs.GetFloat(PrefKey.RotationXSpeed),
        prefs.GetFloat(PrefKey.RotationYSpeed));
}
