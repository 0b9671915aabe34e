using System.Numerics;
using Arena.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Arena.Desktop.Rendering;

/// <summary>
/// Shared GPU meshes for the built-in shapes, in a fine and a coarse version (round shapes cost
/// most of the vertex work on software GL, so small ones on screen get fewer triangles), drawn
/// instanced through the lighting shader. The capsule, which raylib cannot generate, is our own
/// (<see cref="CapsuleMesh"/>).
/// </summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    /// <summary>Level of detail: 0 fine, 1 coarse.</summary>
    public const int Levels = 2;

    private readonly List<Mesh> _owned = [];
    private readonly (Mesh Mesh, Matrix4x4 Offset)[][,] _parts = new (Mesh, Matrix4x4)[5][,];
    private readonly InstanceBuffer _instances = new();
    private readonly Shader _shader;
    private Matrix4x4[] _scratch = new Matrix4x4[64];

    public MeshLibrary(LightingShader shader)
    {
        var cube = Own(GenMeshCube(1f, 1f, 1f));
        var plane = Own(GenMeshPlane(10f, 10f, 1, 1));
        Mesh[] sphere = [Own(GenMeshSphere(0.5f, 12, 16)), Own(GenMeshSphere(0.5f, 6, 8))];
        Mesh[] cylinder = [Own(GenMeshCylinder(0.5f, 2f, 20)), Own(GenMeshCylinder(0.5f, 2f, 8))];
        // As the spheres are faceted: a tube a little thinner than its ends.
        Mesh[] capsule = [Own(CapsuleMesh.Generate(16, 6, 0.485f)), Own(CapsuleMesh.Generate(8, 3, 0.485f))];
        // raylib's cylinders stand on their base; the engine's are centred. Offsets are raylib matrices.
        static Matrix4x4 Up(float y) => Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0f, y, 0f));
        var id = Matrix4x4.Identity;
        _parts[(int)MeshShape.Cube] = new[,] { { (cube, id) }, { (cube, id) } };
        _parts[(int)MeshShape.Plane] = new[,] { { (plane, id) }, { (plane, id) } };
        _parts[(int)MeshShape.Sphere] = new[,] { { (sphere[0], id) }, { (sphere[1], id) } };
        _parts[(int)MeshShape.Cylinder] = new[,] { { (cylinder[0], Up(-1f)) }, { (cylinder[1], Up(-1f)) } };
        _parts[(int)MeshShape.Capsule] = new[,] { { (capsule[0], id) }, { (capsule[1], id) } };
        _shader = shader.IsValid ? shader.Shader : new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
    }

    /// <summary>Half the largest extent of a shape at scale 1.</summary>
    public static float Radius(MeshShape shape) => shape switch
    {
        MeshShape.Sphere => 0.5f,
        MeshShape.Cube => 0.87f,
        MeshShape.Plane => 7.1f,
        _ => 1.12f,
    };

    private Mesh Own(Mesh generated)
    {
        var mesh = MeshWelding.Weld(generated);
        _owned.Add(mesh);
        return mesh;
    }

    /// <summary>Draws <paramref name="shape"/> once per raylib model matrix (column-major) with its colour packed in (<see cref="InstanceColor"/>).</summary>
    public void DrawInstanced(MeshShape shape, int level, ReadOnlySpan<Matrix4x4> models)
    {
        if (models.Length == 0)
        {
            return;
        }
        var parts = _parts[(int)shape];
        for (int p = 0; p < parts.GetLength(1); p++)
        {
            var (mesh, offset) = parts[level, p];
            if (_scratch.Length < models.Length)
            {
                _scratch = new Matrix4x4[Math.Max(models.Length, _scratch.Length * 2)];
            }
            // GL reads each matrix column by column, the transpose of raylib's layout.
            if (offset == Matrix4x4.Identity)
            {
                for (int i = 0; i < models.Length; i++)
                {
                    _scratch[i] = Matrix4x4.Transpose(models[i]);
                }
            }
            else
            {
                for (int i = 0; i < models.Length; i++)
                {
                    _scratch[i] = Matrix4x4.Transpose(InstanceColor.Offset(models[i], offset));
                }
            }
            _instances.Draw(mesh, _shader, _scratch.AsSpan(0, models.Length));
        }
    }

    public void Dispose()
    {
        _instances.Dispose();
        foreach (var mesh in _owned)
        {
            UnloadMesh(mesh);
        }
    }
}
