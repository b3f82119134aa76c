using Velmora.Engine;

namespace Utilities;

/// <summary>
/// Switches a body between animated (bodies kinematic, colliders triggers, animator on) and ragdoll
/// (bodies simulated, colliders solid, animator off). Entry i of the body and collider arrays is one bone.
/// </summary>
public sealed class RagdollController : Component
{
    private Animator? _animator;
    private Rigidbody? _rootRigidbody;
    private Rigidbody[] _rigidbodies = Array.Empty<Rigidbody>();
    private Collider[] _colliders = Array.Empty<Collider>();

    public Rigidbody? RootRigidbody => _rootRigidbody;
    public IReadOnlyList<Rigidbody> Rigidbodies => _rigidbodies;
    public IReadOnlyList<Collider> Colliders => _colliders;

    public void Initialize()
    {
        _rigidbodies = GetComponentsInChildren<Rigidbody>(includeInactive: true);
        _colliders = GetComponentsInChildren<Collider>(includeInactive: true);
    }

    public void EnabledRagdoll(bool flag)
    {
        EachExec((rigidbody, collider) =>
        {
            rigidbody.IsKinematic = !flag;
            collider.IsTrigger = !flag;
        });

        if (_animator is not null)
        {
            _animator.Enabled = !flag;
        }
    }

    /// <summary>Calls <paramref name="func"/> with body i and collider i for every index of the body array.</summary>
    public void EachExec(Action<Rigidbody, Collider> func)
    {
        for (var i = 0; i < _rigidbodies.Length; i++)
        {
            func(_rigidbodies[i], _colliders[i]);
        }
    }
}
