using System.Numerics;
using Raylib_cs;

namespace Arena.Desktop.Rendering;

/// <summary>
/// One GL buffer holding the instance matrices of an instanced draw, written over in place for each
/// draw and grown by doubling, never shrunk. raylib's own instanced draw copies the matrices, makes
/// a buffer, and deletes both again on every call; the software GL driver's allocations for those
/// buffers, of sizes that follow the instance counts, kept the C heap's free space growing minute
/// after minute. The draw itself is laid out as raylib lays it out: four vec4 columns per matrix,
/// advanced once per instance, at the shader's model-matrix location.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private const int ColumnsPerMatrix = 4;

    private uint _id;
    private int _capacity;

    /// <summary>Draws <paramref name="mesh"/> once per matrix of <paramref name="columns"/> (GL column order) with <paramref name="shader"/>.</summary>
    public void Draw(Mesh mesh, Shader shader, ReadOnlySpan<Matrix4x4> columns)
    {
        Reserve(columns.Length);
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        Rlgl.EnableShader(shader.Id);
        SetMatrix(shader, ShaderLocationIndex.MatrixView, view);
        SetMatrix(shader, ShaderLocationIndex.MatrixProjection, projection);
        SetMatrix(shader, ShaderLocationIndex.MatrixMvp, Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), view), projection));
        Rlgl.EnableVertexArray(mesh.VaoId);
        fixed (Matrix4x4* data = columns)
        {
            Rlgl.UpdateVertexBuffer(_id, data, columns.Length * sizeof(Matrix4x4), 0);
        }
        int location = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        if (location != -1)
        {
            for (uint c = 0; c < ColumnsPerMatrix; c++)
            {
                uint attribute = (uint)location + c;
                Rlgl.EnableVertexAttribute(attribute);
                Rlgl.SetVertexAttribute(attribute, 4, Rlgl.FLOAT, false, sizeof(Matrix4x4), (int)c * sizeof(Vector4));
                Rlgl.SetVertexAttributeDivisor(attribute, 1);
            }
        }
        if (mesh.Indices != null)
        {
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, columns.Length);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, columns.Length);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    private void Reserve(int matrices)
    {
        if (matrices <= _capacity)
        {
            return;
        }
        if (_id != 0)
        {
            Rlgl.UnloadVertexBuffer(_id);
        }
        _capacity = Math.Max(matrices, Math.Max(64, _capacity * 2));
        _id = Rlgl.LoadVertexBuffer(null, _capacity * sizeof(Matrix4x4), true);
    }

    private static void SetMatrix(Shader shader, ShaderLocationIndex slot, Matrix4x4 value)
    {
        int location = shader.Locs[(int)slot];
        if (location != -1)
        {
            Rlgl.SetUniformMatrix(location, value);
        }
    }

    public void Dispose()
    {
        if (_id != 0)
        {
            Rlgl.UnloadVertexBuffer(_id);
            _id = 0;
        }
    }
}
