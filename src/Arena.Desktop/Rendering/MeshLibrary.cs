using System.Numerics;
using Arena.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Material = Raylib_cs.Material;

namespace Arena.Desktop.Rendering;

/// <summary>
/// Shared GPU meshes for the built-in shapes, in a fine and a coarse version (round shapes cost
/// most of the vertex work on software GL, so small ones on screen get fewer triangles), drawn
/// instanced through the lighting shader. The capsule, which raylib cannot generate, is a
/// cylinder between two spheres.
/// </summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    /// <summary>Level of detail: 0 fine, 1 coarse.</summary>
    public const int Levels = 2;

    private readonly List<Mesh> _owned = [];
    private readonly (Mesh Mesh, Matrix4x4 Offset)[][,] _parts = new (Mesh, Matrix4x4)[5][,];
    private readonly LightingShader _shader;
    private Material _material;
    private Matrix4x4[] _scratch = new Matrix4x4[64];

    public MeshLibrary(LightingShader shader)
    {
        _shader = shader;
        var cube = Own(GenMeshCube(1f, 1f, 1f));
        var plane = Own(GenMeshPlane(10f, 10f, 1, 1));
        Mesh[] sphere = [Own(GenMeshSphere(0.5f, 12, 16)), Own(GenMeshSphere(0.5f, 6, 8))];
        Mesh[] cylinder = [Own(GenMeshCylinder(0.5f, 2f, 20)), Own(GenMeshCylinder(0.5f, 2f, 8))];
        // A little shorter and thinner than the end spheres, so its rims hide inside their facets.
        Mesh[] capsuleBody = [Own(GenMeshCylinder(0.485f, 0.98f, 16)), Own(GenMeshCylinder(0.485f, 0.98f, 8))];
        // raylib's cylinders stand on their base; the engine's are centred. Offsets are raylib matrices.
        static Matrix4x4 Up(float y) => Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0f, y, 0f));
        var id = Matrix4x4.Identity;
        _parts[(int)MeshShape.Cube] = new[,] { { (cube, id) }, { (cube, id) } };
        _parts[(int)MeshShape.Plane] = new[,] { { (plane, id) }, { (plane, id) } };
        _parts[(int)MeshShape.Sphere] = new[,] { { (sphere[0], id) }, { (sphere[1], id) } };
        _parts[(int)MeshShape.Cylinder] = new[,] { { (cylinder[0], Up(-1f)) }, { (cylinder[1], Up(-1f)) } };
        _parts[(int)MeshShape.Capsule] = new[,]
        {
            { (capsuleBody[0], Up(-0.49f)), (sphere[0], Up(0.5f)), (sphere[0], Up(-0.5f)) },
            { (capsuleBody[1], Up(-0.49f)), (sphere[1], Up(0.5f)), (sphere[1], Up(-0.5f)) },
        };
        _material = LoadMaterialDefault();
        if (shader.IsValid)
        {
            _material.Shader = shader.Shader;
        }
    }

    /// <summary>Half the largest extent of a shape at scale 1.</summary>
    public static float Radius(MeshShape shape) => shape switch
    {
        MeshShape.Sphere => 0.5f,
        MeshShape.Cube => 0.87f,
        MeshShape.Plane => 7.1f,
        _ => 1.12f,
    };

    private Mesh Own(Mesh mesh)
    {
        _owned.Add(mesh);
        return mesh;
    }

    /// <summary>Draws <paramref name="shape"/> once per raylib model matrix (column-major), all in one colour.</summary>
    public void DrawInstanced(MeshShape shape, int level, List<Matrix4x4> models, Color color, bool unlit)
    {
        if (models.Count == 0)
        {
            return;
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        _shader.SetUnlit(unlit);
        var parts = _parts[(int)shape];
        for (int p = 0; p < parts.GetLength(1); p++)
        {
            var (mesh, offset) = parts[level, p];
            if (_scratch.Length < models.Count)
            {
                _scratch = new Matrix4x4[Math.Max(models.Count, _scratch.Length * 2)];
            }
            for (int i = 0; i < models.Count; i++)
            {
                _scratch[i] = offset == Matrix4x4.Identity ? models[i] : models[i] * offset;
            }
            DrawMeshInstanced(mesh, _material, _scratch, models.Count);
        }
    }

    public void Dispose()
    {
        // The material's shader belongs to LightingShader; detach it so it is not freed twice.
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        UnloadMaterial(_material);
        foreach (var mesh in _owned)
        {
            UnloadMesh(mesh);
        }
    }
}
