using System.Numerics;
using Arena.Engine;
using Arena.Engine.Mathematics;
using Arena.Engine.Rendering;

namespace Arena.Game.Content;

/// <summary>
/// The three seasonal showpieces, each a group of coloured parts that fits a box of the given
/// size: a wrapped gift, a painted egg and a carved pumpkin. The menu shows them large; points
/// crates wear them during their event.
/// </summary>
public static class SeasonalLooks
{
    /// <summary>A red box tied with gold ribbon on every side, a bow on top.</summary>
    public static Entity Gift(Entity parent, float size)
    {
        var gift = Models.Group(parent, "Gift", Vector3.Zero);
        var box = size * 0.86f;
        Models.Part(gift, "Wrapping", MeshShape.Cube, new Vector3(0f, -size * 0.07f, 0f), new Vector3(box), new Color(200, 30, 44));
        var gold = new Color(246, 196, 60);
        float through = box + 0.02f * size, ribbon = size * 0.16f;
        Models.Part(gift, "Ribbon", MeshShape.Cube, new Vector3(0f, -size * 0.07f, 0f), new Vector3(ribbon, through, through), gold);
        Models.Part(gift, "Ribbon", MeshShape.Cube, new Vector3(0f, -size * 0.07f, 0f), new Vector3(through, through, ribbon), gold);
        float top = box / 2f - size * 0.07f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Models.Part(gift, "Bow", MeshShape.Sphere, new Vector3(side * size * 0.14f, top + size * 0.08f, 0f), new Vector3(size * 0.26f, size * 0.14f, size * 0.12f), gold)
                .Transform.LocalRotation = Rotations.FromEuler(0f, 0f, -25f * side);
        }
        Models.Part(gift, "Knot", MeshShape.Sphere, new Vector3(0f, top + size * 0.05f, 0f), new Vector3(size * 0.12f), new Color(226, 170, 40));
        return gift;
    }

    /// <summary>A tall pastel egg with two painted bands and a row of dots between them.</summary>
    public static Entity Egg(Entity parent, float size)
    {
        var egg = Models.Group(parent, "Egg", Vector3.Zero);
        float width = size * 0.7f, height = size;
        Models.Part(egg, "Shell", MeshShape.Sphere, Vector3.Zero, new Vector3(width, height, width), new Color(150, 206, 240));
        // Each band is a flat ring as wide as the shell at its height, so it sits on the surface.
        foreach (var (y, color) in (ReadOnlySpan<(float, Color)>)[(0.16f, new Color(246, 132, 178)), (-0.16f, new Color(250, 216, 90))])
        {
            float across = width * MathF.Sqrt(1f - 4f * y * y) * 1.02f;
            Models.Part(egg, "Band", MeshShape.Cylinder, new Vector3(0f, y * height, 0f), new Vector3(across, size * 0.04f, across), color);
        }
        for (int i = 0; i < 6; i++)
        {
            float angle = i * MathF.PI / 3f;
            var at = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * (width * 0.5f);
            Models.Part(egg, "Dot", MeshShape.Sphere, at, new Vector3(size * 0.09f), new Color(150, 110, 220));
        }
        return egg;
    }

    /// <summary>A ribbed orange pumpkin with a stem and a glowing carved face turned to the front.</summary>
    public static Entity Pumpkin(Entity parent, float size)
    {
        var pumpkin = Models.Group(parent, "Pumpkin", Vector3.Zero);
        float height = size * 0.72f;
        var orange = new Color(236, 118, 24);
        Models.Part(pumpkin, "Core", MeshShape.Sphere, Vector3.Zero, new Vector3(size * 0.8f, height, size * 0.8f), orange);
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.PI / 4f;
            var at = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * (size * 0.2f);
            Models.Part(pumpkin, "Rib", MeshShape.Sphere, at, new Vector3(size * 0.56f, height * 0.96f, size * 0.56f), i % 2 == 0 ? orange : new Color(214, 98, 16))
                .Transform.LocalRotation = Rotations.FromEuler(0f, angle * Rotations.Rad2Deg, 0f);
        }
        Models.Part(pumpkin, "Stem", MeshShape.Cylinder, new Vector3(0f, height / 2f + size * 0.06f, 0f), new Vector3(size * 0.1f, size * 0.08f, size * 0.1f), new Color(84, 110, 40));
        // The face is cut into the side that looks along +Z, the way the showpiece faces the viewer.
        var glow = new Color(255, 214, 80);
        float front = size * 0.47f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Models.Glow(pumpkin, "Eye", MeshShape.Cube, new Vector3(side * size * 0.15f, height * 0.12f, front), new Vector3(size * 0.13f, size * 0.13f, size * 0.04f), glow)
                .Transform.LocalRotation = Rotations.FromEuler(0f, 0f, 45f);
        }
        Models.Glow(pumpkin, "Mouth", MeshShape.Cube, new Vector3(0f, -height * 0.16f, front - size * 0.02f), new Vector3(size * 0.36f, size * 0.08f, size * 0.04f), glow);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Models.Part(pumpkin, "Tooth", MeshShape.Cube, new Vector3(side * size * 0.08f, -height * 0.1f, front), new Vector3(size * 0.06f, size * 0.06f, size * 0.05f), orange);
        }
        return pumpkin;
    }
}
