using Velmora.Engine;

namespace Utilities;

/// <summary>
/// Sits beside a collider and re-raises its collisions and trigger contacts as events, each with this
/// collider as the second argument, so a listener elsewhere can hear several colliders and tell them apart.
/// </summary>
public sealed class CollisionEventHandlersBroadcast : Component
{
    private Collider? _collider;

    public Collider? TargetCollider => _collider;

    public event Action<Collision, Collider?>? OnCollisionEnterHandler;

    /// <summary>Can be subscribed to; lasting collisions are not relayed, so it is never raised.</summary>
    public event Action<Collision, Collider?>? OnCollisionStayHandler;

    public event Action<Collision, Collider?>? OnCollisionExitHandler;
    public event Action<Collider, Collider?>? OnTriggerEnterHandler;
    public event Action<Collider, Collider?>? OnTriggerStayHandler;
    public event Action<Collider, Collider?>? OnTriggerExitHandler;

    /// <summary>Looks up the collider on this object; owners that need it early call this themselves.</summary>
    public void Initialize() => _collider = GetComponent<Collider>();

    protected override void Awake() => Initialize();

    protected override void OnCollisionEnter(Collision collision) => OnCollisionEnterHandler?.Invoke(collision, _collider);

    protected override void OnCollisionExit(Collision collision) => OnCollisionExitHandler?.Invoke(collision, _collider);

    protected override void OnTriggerEnter(Collider other) => OnTriggerEnterHandler?.Invoke(other, _collider);

    protected override void OnTriggerStay(Collider other) => OnTriggerStayHandler?.Invoke(other, _collider);

    protected override void OnTriggerExit(Collider other) => OnTriggerExitHandler?.Invoke(other, _collider);
}
