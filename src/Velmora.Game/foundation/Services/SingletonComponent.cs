using Velmora.Engine;

namespace Utilities;

/// <summary>
/// Base of components the scene holds exactly one of. A second instance destroys itself as it
/// wakes and logs an error.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    // Per thread: each scene lives on one thread, and side-by-side scenes must not share it.
    [ThreadStatic] private static T? _instance;

    /// <summary>The scene's instance, found on first use (or after the known one was destroyed).</summary>
    public static T? Instance
    {
        get
        {
            if (!IsKnown)
            {
                _instance = FindInScene();
            }

            return _instance;
        }
    }

    private static bool IsKnown => _instance is { IsDestroyed: false };

    /// <summary>Derived classes that override this call it first and stop if they were destroyed.</summary>
    protected override void Awake()
    {
        if (!IsKnown)
        {
            // The waking component is in the scene itself: taking it (rather than whatever a search
            // finds first) keeps two instances woken in one batch from both surviving.
            _instance = (T)this;
            return;
        }

        if (_instance != this)
        {
            GameObject.DestroyImmediate(this);
            Log.Error("[{0}.Awake] exists singleton instance", typeof(T).Name);
        }
    }

    private static T? FindInScene() => Scene.CurrentOrNull?.FindObjectOfType<T>();
}
