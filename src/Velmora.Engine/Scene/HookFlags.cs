/*
 * Works out by reflection, and caches per component type, which per-frame hooks a type overrides,
 * giving Scene the flags that decide which hook lists a component joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Velmora.Engine;

[Flags]
internal enum HookFlags
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}

/// <summary>Which per-frame hooks a component type overrides, so the loop never calls empty ones.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookFlags> Cache = new();

    public static HookFlags For(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var flags = HookFlags.None;
        if (Overrides(t, nameof(Component.Update)))
        {
            flags |= HookFlags.Update;
        }

        if (Overrides(t, nameof(Component.FixedUpdate)))
        {
            flags |= HookFlags.FixedUpdate;
        }

        if (Overrides(t, nameof(Component.LateUpdate)))
        {
            flags |= HookFlags.LateUpdate;
        }

        return flags;
    });

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must be Component's own, so a method that merely hides the hook with
        // new does not count; an override inherited from a class in between does.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
