namespace Velmora.Engine;

/// <summary>
/// What the platform tells a scene about the device and the app's place on it: pause and resume,
/// reachability, the system locale and the vibrator. The window host keeps it current; headless runs
/// and tests set it. One per scene (<c>scene.Service&lt;PlatformState&gt;()</c>).
/// </summary>
public sealed class PlatformState
{
    private bool _isPaused;

    /// <summary>Raised with true when the app goes to the background (focus lost, minimised), false when it returns.</summary>
    public event Action<bool>? PauseChanged;

    public bool IsPaused => _isPaused;

    /// <summary>Headless runs answer "reachable" unless told otherwise, so a run never depends on the machine's network.</summary>
    public IReachability Reachability { get; set; } = new FixedReachability(NetworkReachability.ReachableViaLocalAreaNetwork);

    public SystemLocale Locale { get; set; } = SystemLocale.FromEnvironment();

    public IDeviceVibrator Vibrator { get; set; } = NoVibrator.Instance;

    /// <summary>The store's in-app review; the desktop has a local one.</summary>
    public IReviewService Review { get; set; } = new LocalReviewService();

    /// <summary>The app's own data folder when set; otherwise the folder of the scene's settings file.</summary>
    public string? PersistentDataPath { get; set; }

    /// <summary>Changes the pause state; listeners hear only real changes.</summary>
    public void SetPaused(bool paused)
    {
        if (_isPaused == paused)
        {
            return;
        }

        _isPaused = paused;
        var handlers = PauseChanged;
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<bool>)handler)(paused);
            }
            catch (Exception exception)
            {
                // One listener's fault must not keep the news from the others.
                Log.Exception(exception);
            }
        }
    }
}
