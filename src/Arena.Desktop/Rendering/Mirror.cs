using System.Numerics;

namespace Arena.Desktop.Rendering;

/// <summary>
/// The engine's world has +X to the right of +Z forward; raylib's is right-handed. Mirroring X
/// (S = diag(-1, 1, 1)) maps one onto the other; S·M·S keeps triangle winding, so culling still works.
/// </summary>
internal static class Mirror
{
    private static readonly Matrix4x4 S = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 Point(Vector3 p) => new(-p.X, p.Y, p.Z);

    /// <summary>An engine local-to-world matrix (row vectors) as the column-major matrix raylib draws with.</summary>
    public static Matrix4x4 Model(Matrix4x4 engineWorld) => Matrix4x4.Transpose(S * engineWorld * S);
}
