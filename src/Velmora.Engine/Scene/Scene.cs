/*
 * Carries components through their lifecycle and runs their hooks. A new component goes to
 * OnComponentAdded, which wakes it if its object is active, or holds it back while a construction
 * scope is open; Awaken leads to Enable, which enters it in the hook lists and queues its Start.
 * The loop then calls the Run methods, which start queued components, run the fixed, normal and
 * late updates, and carry out queued destructions. Awakened, Live and Started on the component
 * record how far it has come and decide which step may follow. Hooks can change the scene while
 * they run, so loops that call them walk a copy or an index.
 */
namespace Velmora.Engine;

/// <summary>
/// Everything one running game holds: its objects, their component lifecycles, the clocks, the
/// random generator, the stored settings and the sequences. A scene belongs to the thread that
/// opened it; <see cref="Current"/> is that thread's scene.
/// </summary>
public sealed class Scene : IDisposable
{
    [ThreadStatic] private static Scene? _current;

    private static readonly Action<Component> InvokeUpdate = c => c.Update();
    private static readonly Action<Component> InvokeFixedUpdate = c => c.FixedUpdate();
    private static readonly Action<Component> InvokeLateUpdate = c => c.LateUpdate();

    private readonly List<GameObject> _roots = new();
    private readonly HookList _updates = new(HookFlags.Update);
    private readonly HookList _fixedUpdates = new(HookFlags.FixedUpdate);
    private readonly HookList _lateUpdates = new(HookFlags.LateUpdate);
    private readonly List<Component> _pendingStarts = new();
    private readonly List<object> _endOfFrameDestroys = new();
    private readonly List<Component> _constructed = new();
    private List<Component>? _componentScratch;
    private readonly List<IFixedStepSystem> _fixedStepSystems = new();
    private readonly Dictionary<Type, object> _services = new();
    private long _nextCreationOrder;
    private int _constructionDepth;

    public Scene(int seed = 0)
    {
        Random = new RandomGenerator(seed);
        Sequences = new SequenceScheduler(this);
        // A new scene takes over the thread at once, replacing whichever was current; objects
        // created without naming a scene go to it.
        _current = this;
    }

    /// <summary>The scene of the calling thread.</summary>
    public static Scene Current => _current ?? throw new InvalidOperationException("No scene is open on this thread.");

    public static Scene? CurrentOrNull => _current;

    public Clock Clock { get; } = new();
    public RandomGenerator Random { get; }
    public SequenceScheduler Sequences { get; }

