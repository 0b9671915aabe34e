using System.Numerics;
using Arena.Engine.Mathematics;
using Arena.Engine.UI;

namespace Arena.Engine;

/// <summary>
/// Position, rotation and scale of an entity, relative to its parent. World values are computed
/// from the chain of parents when first read after a change, and kept until this transform or an
/// ancestor changes again: the renderer reads every mesh's world matrix each frame, and most do
/// not move between frames.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld;
    private Quaternion _worldRotation;
    private Vector3 _worldScale;
    // The Version the world values above were computed at; none yet.
    private int _worldVersion = -1;

    internal Transform(Entity entity) => Entity = entity;

    /// <summary>The entity this transform belongs to.</summary>
    public Entity Entity { get; }

    /// <summary>The parent transform, or null at the root.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>Child transforms in the order they were attached.</summary>
    public ListView<Transform> Children => new(_children);

    /// <summary>
    /// Makes room for <paramref name="count"/> children, so that taking them in later grows nothing;
    /// a template's copies are made with as much room as the template has.
    /// </summary>
    public void MakeRoomForChildren(int count) => _children.EnsureCapacity(count);

    internal int ChildRoom => _children.Capacity;

    /// <summary>Grows on every change to this transform or one of its ancestors' placement; the physics
    /// facade uses it to notice teleports.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Touch(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    /// <summary>Local Euler angles in degrees, read back in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    /// <summary>World-space position.</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                Matrix4x4.Invert(Parent.LocalToWorld, out var inverse);
                LocalPosition = Vector3.Transform(value, inverse);
            }
        }
    }

    /// <summary>World-space rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Fresh()._worldRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World Euler angles in degrees, read back in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>The accumulated scale of this transform and all its parents (ignores skew).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Fresh()._worldScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Matrix from this transform's local space to world space (row-vector convention).</summary>
    public Matrix4x4 LocalToWorld => Fresh()._localToWorld;

    /// <summary>Moves by <paramref name="delta"/> measured along this transform's own axes.</summary>
    public void TranslateLocal(Vector3 delta) => Position += Vector3.Transform(delta, Rotation);

    /// <summary>Moves by <paramref name="delta"/> in world space.</summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Turns so that the forward axis points at <paramref name="target"/>, world up kept up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Turns so that the forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var direction = target - Position;
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = Rotations.LookRotation(direction, up);
        }
    }

    /// <summary>Maps a point from local to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>Attaches to a new parent. With <paramref name="keepWorld"/> the world placement is kept.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent)
        {
            return;
        }
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("A transform cannot become its own descendant.");
            }
        }
        bool laidOut = Entity.IsLive && LaidOut.Includes(Entity);
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (laidOut || (Entity.IsLive && LaidOut.Includes(Entity)))
        {
            Entity.Scene.Ui.Invalidate();
        }
        if (keepWorld)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = SafeDivide(scale, parentScale);
        }
        Touch();
    }

    /// <summary>Lets every child go, each keeping its local placement.</summary>
    internal void DetachChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            _children[i].SetParent(null, keepWorld: false);
        }
    }

    /// <summary>Finds a direct or deeper child entity by name.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in _children)
        {
            if (child.Entity.Name == name)
            {
                return child;
            }
            var deeper = child.Find(name);
            if (deeper is not null)
            {
                return deeper;
            }
        }
        return null;
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        Touch();
    }

    // Touch bumps the Version of every descendant too, so a change anywhere up the chain shows here.
    private Transform Fresh()
    {
        if (_worldVersion != Version)
        {
            var local = Matrix4x4.CreateScale(_localScale)
                * Matrix4x4.CreateFromQuaternion(_localRotation)
                * Matrix4x4.CreateTranslation(_localPosition);
            if (Parent is null)
            {
                (_localToWorld, _worldRotation, _worldScale) = (local, _localRotation, _localScale);
            }
            else
            {
                var parent = Parent.Fresh();
                _localToWorld = local * parent._localToWorld;
                _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
                _worldScale = parent._worldScale * _localScale;
            }
            _worldVersion = Version;
        }
        return this;
    }

    private void Touch()
    {
        Version++;
        foreach (var child in _children)
        {
            child.Touch();
        }
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);
}
