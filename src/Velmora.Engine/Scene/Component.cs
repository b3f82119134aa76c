using System.Collections;

namespace Velmora.Engine;

/// <summary>
/// Behaviour attached to a scene object. The scene calls the hooks that a derived class overrides:
/// Awake when it first becomes active, OnEnable/OnDisable as it turns on and off, Start before its
/// first update, then Update per frame, FixedUpdate per physics step and LateUpdate after the frame's
/// updates, and OnDestroy when it goes.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool IsDestroyed { get; internal set; }
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (!IsDestroyed && _gameObject is not null && Awakened && GameObject.ActiveInHierarchy)
            {
                GameObject.Scene.OnComponentEnabledChanged(this, value);
            }
        }
    }

    /// <summary>
    /// Whether the loop calls <see cref="FixedUpdate"/> (on by default). A component with nothing to
    /// step for a while turns it off, so thousands of idle ones cost the step nothing; turned on again
    /// during the physics step's pass of updates, it runs in that pass if it comes later in the order.
    /// </summary>
    protected bool StepsFixedUpdate
    {
        get => !FixedUpdateOff;
        set
        {
            if (value == StepsFixedUpdate)
            {
                return;
            }

            FixedUpdateOff = !value;
            if (Live)
            {
                GameObject.Scene.OnStepsFixedUpdateChanged(this, value);
            }
        }
    }

    internal bool FixedUpdateOff { get; private set; }
    internal long CreationOrder { get; private set; }
    internal bool Awakened { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal bool Live { get; set; }
    internal HookFlags ActiveHooks { get; set; }
    internal HookFlags ListedHooks { get; set; }

    /// <summary>Where a render registry list holds this component, or -1 (see <see cref="RegisteredList{T}"/>).</summary>
    internal int RegistrySlot { get; set; } = -1;

    /// <summary>The physics notifications this component's type overrides, looked up once (physics asks per contact).</summary>
    internal PhysicsHooks.Hook? PhysicsHookMask { get; set; }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Starts a sequence owned by this component; it runs at once up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator routine) => GameObject.Scene.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => GameObject.Scene.Sequences.StopAll(this);

    public override string ToString() => _gameObject is null ? GetType().Name : $"{Name} ({GetType().Name})";

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    /// <summary>During the IK pass of an animator on this object, once per layer that has one: set IK goals here.</summary>
    protected internal virtual void OnAnimatorIK(int layerIndex)
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>A collision of a collider on this object with another collider began.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>Another collider began to overlap a trigger on this object, or this object's collider a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Once per physics step while the trigger overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>A joint on this object was torn apart by a force (or torque) above its limit.</summary>
    protected internal virtual void OnJointBreak(float breakForce)
    {
    }

    internal void Attach(GameObject gameObject, long creationOrder)
    {
        _gameObject = gameObject;
        CreationOrder = creationOrder;
    }
}
