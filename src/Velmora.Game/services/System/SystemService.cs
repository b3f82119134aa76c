using System.Collections;
using Velmora.Engine;

namespace Tavrik.HyperCasual;

/// <summary>
/// The publishing kit's root: the kit's stored record, A/B groups drawn once per install, level timing
/// and level events, adaptive render resolution between levels, exceptions turned into analytics
/// events, and the façade the game uses for ads. Started once by the game with its A/B-test entries.
/// </summary>
public sealed partial class SystemService : Component
{
    public const string settingsSaveDataKey = "Tavrik.HyperCasual.SystemService.SaveData";

    internal int reviewRequestTimeInSeconds = 2400;
    internal ResolutionSettings resolutionSettings = new();
    internal AdService? adService;
    internal SoundManager? soundManager;

    private SaveData? saveData;
    private AnalyticsSdkWrapper? analyticsSdk;
    private IKeyValueStore? _store;
    private PlatformState? _platform;
    private float renderScale = 1f;
    private double levelStartTime;
    private double suspendStartTime;
    private long levelStartFrame;
    private bool inSuspend;
    private int physicalWidth;
    private int physicalHeight;
    private float physicalDpi;

    public AnalyticsSdkWrapper? AnalyticsSdk => analyticsSdk;

    public SoundManager? SoundManager => soundManager;

    /// <summary>Seconds of play while no ad was showing, over the whole install.</summary>
    public double TotalPlayTime => saveData?.totalPlayTime ?? 0d;

    /// <summary>The kit's record; null before <see cref="ManualStart"/>.</summary>
    internal SaveData? Record => saveData;

    public void ManualStart(IEnumerable<AbTestEntry?>? abTestEntries, Action? onTestGroupAssign)
    {
        physicalWidth = Screen.Width;
        physicalHeight = Screen.Height;
        physicalDpi = Screen.Dpi;

        var sdks = PlatformSdks.Current;
        var adKeys = AdKeys.Instantiate();
        analyticsSdk = new AnalyticsSdkWrapper(sdks.Analytics, sdks.Attribution, adKeys.AttributionGenericEventToken);

        _store = GameObject.Scene.Store;
        if (_store is null)
        {
            Log.Warning("[SystemService] no stored settings: the kit's record lives in memory only");
            _store = new MemoryKeyValueStore();
        }

        saveData = LoadRecord(_store, resolutionSettings.defaultRenderDpi);

        var dpi = UpdateResolution(saveData.renderDpi, saveData.msaa);
        if (dpi != saveData.renderDpi)
        {
            saveData.renderDpi = dpi;
            Save();
        }

        if (!saveData.testGroupAssigned)
        {
            InitializeAbTests(abTestEntries);
            onTestGroupAssign?.Invoke();
        }

        Log.Received += OnLogReceived;
        _platform = GameObject.Scene.Service<PlatformState>();
        _platform.PauseChanged += OnApplicationPause;
        adService ??= GameObject.AddComponent<AdService>();
        StartSequence(CoStart());
    }

    /// <summary>Writes the record under its key and flushes the stored settings to disk.</summary>
    public void Save()
    {
        if (saveData is null || _store is null)
        {
            return;
        }

        _store.SetString(settingsSaveDataKey, Velmora.Engine.JsonRecords.ToJson(saveData));
        _store.Save();
    }

    protected override void Update()
    {
        if (saveData is not null && !AdPlaying)
        {
            saveData.totalPlayTime += Math.Min(Time.UnscaledDeltaTime, GameObject.Scene.Clock.MaximumDeltaTime);
        }

        adService?.ManualUpdate();
        noConnectionWindow?.ManualUpdate(Time.DeltaTime);
        analyticsSdk?.ManualUpdate();
        ReportAttribution();
    }

    protected override void OnDestroy()
    {
        Log.Received -= OnLogReceived;
        if (_platform is not null)
        {
            _platform.PauseChanged -= OnApplicationPause;
        }
    }

    /// <summary>The stored record, repaired; a fresh one when there is none or it does not parse.</summary>
    private static SaveData LoadRecord(IKeyValueStore store, float defaultRenderDpi)
    {
        var text = store.GetString(settingsSaveDataKey, string.Empty);
        Log.Message("[SystemService] stored record: " + text);
        SaveData? record = null;
        if (text.Length > 0)
        {
            record = Velmora.Engine.JsonRecords.FromJson<SaveData>(text);
            if (record is null)
            {
                Log.Exception(new FormatException("[SystemService] the stored record does not parse; a fresh one replaces it: " + text));
            }
        }

        if (record is null)
        {
            return new SaveData(defaultRenderDpi) { firstOpenTime = DateTime.UtcNow.ToString(System.Globalization.CultureInfo.CurrentCulture) };
        }

        record.Verify(defaultRenderDpi);
        return record;
    }

    private IEnumerator CoStart()
    {
        yield return adService!.CoStart(this, analyticsSdk!);
        InitializeAnalyticsSdk(adService.IsInChina);
        if (adService.NeedGdprDialog)
        {
            yield return CoShowGdprDialog();
        }
    }

    /// <summary>Starts analytics and hands it the stored groups as user properties "test_group_0" ….</summary>
    private void InitializeAnalyticsSdk(bool isInChina)
    {
        analyticsSdk!.Initialize(isInChina);
        var values = saveData!.testGroupValues ?? [];
        var properties = new List<KeyValuePair<string, string>>(values.Count);
        for (var i = 0; i < values.Count; i++)
        {
            properties.Add(new("test_group_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), values[i]));
        }

        analyticsSdk.SetUserProperty(properties);
    }
}
