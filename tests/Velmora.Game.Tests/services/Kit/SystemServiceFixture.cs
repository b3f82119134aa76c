/*
 * Builds a headless scene around one `SystemService` and exposes what the tests inspect: the
 * key-value store, the captured log and the recorded analytics and attribution. The constructor
 * sets display size, dpi and SDKs first and adds the component after that; the service's own
 * start-up waits for a call to `Start`. Passing one store to two fixtures in turn plays a second
 * launch of the same install.
 */
using Tavrik.HyperCasual;
using Velmora.Engine;
using Velmora.Game.Tests.Foundation;

namespace Velmora.Game.Tests.Services.Kit;

/// <summary>A headless scene with a system service on an in-memory store and recording services.</summary>
internal sealed class SystemServiceFixture : IDisposable
{
    public SystemServiceFixture(IKeyValueStore? store = null, int width = 1280, int height = 720, float dpi = 96f, int seed = 1, IAdMediationSdk? ads = null, Tavrik.AdKeys? keys = null)
    {
        Store = store ?? new MemoryKeyValueStore();
        Logs = new LogCapture();
        Host = new HeadlessHost(seed, Store);
        var display = Host.Scene.Service<Display>();
        display.Width = width;
        display.Height = height;
        display.Dpi = dpi;
        var sdks = Host.Scene.Service<PlatformSdks>();
        sdks.Analytics = Analytics;
        sdks.Attribution = Attribution;
        sdks.Ads = ads;
        if (keys is not null)
        {
            // The substitute is static and so shared across fixtures; `Dispose` sets it back to
            // null, or these keys would reach a later test.
            Tavrik.AdKeys.Substitute = () => keys;
        }
        using (Host.Scene.BeginConstruction())
        {
            Service = new GameObject("SystemService").AddComponent<SystemService>();
        }
    }

    public IKeyValueStore Store { get; }
    public HeadlessHost Host { get; }
    public SystemService Service { get; }
    public LogCapture Logs { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public RecordingAttribution Attribution { get; } = new();

    /// <summary>
    /// Read from the store on each access, so it shows what was saved, not what the service holds
    /// in memory.
    /// </summary>
    public string StoredRecord => Store.GetString(SystemService.settingsSaveDataKey);

    public static readonly AbTestEntry[] GameEntries =
    [
        new(0, "InterstitialInterval", ["60", "30"]),
        new(1, "EnemyAttackingDamageValueRate", ["100", "50"]),
        new(2, "PlayerAttackingDamageValueRate", ["100", "200"]),
    ];

    /// <summary>
    /// A null `entries` means `GameEntries`; pass an empty array to start without any test groups.
    /// </summary>
    public void Start(AbTestEntry?[]? entries = null, Action? onAssign = null) => Service.ManualStart(entries ?? GameEntries, onAssign);

    public AdService Ads => Service.adService!;

    public IEnumerable<string> Messages(LogLevel level) => Logs.Lines.Where(l => l.Level == level).Select(l => l.Message);

    public void Dispose()
    {
        Tavrik.AdKeys.Substitute = null;
        Host.Dispose();
        Logs.Dispose();
    }
}
