using System.Numerics;
using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Game.Content;

namespace Arena.Game.Match;

/// <summary>
/// Keeps a low wall along each edge of the floor it sits on. The floor is sized only once the
/// round knows its arena, so the walls follow the floor's scale instead of being placed up front;
/// they stay the same height on every arena size.
/// </summary>
public sealed class ArenaWalls : Component
{
    public float Height = 0.5f;
    public float Thickness = 0.5f;
    public Color Color = new(70, 80, 95);

    private readonly Entity?[] _walls = new Entity?[4];
    private Vector3 _builtFor;

    protected override void OnUpdate()
    {
        var scale = Transform.LossyScale;
        if (scale != _builtFor)
        {
            _builtFor = scale;
            Build(scale);
        }
    }

    private void Build(Vector3 scale)
    {
        float halfX = scale.X * 5f;
        float halfZ = scale.Z * 5f;
        var centre = Transform.Position;
        var alongX = new Vector3(2 * halfX + 2 * Thickness, Height, Thickness);
        var alongZ = new Vector3(Thickness, Height, 2 * halfZ);
        float y = centre.Y + Height / 2f;
        Place(0, new Vector3(centre.X, y, centre.Z + halfZ + Thickness / 2f), alongX);
        Place(1, new Vector3(centre.X, y, centre.Z - halfZ - Thickness / 2f), alongX);
        Place(2, new Vector3(centre.X + halfX + Thickness / 2f, y, centre.Z), alongZ);
        Place(3, new Vector3(centre.X - halfX - Thickness / 2f, y, centre.Z), alongZ);
    }

    private void Place(int index, Vector3 position, Vector3 size)
    {
        if (_walls[index] is { } old)
        {
            Scene.Destroy(old);
        }
        var wall = Scene.CreateEntity($"Arena Wall {index + 1}");
        wall.Transform.Position = position;
        wall.AddComponent<BoxCollider>().Size = size;
        Models.Box(wall, $"Arena Wall {index + 1} Model", Vector3.Zero, size, Color);
        _walls[index] = wall;
    }
}
