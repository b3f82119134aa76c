using Velmora.Engine;

namespace Utilities;

/// <summary>Marks the moment the player first enters its trigger; stays hit from then on.</summary>
public sealed class ClearBounds : Component
{
    private const string PlayerTag = "Player";

    public CollisionEventHandlersBroadcast? _collisionEventHandlersBroadcast;

    private bool _isHitted;
    private FlagWatcher? _isHittedFlagWatcher;

    public bool IsHitted => _isHitted;

    /// <summary>True in exactly the physics step in which the player first entered.</summary>
    public bool IsHittedFlagged => _isHittedFlagWatcher?.IsFlagged ?? false;

    protected override void Awake()
    {
        if (_collisionEventHandlersBroadcast is not null)
        {
            _collisionEventHandlersBroadcast.OnTriggerEnterHandler += OnTriggerEnterHandler;
        }

        _isHittedFlagWatcher = new FlagWatcher(false, true);
    }

    protected override void FixedUpdate() => _isHittedFlagWatcher?.Watch(_isHitted);

    // Not subscribed again when re-enabled.
    protected override void OnDisable()
    {
        if (_collisionEventHandlersBroadcast is not null)
        {
            _collisionEventHandlersBroadcast.OnTriggerEnterHandler -= OnTriggerEnterHandler;
        }
    }

    private void OnTriggerEnterHandler(Collider other, Collider? self)
    {
        if (other.CompareTag(PlayerTag))
        {
            _isHitted = true;
        }
    }
}
