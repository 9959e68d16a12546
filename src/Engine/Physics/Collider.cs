using System.Numerics;

namespace Shooter.Engine.Physics;

/// <summary>
/// Base of the collider components. A collider belongs to the nearest enabled rigid body on its entity or
/// a parent and moves with it; without one it is static and follows its entity's transform when that moves.
/// The entity's layer and tag are what queries and notifications report. Sizes are scaled by the
/// entity's world scale. A <see cref="QueryOnly"/> collider stays out of the simulation and is found only by
/// queries, at its entity's pose when the query runs.
/// </summary>
public abstract class Collider : Component, IQueryPoseOwner
{
    private bool _queryOnly;
    private bool _isTrigger;
    private Vector3 _center;
    private PhysicsScene? _scene;
    private PhysicsBody? _ownBody;
    private RigidBody? _attached;
    private long _seenStamp = -1;
    private Transform? _root;
    private Vector3 _seenPosition;
    private Quaternion _seenRotation;

    internal PhysicsShape? Shape { get; private set; }

    /// <summary>A trigger reports enter and exit but nothing collides with it; rays pass through unless asked.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            if (Shape is not null) Shape.IsTrigger = value;
        }
    }

    /// <summary>
    /// Only for queries: rays, sphere overlaps and character movers find it where its entity is at the time
    /// of the query, and a moving rigid body that sweeps into it gets a collision enter (without being
    /// stopped), but it takes no part in the simulation: no body, no push, no trigger notifications, and it
    /// never joins a rigid body. For many shapes that follow animated bones (hit boxes), whose every move
    /// would otherwise cost the simulation a tree update each step.
    /// </summary>
    public bool QueryOnly
    {
        get => _queryOnly;
        set
        {
            if (_queryOnly == value) return;
            _queryOnly = value;
            if (Shape is null) return;
            if (value)
            {
                DetachFromBodies();
                Shape.QueryOnly = true;
                _seenStamp = -1;
                RefreshQueryPose();
            }
            else
            {
                Shape.QueryOnly = false;
                if (Shape.Enabled) Reattach();
            }
        }
    }

    /// <summary>Centre of the shape in the entity's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            OnGeometryChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public RigidBody? AttachedRigidBody => _attached;

    internal abstract ShapeDesc Describe();

    /// <summary>Call after changing a size field: the shape is rebuilt at once.</summary>
    protected void OnGeometryChanged()
    {
        if (Shape is not null) Shape.Desc = Describe();
    }

    protected override void OnEnable()
    {
        _scene ??= PhysicsScene.Of(World);
        if (Shape is null)
        {
            Shape = _scene.Simulation.CreateShape(Describe(), this);
            Shape.Layer = Entity.Layer;
            Shape.IsTrigger = _isTrigger;
            Shape.QueryOnly = _queryOnly;
            _scene.Add(this);
        }
        Shape.Enabled = true;
        if (_queryOnly)
        {
            _seenStamp = -1;
            RefreshQueryPose();
            return;
        }
        Reattach();
    }

    protected override void OnDisable()
    {
        if (Shape is not null) Shape.Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (Shape is null || _scene is null) return;
        _scene.Remove(this);
        _scene.Simulation.RemoveShape(Shape);
        if (_ownBody is not null) _scene.Simulation.RemoveBody(_ownBody);
        _ownBody = null;
        _attached = null;
        Shape = null;
    }

    /// <summary>Joins the nearest enabled rigid body, or a static body of its own when there is none.</summary>
    internal void Reattach()
    {
        if (Shape is null || _scene is null || IsDestroyed || _queryOnly) return;
        var rb = PhysicsScene.FindBody(Entity);
        if (rb?.Body is { } body)
        {
            if (Shape.Body is { } current && current != body) current.RemoveShape(Shape);
            if (_ownBody is not null)
            {
                _scene.Simulation.RemoveBody(_ownBody);
                _ownBody = null;
            }
            _attached = rb;
            _root = Transform.Root;
            Shape.Group = PhysicsScene.GroupOf(Entity);
            UpdateAttachedPose(rb);
            body.AddShape(Shape);
            return;
        }

        _attached = null;
        if (Shape.Body is { } previous && previous != _ownBody) previous.RemoveShape(Shape);
        _ownBody ??= _scene.Simulation.CreateBody(BodyMotion.Static, this);
        _root = Transform.Root;
        Shape.Group = PhysicsScene.GroupOf(Entity);
        var t = Transform;
        Shape.SetLocalPose(Vector3.Zero, Quaternion.Identity, t.LossyScale);
        _seenPosition = t.Position;
        _seenRotation = t.Rotation;
        _seenStamp = t.WorldPoseStamp;
        _ownBody.SetPose(_seenPosition, _seenRotation);
        _ownBody.AddShape(Shape);
    }

    /// <summary>Before each step: the entity's layer, and the pose when a static collider's entity moved.</summary>
    internal void SyncToPhysics()
    {
        if (Shape is null || !Shape.Enabled) return;
        var layer = Entity.Layer;
        if (layer != Shape.Layer) Shape.Layer = layer;
        // Query-only shapes are placed when a query needs them, not every step.
        if (_queryOnly) return;
        var t = Transform;
        var stamp = t.WorldPoseStamp;
        if (stamp == _seenStamp) return;
        _seenStamp = stamp;
        var root = t.Root;
        if (root != _root)
        {
            // Re-parented (a rider attached to a vehicle seat): join the group of its new body hierarchy.
            _root = root;
            Shape.Group = PhysicsScene.GroupOf(Entity);
        }
        if (_ownBody is not null)
        {
            var position = t.Position;
            var rotation = t.Rotation;
            if (position != _seenPosition || rotation != _seenRotation)
            {
                _seenPosition = position;
                _seenRotation = rotation;
                _ownBody.SetPose(position, rotation);
            }
            var scale = t.LossyScale;
            if (scale != Shape.Scale) Shape.SetLocalPose(Vector3.Zero, Quaternion.Identity, scale);
        }
        else if (_attached is not null)
        {
            UpdateAttachedPose(_attached);
        }
    }

    /// <summary>A query-only shape takes its entity's world pose, when that moved since the last time.</summary>
    void IQueryPoseOwner.RefreshQueryPose() => RefreshQueryPose();

    private void RefreshQueryPose()
    {
        if (Shape is not { QueryOnly: true, Enabled: true } || IsDestroyed) return;
        var stamp = Transform.GetWorldPose(out var position, out var rotation, out var scale);
        if (stamp == _seenStamp) return;
        _seenStamp = stamp;
        Shape.SetQueryPose(position, rotation, scale);
    }

    // Leaves the rigid body or own static body it was on (becoming query-only).
    private void DetachFromBodies()
    {
        if (Shape is null || _scene is null) return;
        Shape.Body?.RemoveShape(Shape);
        if (_ownBody is not null) _scene.Simulation.RemoveBody(_ownBody);
        _ownBody = null;
        _attached = null;
    }

    /// <summary>
    /// Pose relative to the body's entity, composed from the local transforms in between, so it stays exact
    /// (and the shape is not rebuilt) while the whole body moves.
    /// </summary>
    private void UpdateAttachedPose(RigidBody rb)
    {
        var bodyTransform = rb.Transform;
        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        var scale = Vector3.One;
        var t = Transform;
        for (; t is not null && t != bodyTransform; t = t.Parent)
        {
            position = t.LocalPosition + Vector3.Transform(position * t.LocalScale, t.LocalRotation);
            rotation = t.LocalRotation * rotation;
            scale *= t.LocalScale;
        }
        var bodyScale = bodyTransform.LossyScale;
        Shape!.SetLocalPose(position * bodyScale, rotation, scale * bodyScale);
    }

    /// <summary>Called by a rigid body that goes away, so its colliders fall back to static bodies or a parent's body.</summary>
    internal void OnBodyRemoved()
    {
        _attached = null;
        Reattach();
    }
}
