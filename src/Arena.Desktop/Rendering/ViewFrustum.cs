using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Arena.Desktop.Rendering;

/// <summary>
/// The six planes of one view, in raylib space, so that meshes wholly outside it are never sent
/// to the GL: on a software renderer every vertex costs, seen or not.
/// </summary>
internal sealed class ViewFrustum
{
    private readonly Plane[] _planes = new Plane[6];

    /// <summary>Takes the view of <paramref name="view"/> through a picture <paramref name="aspect"/> times as wide as high.</summary>
    public void Set(Camera3D view, float aspect, float near, float far)
    {
        var look = Matrix4x4.CreateLookAt(view.Position, view.Target, view.Up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(view.FovY * DEG2RAD, MathF.Max(aspect, 0.01f), near, far);
        var m = look * projection;
        // Row vectors: clip = v · m, so each plane is the last column plus or minus another one.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // System.Numerics puts depth in 0..w, so the near plane is z itself.
        Vector4[] sides = [w + x, w - x, w + y, w - y, z, w - z];
        for (int i = 0; i < sides.Length; i++)
        {
            _planes[i] = Plane.Normalize(new Plane(sides[i]));
        }
    }

    /// <summary>Whether any part of the sphere around <paramref name="center"/> may show.</summary>
    public bool Sees(Vector3 center, float radius)
    {
        foreach (var plane in _planes)
        {
            if (Plane.DotCoordinate(plane, center) < -radius)
            {
                return false;
            }
        }
        return true;
    }
}
