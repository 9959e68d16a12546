using System.Numerics;

namespace Shooter.Engine;

/// <summary>Which frame a translation or rotation is expressed in.</summary>
public enum RelativeTo { Self, World }

/// <summary>
/// An entity's pose: local position, rotation and scale relative to its parent, ordered children,
/// and the world pose derived from them. Conventions are those of <see cref="Rotations"/>.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(Entity entity) => Entity = entity;

    public Entity Entity { get; }
    public string Name => Entity.Name;

    /// <summary>Bumped on every change of this transform's own local pose or parent.</summary>
    public int Version { get; private set; }

    private long _stamp;

    /// <summary>
    /// Changes whenever this transform's world pose may have changed (its own local pose, an
    /// ancestor's, or its parent). Compare with a value seen earlier to skip unchanged transforms.
    /// </summary>
    public long WorldPoseStamp
    {
        get
        {
            long max = _stamp;
            for (var t = _parent; t is not null; t = t._parent)
                if (t._stamp > max) max = t._stamp;
            return max;
        }
    }

    /// <summary>
    /// World position, rotation and scale with <see cref="WorldPoseStamp"/>, in one walk to the root (the
    /// same arithmetic as the separate properties), for code that places many transforms per frame.
    /// </summary>
    internal long GetWorldPose(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        long max = _stamp;
        var p = _localPosition;
        var r = _localRotation;
        var s = _localScale;
        for (var t = _parent; t is not null; t = t._parent)
        {
            if (t._stamp > max) max = t._stamp;
            p = Vector3.Transform(p * t._localScale, t._localRotation) + t._localPosition;
            r = t._localRotation * r;
            s *= t._localScale;
        }
        position = p;
        rotation = r;
        scale = s;
        return max;
    }

    private void Touch()
    {
        Version++;
        _stamp = Entity.World.NextPoseStamp();
    }

    // ---- hierarchy ----

    /// <summary>The parent; setting it keeps the world pose (like SetParent(value, true)).</summary>
    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, keepWorldPose: true);
    }

    private Transform? _parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public void SetParent(Entity? parent, bool keepWorldPose = true) => SetParent(parent?.Transform, keepWorldPose);

    /// <summary>Moves under <paramref name="parent"/> (null: the root), appended as its last child.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        if (parent is not null)
        {
            if (parent.Entity.World != Entity.World)
                throw new InvalidOperationException($"Cannot parent \"{Name}\" of {Entity.World} under \"{parent.Name}\" of {parent.Entity.World}.");
            if (parent == this || parent.IsChildOf(this))
                throw new InvalidOperationException($"Cannot parent \"{Name}\" under its own descendant \"{parent.Name}\".");
            if (parent.Entity.IsDestroyed)
                throw new InvalidOperationException($"Cannot parent \"{Name}\" under destroyed \"{parent.Name}\".");
        }
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (keepWorldPose)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (keepWorldPose)
        {
            var parentRot = parent?.Rotation ?? Quaternion.Identity;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(parentRot) * rot);
            _localScale = SafeDivide(scale, parentScale);
        }
        Touch();
        Entity.RefreshActiveInHierarchy();
    }

    internal void DetachFromParentForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = _parent; t is not null; t = t._parent)
            if (t == ancestor) return true;
        return false;
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < t._children.Count; i++)
            {
                if (t._children[i].Name == part)
                {
                    next = t._children[i];
                    break;
                }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Unparents every child, keeping their world poses.</summary>
    public void DetachChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent((Transform?)null, keepWorldPose: true);
    }

    // ---- local pose ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Touch();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = SafeNormalize(value);
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Touch();
        }
    }

    /// <summary>Local rotation as Euler degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = SafeNormalize(rotation);
        Touch();
    }

    // ---- world pose ----

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            var r = _localRotation;
            for (var t = _parent; t is not null; t = t._parent) r = t._localRotation * r;
            return r;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>World scale as the product of the local scales (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var t = _parent; t is not null; t = t._parent) s *= t._localScale;
            return s;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Rotations.FromTo(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Rotations.FromTo(Vector3.UnitY, value);
    }

    /// <summary>Local-to-world matrix in System.Numerics' row-vector convention (v' = v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return _parent is null ? m : m * _parent.LocalToWorld;
        }
    }

    // ---- conversions ----

    /// <summary>A point in this transform's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent is null ? world : _parent.InverseTransformPoint(world);
        return SafeDivide(Vector3.Transform(p - _localPosition, Quaternion.Conjugate(_localRotation)), _localScale);
    }

    /// <summary>A direction to world space: rotation only, length kept.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Conjugate(Rotation));

    /// <summary>A vector to world space: rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 local)
    {
        var v = Vector3.Transform(local * _localScale, _localRotation);
        return _parent is null ? v : _parent.TransformVector(v);
    }

    public Vector3 InverseTransformVector(Vector3 world)
    {
        var v = _parent is null ? world : _parent.InverseTransformVector(world);
        return SafeDivide(Vector3.Transform(v, Quaternion.Conjugate(_localRotation)), _localScale);
    }

    // ---- motion ----

    public void Translate(Vector3 offset, RelativeTo space = RelativeTo.Self) =>
        Position += space == RelativeTo.Self ? TransformDirection(offset) : offset;

    /// <summary>Rotates by Euler degrees, in local axes (Self) or world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, RelativeTo space = RelativeTo.Self)
    {
        var q = Rotations.Euler(eulerDegrees);
        if (space == RelativeTo.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, RelativeTo space = RelativeTo.Self)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        if (space == RelativeTo.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Rotates about a world axis through a world point, moving the position too.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns forward towards a world point, keeping up as close to <paramref name="up"/> as possible.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, up);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public void LookAt(Transform target, Vector3 up) => LookAt(target.Position, up);

    // An all-zero quaternion (a field never set) means "no rotation", not NaN everywhere below.
    private static Quaternion SafeNormalize(Quaternion q) =>
        q.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q);

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);

    public override string ToString() => $"{Name} {Position}";
}
