/*
 * Keeps an object's components and active state in step with the scene that runs their hooks. A
 * new object lists itself as a root; OnParentChanged moves it in or out of that list and
 * recomputes its active state. An added component is handed to the scene to be woken, while
 * SetActive sends a change down the tree through RefreshActiveInHierarchy, which tells the scene
 * about each object that flipped. Destruction is only requested here: Destroy queues it,
 * DestroyImmediate has it done at once, and the scene does the work in both cases.
 */
namespace Velmora.Engine;

/// <summary>A named object in the scene: a transform, a list of components, a tag, a layer and an active flag.</summary>
public sealed class GameObject
{
    public const string UntaggedTag = "Untagged";

    private readonly List<Component> _components = new();
    /// <summary>
    /// Shared by the objects of all scenes, and scenes may run on different threads, so it is
    /// raised with Interlocked and read with Volatile.
    /// </summary>
    private static int _layerChanges;
    private bool _activeSelf = true;
    private int _layer;

    public GameObject(string name = "GameObject")
        : this(name, Scene.Current)
    {
    }

    public GameObject(string name, Transform? parent)
        : this(name, Scene.Current)
    {
        if (parent is not null)
        {
            Transform.SetParent(parent, false);
        }
    }

    internal GameObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        // Set directly rather than through RefreshActiveInHierarchy: a new object has no parent
        // and no components, so there is nobody to notify.
        ActiveInHierarchy = true;
        scene.AddRoot(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = UntaggedTag;

    /// <summary>Physics layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer != value)
            {
                _layer = value;
                Interlocked.Increment(ref _layerChanges);
            }
        }
    }

    /// <summary>Counts layer changes of every object, so what sorts colliders by layer knows to look again.</summary>
    internal static int LayerChanges => Volatile.Read(ref _layerChanges);

    public Transform Transform { get; }
    public Scene Scene { get; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// True once this object's destruction has begun. <see cref="IsDestroyed"/> turns true object by
    /// object while the OnDestroy hooks run; this is already true for everything going in the same
    /// destruction, so a hook can tell a neighbour that goes with it from one that stays.
    /// </summary>
    public bool IsBeingDestroyed { get; internal set; }
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"'{type.Name}' is not a concrete component type.", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }

        // The order matters: OnComponentAdded reads component.GameObject and may run Awake and
        // OnEnable before it returns, so the component must be attached and listed by then. A
        // caller that has to set fields before Awake needs an open construction scope.
        component.Attach(this, Scene.NextCreationOrder());
        _components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            // A destroyed component can still be in the list, for example while its own OnDestroy
            // runs, so the flag is checked too.
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    /// <summary>
    /// Appends to the caller's list without clearing it, which lets GetComponentsInChildren gather
    /// a whole subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>This object's component, else the first in its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object has no active descendants, so the whole subtree can be skipped here.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            if (child.GameObject.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>This object's component, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object and does not look at active flags, unlike the searches downwards.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys the object, its children and their components at the end of the frame.</summary>
    public static void Destroy(GameObject? gameObject)
    {
        if (gameObject is not null && !gameObject.IsDestroyed)
        {
            // Queuing the same object twice does no harm: the scene's DestroyNow returns at once
            // when IsDestroyed is set.
            gameObject.Scene.DestroyAtEndOfFrame(gameObject);
        }
    }

    /// <summary>Removes the component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is not null && !component.IsDestroyed)
        {
            component.GameObject.Scene.DestroyAtEndOfFrame(component);
        }
    }

    public static void DestroyImmediate(GameObject? gameObject)
    {
        if (gameObject is not null && !gameObject.IsDestroyed)
        {
            gameObject.Scene.DestroyNow(gameObject);
        }
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component is not null && !component.IsDestroyed)
        {
            component.GameObject.Scene.DestroyNow(component);
        }
    }

    public override string ToString() => Name;

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void OnParentChanged()
    {
        if (Transform.Parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            Scene.RemoveRoot(this);
        }

        // The old and the new parent may differ in active state, so it is worked out again after a
        // move.
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        // A root counts as having an active parent. With its own flag on under a switched-off
        // parent, an object is inactive; turning the parent on makes it active, while a child
        // whose own flag is off stays off.
        var active = _activeSelf && !IsDestroyed && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
        if (active == ActiveInHierarchy)
        {
            return;
        }

        // Stored before any hook runs, so hooks see the new state and a nested call compares
        // against it.
        ActiveInHierarchy = active;
        if (active)
        {
            // Parents wake before children, the way an activated tree reads top-down.
            Scene.OnObjectActivated(this);
            // Copied because hooks may change the children. Each child reads its parent's present
            // state, so if a hook has switched this object off again meanwhile, the children stay
            // off.
            foreach (var child in Transform.Children.ToArray())
            {
                child.GameObject.RefreshActiveInHierarchy();
            }
        }
        else
        {
            // Children go first here, the reverse of waking, so a child's OnDisable runs before
            // those of its parent.
            foreach (var child in Transform.Children.ToArray())
            {
                child.GameObject.RefreshActiveInHierarchy();
            }

            Scene.OnObjectDeactivated(this);
        }
    }
}
