/*
 * Finds out by reflection which physics notifications a component type overrides, and delivers
 * each notification only to components whose type does. The answer is a bit mask, kept per type in
 * a shared dictionary and again on each component, so reflection stays off the per-contact path.
 * Delivery first collects the matching components into a per-thread list, then calls those still
 * active at their turn. The pair filter in PhysicsWorld uses the same masks to turn away trigger
 * pairs nobody listens to, and compares the change counter with the value it last saw to know when
 * its keys are out of date.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Velmora.Engine;

/// <summary>
/// Calls the physics notifications on the components of one object, only on the types that override
/// them, each guarded so that a failing handler is logged and the others still run.
/// </summary>
internal static class PhysicsHooks
{
    /// <summary>
    /// One bit per notification, so a mask can be tested against several at once: Triggers is 4 + 8
    /// + 16 = 28, and a type overriding only OnTriggerStay (8) matches it because 8 &amp; 28 is not
    /// zero.
    /// </summary>
    [Flags]
    public enum Hook
    {
        None = 0,
        CollisionEnter = 1,
        CollisionExit = 2,
        TriggerEnter = 4,
        TriggerStay = 8,
        TriggerExit = 16,
        JointBreak = 32,
        Collision = CollisionEnter | CollisionExit,
        Triggers = TriggerEnter | TriggerStay | TriggerExit,
    }

    private static readonly ConcurrentDictionary<Type, Hook> Overrides = new();

    private static int _triggerListenerChanges;

    /// <summary>Counts components that handle trigger notifications going live or not, so the pair filter's keys know to look again.</summary>
    public static int TriggerListenerChanges => Volatile.Read(ref _triggerListenerChanges);

    /// <summary>Called as a component goes live or stops being live.</summary>
    public static void LiveChanged(Component component)
    {
        // Collision and joint handlers do not count: the filter keys record only trigger
        // listeners, and each change makes the world rebuild its keys before the next step.
        if ((MaskOf(component) & Hook.Triggers) != 0)
        {
            Interlocked.Increment(ref _triggerListenerChanges);
        }
    }

    /// <summary>
    /// One list per thread, reused so that a notification allocates nothing once the list has
    /// grown.
    /// </summary>
    [ThreadStatic] private static List<Component>? _scratch;

    /// <summary>Whether any live component of the object overrides one of <paramref name="hooks"/>.</summary>
    public static bool Wants(GameObject gameObject, Hook hooks)
    {
        if (gameObject.IsDestroyed || !gameObject.ActiveInHierarchy)
        {
            return false;
        }

        // Indexed: a foreach over the read-only list would box its enumerator on every contact.
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            // The mask test comes first, so components without a matching handler cost no activity
            // check.
            if ((MaskOf(component) & hooks) != 0 && component.IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Pass a single flag: whatever is not CollisionEnter is delivered as an exit.
    /// </summary>
    public static void Collision(GameObject gameObject, Hook hook, Collision collision)
    {
        var components = Collect(gameObject, hook);
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            // Collect looks only at masks, so this is where disabled components drop out,
            // including those an earlier handler has just switched off.
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (hook == Hook.CollisionEnter)
                {
                    component.OnCollisionEnter(collision);
                }
                else
                {
                    component.OnCollisionExit(collision);
                }
            }
            catch (Exception exception) when (exception is not ContentException)
            {
                // A ContentException is not caught: it leaves the loop, and the components after
                // it are not called.
                Log.Exception(exception);
            }
        }

        // Lets go of the components, which the thread's list would otherwise keep alive until its
        // next use.
        components.Clear();
    }

    public static void Trigger(GameObject gameObject, Hook hook, Collider other)
    {
        var components = Collect(gameObject, hook);
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (hook)
                {
                    case Hook.TriggerEnter:
                        component.OnTriggerEnter(other);
                        break;
                    case Hook.TriggerStay:
                        component.OnTriggerStay(other);
                        break;
                    default:
                        component.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception exception) when (exception is not ContentException)
            {
                Log.Exception(exception);
            }
        }

        components.Clear();
    }

    public static void JointBreak(GameObject gameObject, float breakForce)
    {
        var components = Collect(gameObject, Hook.JointBreak);
        for (var i = 0; i < components.Count; i++)
        {
            if (!components[i].IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                components[i].OnJointBreak(breakForce);
            }
            catch (Exception exception) when (exception is not ContentException)
            {
                Log.Exception(exception);
            }
        }

        components.Clear();
    }

    // A copy, so handlers may add or destroy components while the notification runs.
    private static List<Component> Collect(GameObject gameObject, Hook hook)
    {
        var scratch = _scratch ??= new List<Component>();
        // Needed although callers clear the list at the end: an exception that escapes a handler
        // skips that.
        scratch.Clear();
        if (gameObject.IsDestroyed || !gameObject.ActiveInHierarchy)
        {
            return scratch;
        }

        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if ((MaskOf(component) & hook) != 0)
            {
                scratch.Add(component);
            }
        }

        return scratch;
    }

    /// <summary>
    /// The type lookup runs once per component; a mask of None is cached too, since only null means
    /// not yet asked.
    /// </summary>
    private static Hook MaskOf(Component component) => component.PhysicsHookMask ??= For(component.GetType());

    private static Hook For(Type type) => Overrides.GetOrAdd(type, static t =>
    {
        var hooks = Hook.None;
        if (Overridden(t, nameof(Component.OnCollisionEnter), typeof(Collision))) hooks |= Hook.CollisionEnter;
        if (Overridden(t, nameof(Component.OnCollisionExit), typeof(Collision))) hooks |= Hook.CollisionExit;
        if (Overridden(t, nameof(Component.OnTriggerEnter), typeof(Collider))) hooks |= Hook.TriggerEnter;
        if (Overridden(t, nameof(Component.OnTriggerStay), typeof(Collider))) hooks |= Hook.TriggerStay;
        if (Overridden(t, nameof(Component.OnTriggerExit), typeof(Collider))) hooks |= Hook.TriggerExit;
        if (Overridden(t, nameof(Component.OnJointBreak), typeof(float))) hooks |= Hook.JointBreak;
        return hooks;
    });

    private static bool Overridden(Type type, string name, Type parameter)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [parameter]);
        // An override inherited from an intermediate class counts too, since the declaring type is
        // then that class and not Component.
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