    /// <summary>The stored settings; null until the host opens one.</summary>
    public IKeyValueStore? Store { get; set; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    public bool IsDisposed { get; private set; }

    /// <summary>Makes this the calling thread's scene.</summary>
    public void MakeCurrent() => _current = this;

    public void AddFixedStepSystem(IFixedStepSystem system) => _fixedStepSystems.Add(system);

    public void RemoveFixedStepSystem(IFixedStepSystem system) => _fixedStepSystems.Remove(system);

    /// <summary>
    /// The scene's one instance of an engine service that keeps per-scene state (screen, input,
    /// render registry ...), made on first use. Scenes side by side never share it.
    /// </summary>
    public T Service<T>() where T : class, new()
    {
        if (!_services.TryGetValue(typeof(T), out var service))
        {
            service = new T();
            _services.Add(typeof(T), service);
        }

        return (T)service;
    }

    public T? FindSystem<T>() where T : class
    {
        foreach (var system in _fixedStepSystems)
        {
            if (system is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>
    /// While the returned scope is open, new components wait with Awake and OnEnable until the scope
    /// closes, so a builder can set their fields first (the way a loaded template arrives).
    /// </summary>
    public IDisposable BeginConstruction()
    {
        // Scopes nest by count: with two open, closing the inner one brings the depth from 2 to 1
        // and wakes nothing; closing the outer one brings it to 0 and wakes what waited.
        _constructionDepth++;
        return new ConstructionScope(this);
    }

    /// <summary>First active component of type <typeparamref name="T"/>, searching the scene depth first.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var root in _roots)
        {
            if (root.GetComponentInChildren<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public T[] FindObjectsOfType<T>() where T : class
    {
        var results = new List<T>();
        foreach (var root in _roots)
        {
            root.GetComponentsInChildren(results);
        }

        return results.ToArray();
    }

    public GameObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            if (root.ActiveInHierarchy && root.Transform.FindDeep(name) is { } found && found.GameObject.ActiveInHierarchy)
            {
                return found.GameObject;
            }
        }

        return null;
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        // Hooks that run during teardown may ask for Scene.Current, so this scene is made current
        // and the earlier one put back at the end.
        var previous = _current;
        _current = this;
        // Copied because DestroyNow takes each root off the list. Systems and the store are closed
        // only afterwards, so OnDisable and OnDestroy hooks can still use them.
        foreach (var root in _roots.ToArray())
        {
            DestroyNow(root);
        }

        foreach (var system in _fixedStepSystems)
        {
            (system as IDisposable)?.Dispose();
        }

        (Store as IDisposable)?.Dispose();
        IsDisposed = true;
        _current = previous == this ? null : previous;
    }

    /// <summary>
    /// Counts up from 0 in each scene; HookList sorts by it, so per-frame hooks run in the order
    /// components were added.
    /// </summary>
    internal long NextCreationOrder() => _nextCreationOrder++;

    internal void AddRoot(GameObject gameObject)
    {
        if (!_roots.Contains(gameObject))
        {
            _roots.Add(gameObject);
        }
    }

    internal void RemoveRoot(GameObject gameObject) => _roots.Remove(gameObject);

    // ---- lifecycle -------------------------------------------------------------------------

    internal void OnComponentAdded(Component component)
    {
        if (_constructionDepth > 0)
        {
            _constructed.Add(component);
            return;
        }

        // On an inactive object nothing happens yet; OnObjectActivated wakes the component when
        // the object first becomes active.
        if (component.GameObject.ActiveInHierarchy)
        {
            Awaken(component);
        }
    }

    internal void OnObjectActivated(GameObject gameObject)
    {
        // A copy, since hooks may add components. Those go through OnComponentAdded instead, where
        // the object already counts as active.
        foreach (var component in gameObject.Components.ToArray())
        {
            if (component.IsDestroyed || !gameObject.ActiveInHierarchy)
            {
                continue;
            }

            if (!component.Awakened)
            {
                // A component from an open construction scope keeps waiting for EndConstruction;
                // one that was added earlier to an inactive object wakes now.
                if (_constructionDepth == 0 || !_constructed.Contains(component))
                {
                    Awaken(component);
                }
            }
            else if (component.Enabled && !component.Live)
            {
                Enable(component);
            }
        }
    }

    internal void OnObjectDeactivated(GameObject gameObject)
    {
        foreach (var component in gameObject.Components.ToArray())
        {
            if (component.Live)
            {
                Disable(component);
            }

            // Done for components that are not live too, as Disable itself does not stop
            // sequences.
            Sequences.StopAll(component);
        }
    }

    internal void OnStepsFixedUpdateChanged(Component component, bool steps)
    {
        if ((HookTable.For(component.GetType()) & HookFlags.FixedUpdate) == 0)
        {
            return;
        }

        if (steps)
        {
            // Rejoin, not Add: during a pass, Add would hold a newly listed component back until
            // the next one.
            _fixedUpdates.Rejoin(component);
        }
        else
        {
            _fixedUpdates.Remove(component);
        }
    }

    internal void OnComponentEnabledChanged(Component component, bool enabled)
    {
        if (enabled && !component.Live)
        {
            Enable(component);
        }
        else if (!enabled && component.Live)
        {
            Disable(component);
        }
    }

    private void EndConstruction()
    {
        if (--_constructionDepth > 0)
        {
            return;
        }

        // Emptied before any Awake runs, as Awake may open a scope of its own and fill the list
        // again.
        var built = _constructed.ToArray();
        _constructed.Clear();
        foreach (var component in built)
        {
            // Components on inactive objects leave the waiting list unwoken; being off it, they
            // can wake through OnObjectActivated later.
            if (!component.IsDestroyed && !component.Awakened && component.GameObject.ActiveInHierarchy)
            {
                Awaken(component);
            }
        }
    }

    private void Awaken(Component component)
    {
        // Set before the hook, so that an Awake which switches its object off and on does not wake
        // the component a second time.
        component.Awakened = true;
        Guard(component, static c => c.Awake());
        if (!component.IsDestroyed && component.Enabled && component.GameObject.ActiveInHierarchy)
        {
            Enable(component);
        }
    }

    private void Enable(Component component)
    {
        component.Live = true;
        PhysicsHooks.LiveChanged(component);
        var hooks = HookTable.For(component.GetType());
        if ((hooks & HookFlags.Update) != 0)
        {
            _updates.Add(component);
        }

        if ((hooks & HookFlags.FixedUpdate) != 0 && !component.FixedUpdateOff)
        {
            _fixedUpdates.Add(component);
        }

        if ((hooks & HookFlags.LateUpdate) != 0)
        {
            _lateUpdates.Add(component);
        }

        // Start runs once in a component's life. StartQueued prevents a second entry when the
        // component is disabled and enabled again before its Start, and HookList.Run skips it
        // until Started is set.
        if (!component.Started && !component.StartQueued)
        {
            component.StartQueued = true;
            _pendingStarts.Add(component);
        }

        // OnEnable comes last: if it disables the component, Disable finds it in the hook lists
        // and takes it out. Listing it afterwards would leave a disabled component running.
        Guard(component, static c => c.OnEnable());
    }

    private void Disable(Component component)
    {
        component.Live = false;
        PhysicsHooks.LiveChanged(component);
        // Remove only clears a flag, so it also works for lists the component never joined and in
        // the middle of a pass.
        _updates.Remove(component);
        _fixedUpdates.Remove(component);
        _lateUpdates.Remove(component);
        Guard(component, static c => c.OnDisable());
    }

    // ---- destruction -----------------------------------------------------------------------

    internal void DestroyAtEndOfFrame(object target) => _endOfFrameDestroys.Add(target);

    internal void DestroyNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component.Live)
        {
            Disable(component);
        }

        component.IsDestroyed = true;
        Sequences.StopAll(component);
        // OnDestroy is paired with Awake: a component that never woke, such as one on an object
        // that was never active, gets neither.
        if (component.Awakened)
        {
            Guard(component, static c => c.OnDestroy());
        }

        // Unlisted last, so during OnDestroy it is still among the object's Components, though
        // GetComponent skips it.
        component.GameObject.RemoveComponent(component);
    }

    internal void DestroyNow(GameObject gameObject)
    {
        if (gameObject.IsDestroyed)
        {
            return;
        }

        // The subtree is gathered up front and walked twice. For a parent with one child the order
        // is parent OnDisable, child OnDisable, parent OnDestroy, child OnDestroy, so
        // IsBeingDestroyed is set on the whole subtree before the first OnDestroy runs.
        var subtree = new List<GameObject>();
        Collect(gameObject, subtree);
        var components = TakeScratch();
        foreach (var member in subtree)
        {
            member.IsBeingDestroyed = true;
            components.AddRange(member.Components);
            foreach (var component in components)
            {
                if (component.Live)
                {
                    Disable(component);
                }
            }

            components.Clear();
        }

        foreach (var member in subtree)
        {
            member.IsDestroyed = true;
            components.AddRange(member.Components);
            foreach (var component in components)
            {
                component.IsDestroyed = true;
                Sequences.StopAll(component);
                if (component.Awakened)
                {
                    Guard(component, static c => c.OnDestroy());
                }
            }

            components.Clear();
        }

        _componentScratch = components;

        // Only the top object is detached; its descendants keep their place below it. The root
        // entry goes last, because OnParentChanged lists a parentless object as a root.
        gameObject.Transform.DetachFromParent();
        _roots.Remove(gameObject);
    }

    // A snapshot of an object's components, as hooks may add or remove some. Reused (a level's
    // teardown walks thousands of objects) and taken while in use, so a nested destruction gets its own.
    private List<Component> TakeScratch()
    {
        var list = _componentScratch ?? new List<Component>();
        _componentScratch = null;
        return list;
    }

    private static void Collect(GameObject gameObject, List<GameObject> into)
    {
        into.Add(gameObject);
        foreach (var child in gameObject.Transform.Children)
        {
            Collect(child.GameObject, into);
        }
    }

    // ---- the loop's phases (driven by GameLoop) ---------------------------------------------

    internal void RunPendingStarts()
    {
        // The count is read on each turn, so components queued by a Start hook are started in this
        // same call.
        for (var i = 0; i < _pendingStarts.Count; i++)
        {
            var component = _pendingStarts[i];
            // Cleared even when Start is skipped: a component disabled before its turn can then be
            // queued again by its next Enable.
            component.StartQueued = false;
            if (component.Live && !component.Started && !component.IsDestroyed)
            {
                component.Started = true;
                Guard(component, static c => c.Start());
            }
        }

        _pendingStarts.Clear();
    }

    internal void RunFixedUpdates() => _fixedUpdates.Run(InvokeFixedUpdate);

    internal void StepSystems(float deltaTime)
    {
        for (var i = 0; i < _fixedStepSystems.Count; i++)
        {
            try
            {
                _fixedStepSystems[i].FixedStep(deltaTime);
            }
            catch (Exception exception) when (exception is not ContentException)
            {
                Log.Exception(exception);
            }
        }
    }

    internal void RunUpdates() => _updates.Run(InvokeUpdate);

    internal void RunLateUpdates() => _lateUpdates.Run(InvokeLateUpdate);

    internal void RunEndOfFrameDestroys()
    {
        // Destructions requested by OnDisable or OnDestroy hooks join the end of the queue and are
        // done in this call as well.
        for (var i = 0; i < _endOfFrameDestroys.Count; i++)
        {
            switch (_endOfFrameDestroys[i])
            {
                case GameObject gameObject:
                    DestroyNow(gameObject);
                    break;
                case Component component:
                    DestroyNow(component);
                    break;
            }
        }

        _endOfFrameDestroys.Clear();
    }

    /// <summary>Runs one hook; a failure is logged and the loop goes on.</summary>
    internal static void Guard(Component component, Action<Component> hook)
    {
        // ContentException is let through to the caller and so cuts the phase short; other
        // exceptions are logged.
        try
        {
            hook(component);
        }
        catch (Exception exception) when (exception is not ContentException)
        {
            Log.Exception(exception);
        }
    }

    private sealed class ConstructionScope(Scene scene) : IDisposable
    {
        private bool _closed;

        public void Dispose()
        {
            // Disposing a scope twice must lower the depth only once, or an outer scope would end
            // too early.
            if (!_closed)
            {
                _closed = true;
                scene.EndConstruction();
            }
        }
    }
}
