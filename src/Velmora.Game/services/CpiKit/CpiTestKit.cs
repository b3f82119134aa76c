using Velmora.Engine;

namespace Tavrik.HyperCasual;

/// <summary>
/// A stand-alone measuring kit for test builds: it keeps its own record (play time, levels played),
/// reports the first open, each session, level start and end to analytics and attribution, and can
/// hand both pipelines over to a fuller kit that takes its place. It starts on its first frame or on
/// its first use, whichever comes first.
/// </summary>
public sealed class CpiTestKit : Component
{
    public const string settingsSaveDataKey = "Tavrik.HyperCasual.CpiTestKit.SaveData";

    public enum State
    {
        NotStarted,
        Ready,
        Released,
    }

    /// <summary>The kit's stored record.</summary>
    public sealed class SaveData
    {
        public double totalPlayTime;
        public int levelIndex;
    }

    private AttributionWrapper? attribution;
    private SaveData saveData = new();
    private bool inSuspend;
    private double levelStartTime;
    private double suspendStartTime;
    private State state = State.NotStarted;
    private Analytics? analytics;
    private PlatformState? _platform;

    public State CurrentState => state;

    public double TotalPlayTime => saveData.totalPlayTime;

    public int LevelIndex => saveData.levelIndex;

    /// <summary>Seconds since the latest level start, background time left out.</summary>
    public double LevelTime => (inSuspend ? suspendStartTime : Now) - levelStartTime;

    public void OnLevelStart()
    {
        if (!EnsureReady())
        {
            return;
        }

        levelStartTime = Now;
        attribution?.OnLevelStart();
        analytics!.AddEvent(Analytics.EventType.LevelStart, LevelParameters());
        Save();
    }

    public void OnLevelEnd(bool justLooped)
    {
        if (!EnsureReady())
        {
            return;
        }

        attribution?.OnLevelEnd(justLooped);
        analytics!.AddEvent(Analytics.EventType.LevelEnd, LevelParameters());
        saveData.levelIndex += 1;
        Save();
    }

    /// <summary>Hands both pipelines to the caller and stops using them.</summary>
    public void ReleaseInnerServices(out Analytics? analyticsOut, out AttributionWrapper? attributionOut)
    {
        EnsureReady();
        analyticsOut = analytics;
        attributionOut = attribution;
        analytics = null;
        attribution = null;
        state = State.Released;
    }

    protected override void Start() => EnsureReady();

    protected override void Update()
    {
        if (!EnsureReady())
        {
            return;
        }

        var clock = GameObject.Scene.Clock;
        saveData.totalPlayTime += Math.Min(clock.UnscaledDeltaTime, clock.MaximumDeltaTime);
        attribution?.ManualUpdate();
        analytics?.ManualUpdate();
    }

    protected override void OnDestroy()
    {
        if (_platform is not null)
        {
            _platform.PauseChanged -= OnApplicationPause;
        }
    }

    private double Now => GameObject.Scene.Clock.RealTime;

    private Analytics.Param[] LevelParameters() =>
    [
        new Analytics.Param("level_index", (long)saveData.levelIndex),
        new Analytics.Param("total_play_time", saveData.totalPlayTime),
    ];

    /// <summary>Starts on first need; false once released.</summary>
    private bool EnsureReady()
    {
        if (state == State.NotStarted)
        {
            StartKit();
        }

        return state == State.Ready;
    }

    private void StartKit()
    {
        state = State.Ready;
        var store = GameObject.Scene.Store;
        var text = store?.GetString(settingsSaveDataKey, string.Empty) ?? string.Empty;
        Log.Message("[CpiTestKit] stored record: " + text);
        SaveData? record = null;
        if (text.Length > 0)
        {
            record = JsonRecords.FromJson<SaveData>(text);
            if (record is null)
            {
                Log.Exception(new FormatException("[CpiTestKit] the stored record does not parse; a fresh one replaces it: " + text));
            }
        }

        var firstOpen = record is null;
        saveData = record ?? new SaveData();
        attribution = GameObject.AddComponent<AttributionWrapper>();
        analytics = new Analytics(attribution);
        analytics.Initialize(firstOpen);
        attribution.ManualStart();
        _platform = GameObject.Scene.Service<PlatformState>();
        _platform.PauseChanged += OnApplicationPause;
    }

    private void OnApplicationPause(bool paused)
    {
        if (paused && !inSuspend)
        {
            inSuspend = true;
            suspendStartTime = Now;
        }
        else if (!paused && inSuspend)
        {
            inSuspend = false;
            levelStartTime += Now - suspendStartTime;
        }
    }

    private void Save()
    {
        if (GameObject.Scene.Store is not { } store)
        {
            return;
        }

        store.SetString(settingsSaveDataKey, JsonRecords.ToJson(saveData));
        store.Save();
    }
}
