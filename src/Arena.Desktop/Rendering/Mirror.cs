using System.Numerics;

namespace Arena.Desktop.Rendering;

/// <summary>
/// The engine's world has +X to the right of +Z forward; raylib's is right-handed. Mirroring X
/// (S = diag(-1, 1, 1)) maps one onto the other; S·M·S keeps triangle winding, so culling still works.
/// </summary>
internal static class Mirror
{
    public static Vector3 Point(Vector3 p) => new(-p.X, p.Y, p.Z);

    /// <summary>An engine local-to-world matrix (row vectors) as the column-major matrix raylib draws with.</summary>
    public static Matrix4x4 Model(Matrix4x4 engineWorld)
    {
        // S·M·S negates the first row and the first column, their shared corner twice: a few sign
        // flips instead of two full products, for every mesh drawn.
        var m = engineWorld;
        (m.M12, m.M13, m.M14) = (-m.M12, -m.M13, -m.M14);
        (m.M21, m.M31, m.M41) = (-m.M21, -m.M31, -m.M41);
        return Matrix4x4.Transpose(m);
    }
}
