using System.Numerics;
using Raylib_cs;

namespace Arena.Desktop.Rendering;

/// <summary>
/// An instance's colour rides in its raylib model matrix's bottom row (M41..M44, which is 0 0 0 1
/// for any placement): red, green, blue, and alpha plus 2 when the mesh is unlit. The lighting
/// shader reads it back and restores the row, so one instanced call can draw many colours.
/// </summary>
internal static class InstanceColor
{
    public static Matrix4x4 Pack(Matrix4x4 model, Color color, bool unlit)
    {
        model.M41 = color.R / 255f;
        model.M42 = color.G / 255f;
        model.M43 = color.B / 255f;
        model.M44 = color.A / 255f + (unlit ? 2f : 0f);
        return model;
    }

    /// <summary>A packed model matrix with a part's raylib <paramref name="offset"/> applied, keeping its colour.</summary>
    public static Matrix4x4 Offset(Matrix4x4 packed, Matrix4x4 offset)
    {
        var model = packed;
        (model.M41, model.M42, model.M43, model.M44) = (0f, 0f, 0f, 1f);
        model *= offset;
        (model.M41, model.M42, model.M43, model.M44) = (packed.M41, packed.M42, packed.M43, packed.M44);
        return model;
    }
}
