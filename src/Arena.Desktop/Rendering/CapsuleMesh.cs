using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Arena.Desktop.Rendering;

/// <summary>
/// The capsule as one indexed mesh of the outline a tube between two spheres shows: each end the
/// part of a sphere of radius 0.5 (centred 0.5 above or below the middle) that lies outside the
/// tube, the tube a little thinner (as the spheres' facets would hide its rims), and nothing inside.
/// A tube and two whole spheres drawn as three meshes cost software GL about twice the corners for
/// the same picture.
/// </summary>
internal static unsafe class CapsuleMesh
{
    private const float SphereRadius = 0.5f;
    private const float Centre = 0.5f;

    /// <param name="slices">Corners round the axis, as the sphere it replaces has.</param>
    /// <param name="bands">Rings from a pole to the sphere's equator.</param>
    /// <param name="tubeRadius">The tube's radius, at most <see cref="SphereRadius"/>.</param>
    public static Mesh Generate(int slices, int bands, float tubeRadius)
    {
        // Where a sphere's surface meets the tube, below its equator (above, for the lower end).
        float meet = MathF.Acos(Math.Clamp(tubeRadius / SphereRadius, 0f, 1f));
        float tubeEnd = Centre - SphereRadius * MathF.Sin(meet);
        var top = new List<Row>();
        for (int k = 0; k <= bands; k++)
        {
            top.Add(SphereRow(MathF.PI / 2f * (1f - (float)k / bands), Centre));
        }
        top.Add(SphereRow(-meet, Centre));
        Row[] tube = [new Row(tubeEnd, tubeRadius, Vector2.UnitX), new Row(-tubeEnd, tubeRadius, Vector2.UnitX)];
        var bottom = top.Select(r => r with { Y = -r.Y, Normal = r.Normal with { Y = -r.Normal.Y } }).Reverse().ToList();

        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        foreach (var group in (List<Row>[])[top, [.. tube], bottom])
        {
            int above = -1;
            foreach (var row in group)
            {
                int first = positions.Count;
                int count = row.Radius <= 0f ? 1 : slices;
                for (int i = 0; i < count; i++)
                {
                    float angle = 2f * MathF.PI * i / slices;
                    var (sin, cos) = MathF.SinCos(angle);
                    positions.Add(new Vector3(row.Radius * cos, row.Y, row.Radius * sin));
                    normals.Add(Vector3.Normalize(new Vector3(row.Normal.X * cos, row.Normal.Y, row.Normal.X * sin)));
                }
                if (above >= 0)
                {
                    Band(indices, above, first - above, first, count, slices);
                }
                above = first;
            }
        }

        var mesh = new Mesh(positions.Count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        for (int v = 0; v < positions.Count; v++)
        {
            ((Vector3*)mesh.Vertices)[v] = positions[v];
            ((Vector3*)mesh.Normals)[v] = normals[v];
            ((Vector2*)mesh.TexCoords)[v] = default;
        }
        indices.ToArray().CopyTo(new Span<ushort>(mesh.Indices, indices.Count));
        UploadMesh(ref mesh, false);
        return mesh;
    }

    // A ring of the sphere centred at centre, at latitude (radians, 0 at the equator).
    private static Row SphereRow(float latitude, float centre)
    {
        var (sin, cos) = MathF.SinCos(latitude);
        return new Row(centre + SphereRadius * sin, SphereRadius * cos, new Vector2(cos, sin));
    }

    // Triangles between a ring and the one below it, counter-clockwise seen from outside; a ring of
    // one corner is a pole.
    private static void Band(List<ushort> indices, int upper, int upperCount, int lower, int lowerCount, int slices)
    {
        for (int i = 0; i < slices; i++)
        {
            int j = (i + 1) % slices;
            ushort a = (ushort)(upper + (upperCount == 1 ? 0 : i)), b = (ushort)(upper + (upperCount == 1 ? 0 : j));
            ushort c = (ushort)(lower + (lowerCount == 1 ? 0 : j)), d = (ushort)(lower + (lowerCount == 1 ? 0 : i));
            if (upperCount != 1)
            {
                indices.AddRange([a, b, c]);
            }
            if (lowerCount != 1)
            {
                indices.AddRange([a, c, d]);
            }
        }
    }

    /// <summary>One ring: its height, radius, and the outward normal in the plane through the axis (X out, Y up).</summary>
    private readonly record struct Row(float Y, float Radius, Vector2 Normal);
}
