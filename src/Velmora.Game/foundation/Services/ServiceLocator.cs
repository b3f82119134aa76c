using Velmora.Engine;

namespace Utilities;

/// <summary>
/// Registry of shared objects keyed by the type they are registered under. The map outlives the
/// scene component (which is only a handle), so registrations survive a scene reload until cleared.
/// </summary>
public sealed class ServiceLocator : SingletonComponent<ServiceLocator>
{
    // Per thread rather than per process: the game runs on one thread, and tests run scenes
    // side by side on several.
    [ThreadStatic] private static Dictionary<Type, object>? _dictionary;

    private static Dictionary<Type, object> Map => _dictionary ??= new Dictionary<Type, object>();

    /// <summary>Stores <paramref name="obj"/> under <typeparamref name="T"/>; an existing entry stays unless overridden.</summary>
    public static void Register<T>(T obj, bool allowOverride = false) where T : class
    {
        if (Map.ContainsKey(typeof(T)))
        {
            if (!allowOverride)
            {
                Log.Warning("[ServiceLocator.Register] exists key");
                return;
            }

            Map.Remove(typeof(T));
        }

        Map.Add(typeof(T), obj);
    }

    public static T? Resolve<T>() where T : class => Map.TryGetValue(typeof(T), out var obj) ? obj as T : null;

    public static void Remove<T>() => Map.Remove(typeof(T));

    public static void Clear() => _dictionary = new Dictionary<Type, object>();
}
