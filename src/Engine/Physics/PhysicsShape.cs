using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Shooter.Engine.Physics;

/// <summary>
/// One collider as the physics world sees it: geometry, layer, trigger flag and its pose inside the body
/// that carries it. It becomes one Jitter shape (or one per triangle for meshes) while enabled and attached.
/// A query-only shape has no body and is not in Jitter's tree: it keeps its own world pose, which its owner
/// brings up to date before a query, and only queries (and the contact check of moving bodies) see it.
/// </summary>
internal sealed class PhysicsShape
{
    private readonly List<RigidBodyShape> _jitterShapes = new(1);
    private ShapeDesc _desc;
    private bool _enabled = true;
    private bool _isTrigger;
    private int _layer;
    private int _group;
    private bool _queryOnly;

    internal PhysicsShape(PhysicsWorld world, int id, ShapeDesc desc, object? owner)
    {
        World = world;
        Id = id;
        _desc = desc;
        Owner = owner;
    }

    public PhysicsWorld World { get; }

    /// <summary>Creation order inside the world; queries report in this order so every peer sees the same one.</summary>
    public int Id { get; }

    /// <summary>The component this shape stands for (a collider or a character mover).</summary>
    public object? Owner { get; }

    public PhysicsBody? Body { get; private set; }

    /// <summary>Moving shapes with the same non-zero group never touch each other (one rigged model, one vehicle).</summary>
    public int Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group = value;
            World.OnShapeFilterChanged(this);
        }
    }

    public bool IsRemoved { get; private set; }

    // A list, not an interface, so the per-query loops over it enumerate without allocating.
    internal List<RigidBodyShape> JitterShapes => _jitterShapes;

    public ShapeDesc Desc
    {
        get => _desc;
        set
        {
            if (_desc == value) return;
            _desc = value;
            Rebuild();
        }
    }

    /// <summary>World scale of the collider's entity; sizes are multiplied by it.</summary>
    public Vector3 Scale { get; private set; } = Vector3.One;

    /// <summary>Pose of the collider's entity in its body's entity frame.</summary>
    public Vector3 LocalPosition { get; private set; }

    public Quaternion LocalRotation { get; private set; } = Quaternion.Identity;

    public int Layer
    {
        get => _layer;
        set
        {
            PhysicsLayers.CheckLayer(value);
            if (_layer == value) return;
            _layer = value;
            World.OnShapeFilterChanged(this);
        }
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World.OnShapeTriggerChanged(this);
            Body?.OnShapesChanged();
        }
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Rebuild();
        }
    }

    /// <summary>
    /// Kept out of the simulation: no body, no tree node, no trigger notifications. Rays, overlaps and the
    /// character sweeps still find it at <see cref="QueryPosition"/>; moving bodies get a collision notification.
    /// </summary>
    public bool QueryOnly
    {
        get => _queryOnly;
        set
        {
            if (_queryOnly == value) return;
            if (value && Body is not null)
                throw new InvalidOperationException($"Detach {this} from its body before making it query-only.");
            Detach();
            _queryOnly = value;
            Build();
        }
    }

    /// <summary>World pose of a query-only shape's frame (its collider's entity); sizes already carry the scale.</summary>
    public JVector QueryPosition { get; private set; }

    public JQuaternion QueryOrientation { get; private set; } = JQuaternion.Identity;

    /// <summary>World bounds of a query-only shape at its current pose.</summary>
    public Jitter2.LinearMath.JBoundingBox QueryBounds { get; private set; }

    /// <summary>Places a query-only shape; scale changes rebuild it.</summary>
    public void SetQueryPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        rotation = rotation.LengthSquared() > 0 ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        QueryPosition = position;
        QueryOrientation = rotation;
        if (scale != Scale)
        {
            // Rebuild() computes the bounds from the new pose.
            Scale = scale;
            Rebuild();
            return;
        }
        UpdateQueryBounds();
    }

    private void UpdateQueryBounds()
    {
        if (_jitterShapes.Count == 0) return;
        var position = QueryPosition;
        var orientation = QueryOrientation;
        _jitterShapes[0].CalculateBoundingBox(orientation, position, out var box);
        for (var i = 1; i < _jitterShapes.Count; i++)
        {
            _jitterShapes[i].CalculateBoundingBox(orientation, position, out var more);
            box = new Jitter2.LinearMath.JBoundingBox(JVector.Min(box.Min, more.Min), JVector.Max(box.Max, more.Max));
        }
        QueryBounds = box;
    }

    /// <summary>Enabled, attached and not removed: present in the world's tree.</summary>
    public bool IsLive => _jitterShapes.Count > 0;

    public void SetLocalPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (position == LocalPosition && rotation == LocalRotation && scale == Scale) return;
        LocalPosition = position;
        LocalRotation = rotation;
        Scale = scale;
        Rebuild();
    }

    internal void AttachTo(PhysicsBody? body)
    {
        if (Body == body) return;
        if (body is not null && _queryOnly)
            throw new InvalidOperationException($"{this} is query-only and cannot join {body}.");
        Detach();
        Body = body;
        Build();
    }

    internal void Remove()
    {
        if (IsRemoved) return;
        Detach();
        Body = null;
        IsRemoved = true;
        World.OnShapeRemoved(this);
    }

    internal void Rebuild()
    {
        if (Body is null && !_queryOnly) return;
        Detach();
        Build();
    }

    private void Detach()
    {
        if (_jitterShapes.Count == 0) return;
        if (_queryOnly)
        {
            _jitterShapes.Clear();
            World.RemoveQueryOnly(this);
            return;
        }
        var body = Body!;
        foreach (var s in _jitterShapes)
        {
            body.Jitter.RemoveShape(s, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
            World.Unregister(s);
        }
        _jitterShapes.Clear();
        body.OnShapesChanged();
    }

    private void Build()
    {
        if (_queryOnly)
        {
            if (!_enabled || IsRemoved) return;
            CreateJitterShapes(Vector3.Zero);
            UpdateQueryBounds();
            World.AddQueryOnly(this);
            return;
        }
        if (Body is null || !_enabled || IsRemoved) return;
        CreateJitterShapes(Body.CenterOfMass);
        foreach (var s in _jitterShapes)
        {
            World.Register(s, this);
            Body.Jitter.AddShape(s, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        }
        Body.OnShapesChanged();
    }

    private void CreateJitterShapes(Vector3 centerOfMass)
    {
        var scale = Vector3.Abs(Scale);
        const float min = 1e-4f;
        if (_desc.Kind == ShapeKind.Mesh)
        {
            if (_desc.Mesh is not { } mesh) return;
            var verts = new JVector[mesh.Vertices.Length];
            for (var i = 0; i < verts.Length; i++)
            {
                var v = LocalPosition + Vector3.Transform(mesh.Vertices[i] * Scale, LocalRotation) - centerOfMass;
                verts[i] = v;
            }
            var triangles = new TriangleMesh(verts, mesh.Indices, true);
            var count = triangles.Indices.Length;
            for (var i = 0; i < count; i++) _jitterShapes.Add(new OwnedTriangle(this, triangles, i));
            return;
        }

        var translation = LocalPosition + Vector3.Transform(_desc.Center * Scale, LocalRotation) - centerOfMass;
        var plain = translation.LengthSquared() < 1e-12f && Quaternion.Dot(LocalRotation, Quaternion.Identity) is > 0.999999f or < -0.999999f;
        RigidBodyShape shape;
        switch (_desc.Kind)
        {
            case ShapeKind.Box:
            {
                var size = Vector3.Max(_desc.Size * scale, new Vector3(min));
                shape = plain ? new OwnedBox(this, size) : new BoxShape(size);
                break;
            }
            case ShapeKind.Sphere:
            {
                var r = MathF.Max(_desc.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), min);
                shape = plain ? new OwnedSphere(this, r) : new SphereShape(r);
                break;
            }
            default:
            {
                var r = MathF.Max(_desc.Radius * MathF.Max(scale.X, scale.Z), min);
                var length = MathF.Max(_desc.Height * scale.Y - 2 * r, 0f);
                if (length < min)
                    shape = plain ? new OwnedSphere(this, r) : new SphereShape(r);
                else
                    shape = plain ? new OwnedCapsule(this, r, length) : new CapsuleShape(r, length);
                break;
            }
        }
        if (!plain)
            shape = new OwnedTransformed(this, shape, translation, JMatrix.CreateFromQuaternion(LocalRotation));
        _jitterShapes.Add(shape);
    }

    public override string ToString() => $"shape #{Id} {_desc.Kind} layer {Layer}{(IsTrigger ? " trigger" : "")}{(_queryOnly ? " query-only" : "")} of {Owner}";
}
