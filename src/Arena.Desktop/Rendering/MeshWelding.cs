using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Arena.Desktop.Rendering;

/// <summary>
/// Turns raylib's generated round meshes, which repeat every shared corner once per triangle,
/// into indexed meshes: software GL then shades each corner once instead of about six times,
/// which is most of the main thread's drawing cost.
/// </summary>
internal static unsafe class MeshWelding
{
    /// <summary>Returns an indexed, uploaded copy of a generated <paramref name="mesh"/> and unloads the original; indexed meshes come back as they are.</summary>
    public static Mesh Weld(Mesh mesh)
    {
        if (mesh.Indices != null || mesh.VertexCount > ushort.MaxValue)
        {
            return mesh;
        }
        var corners = new Dictionary<(Vector3, Vector3), ushort>();
        var order = new List<int>();
        var indices = new ushort[mesh.VertexCount];
        var positions = (Vector3*)mesh.Vertices;
        var normals = (Vector3*)mesh.Normals;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var key = (positions[i], normals[i]);
            if (!corners.TryGetValue(key, out ushort index))
            {
                index = (ushort)order.Count;
                corners[key] = index;
                order.Add(i);
            }
            indices[i] = index;
        }
        var welded = new Mesh(order.Count, mesh.TriangleCount);
        welded.AllocVertices();
        welded.AllocNormals();
        welded.AllocTexCoords();
        welded.AllocIndices();
        var texCoords = (Vector2*)mesh.TexCoords;
        for (int v = 0; v < order.Count; v++)
        {
            ((Vector3*)welded.Vertices)[v] = positions[order[v]];
            ((Vector3*)welded.Normals)[v] = normals[order[v]];
            ((Vector2*)welded.TexCoords)[v] = texCoords == null ? default : texCoords[order[v]];
        }
        indices.CopyTo(new Span<ushort>(welded.Indices, indices.Length));
        UploadMesh(ref welded, false);
        UnloadMesh(mesh);
        return welded;
    }
}
