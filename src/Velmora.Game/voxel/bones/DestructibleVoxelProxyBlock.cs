using Velmora.Engine;

namespace MeshVoxelization;

/// <summary>A solid piece that rides on its bone while the bone is whole and drops off as a physics body when it is destroyed.</summary>
public class DestructibleVoxelProxyBlock : Component
{
    private Rigidbody? _rigidbody;
    private Collider? _collider;

    public Rigidbody? Rigidbody => _rigidbody;
    public Collider? Collider => _collider;

    internal void Prepare(Rigidbody rigidbody, Collider collider)
    {
        _rigidbody = rigidbody;
        _collider = collider;
    }

    public void Initialize() => SetPhysics(false);

    /// <summary>True: a dynamic solid body with gravity; false: a kinematic trigger without gravity.</summary>
    public void SetPhysics(bool flag)
    {
        if (_rigidbody is not null)
        {
            _rigidbody.UseGravity = flag;
            _rigidbody.IsKinematic = !flag;
        }

        if (_collider is not null)
        {
            _collider.IsTrigger = !flag;
        }
    }

    public void Break(Transform? newParent)
    {
        SetPhysics(true);
        Transform.SetParent(newParent, worldPositionStays: true);
    }
}
