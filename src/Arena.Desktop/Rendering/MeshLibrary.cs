using System.Numerics;
using Arena.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Arena.Desktop.Rendering;

/// <summary>
/// One shared GPU mesh per built-in shape, drawn through the lighting shader with a colour per
/// draw. Shapes raylib has no generator for (the capsule) are made of several parts.
/// </summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    private readonly Mesh _cube, _sphere, _cylinder, _capsuleBody, _plane;
    private readonly (Mesh Mesh, Matrix4x4 Offset)[][] _parts;
    private readonly LightingShader _shader;
    private Material _material;

    public MeshLibrary(LightingShader shader)
    {
        _shader = shader;
        _cube = GenMeshCube(1f, 1f, 1f);
        _sphere = GenMeshSphere(0.5f, 12, 16);
        _cylinder = GenMeshCylinder(0.5f, 2f, 16);
        // A little shorter than the gap between the end spheres, so its caps hide inside them.
        _capsuleBody = GenMeshCylinder(0.5f, 0.98f, 16);
        _plane = GenMeshPlane(10f, 10f, 1, 1);
        // raylib's cylinders stand on their base; the engine's are centred. Offsets are raylib matrices.
        static Matrix4x4 Up(float y) => Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0f, y, 0f));
        _parts = new (Mesh, Matrix4x4)[5][];
        _parts[(int)MeshShape.Cube] = [(_cube, Matrix4x4.Identity)];
        _parts[(int)MeshShape.Sphere] = [(_sphere, Matrix4x4.Identity)];
        _parts[(int)MeshShape.Cylinder] = [(_cylinder, Up(-1f))];
        _parts[(int)MeshShape.Capsule] = [(_capsuleBody, Up(-0.49f)), (_sphere, Up(0.5f)), (_sphere, Up(-0.5f))];
        _parts[(int)MeshShape.Plane] = [(_plane, Matrix4x4.Identity)];
        _material = LoadMaterialDefault();
        if (shader.IsValid)
        {
            _material.Shader = shader.Shader;
        }
    }

    /// <summary>Draws <paramref name="shape"/> with a raylib model matrix (column-major) in one colour.</summary>
    public void Draw(MeshShape shape, Matrix4x4 model, Color color, bool unlit)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        _shader.SetUnlit(unlit);
        foreach (var (mesh, offset) in _parts[(int)shape])
        {
            DrawMesh(mesh, _material, offset == Matrix4x4.Identity ? model : model * offset);
        }
    }

    public void Dispose()
    {
        // The material's shader belongs to LightingShader; detach it so it is not freed twice.
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        UnloadMaterial(_material);
        foreach (var mesh in new[] { _cube, _sphere, _cylinder, _capsuleBody, _plane })
        {
            UnloadMesh(mesh);
        }
    }
}
