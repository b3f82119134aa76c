using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Velmora.Engine;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest switched-on rigid body on its object
/// or above it (all colliders of that subtree form the body's compound); without one it is a static collider.
/// A trigger reports overlaps instead of colliding.
/// </summary>
public abstract class Collider : Component
{
    private static int _nextId;

    private bool _isTrigger;
    private Vector3 _center;
    private PhysicsMaterial _material = PhysicsMaterial.Default;

    internal int Id { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>The body whose compound holds this collider's shape while it is enabled.</summary>
    internal PhysicsBody? Body { get; private set; }

    private PhysicsWorld? World { get; set; }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>The surface's friction and bounciness; a change applies to contacts already touching too.</summary>
    public PhysicsMaterial Material
    {
        get => _material;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_material != value)
            {
                _material = value;
                Body?.RefreshContactMaterials();
            }
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Rigidbody ?? FindRigidbody();

    /// <summary>The world-space box around the shape.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The point on or in the shape nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 position);

    /// <summary>
    /// The shape in the collider's own frame (scale applied, centred on the origin) and the rotation of
    /// its primitive axes within that frame. <paramref name="skin"/> grows solid shapes so that resting
    /// bodies touch at their surfaces despite the solver's allowed overlap.
    /// </summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, float skin, out Quaternion axisRotation);

    protected internal override void OnEnable() => Attach();

    protected internal override void OnDisable() => Detach();

    /// <summary>Size or flags changed: the owning body rebuilds its compound before the next step.</summary>
    protected void ShapeChanged() => Body?.MarkShapesDirty();

    internal void Reattach()
    {
        if (Body is null)
        {
            return;
        }

        Detach();
        Attach();
    }

    private void Attach()
    {
        World ??= PhysicsWorld.For(GameObject.Scene);
        var rigidbody = FindRigidbody();
        if (rigidbody is null && AwaitsRigidbody())
        {
            // Its rigid body starts later in this construction and takes it over then: a static body
            // made now would be thrown away at once (thousands of them while a level is built).
            World.AwaitBody(this);
            return;
        }

        Body = rigidbody?.Body ?? World.CreateStaticBody(Transform);
        Body.AddCollider(this);
    }

    /// <summary>Attaches a collider that waited for its rigid body (see <see cref="Attach"/>), if it still has none.</summary>
    internal void AttachIfWaiting()
    {
        if (Body is null && Live && IsActiveAndEnabled)
        {
            Body = FindRigidbody()?.Body ?? World!.CreateStaticBody(Transform);
            Body.AddCollider(this);
        }
    }

    // The nearest rigid body up the hierarchy is enabled but has not started yet.
    private bool AwaitsRigidbody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Rigidbody>() is { Enabled: true } rigidbody)
            {
                return rigidbody.Body is null && !rigidbody.Live && rigidbody.IsActiveAndEnabled;
            }
        }

        return false;
    }

    private void Detach()
    {
        var body = Body;
        if (body is null)
        {
            return;
        }

        Body = null;
        body.RemoveCollider(this);
        if (body.Rigidbody is null)
        {
            body.Destroy();
        }
    }

    // A switched-off rigid body carries nothing: its colliders go to the next one up.
    internal Rigidbody? FindRigidbody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Rigidbody>() is { Enabled: true } rigidbody)
            {
                return rigidbody.Body is not null ? rigidbody : null;
            }
        }

        return null;
    }

    /// <summary>Largest absolute component of the object's world scale.</summary>
    protected float MaxScale()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        return MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }
}
