namespace Velmora.Engine;

/// <summary>
/// The desktop's stand-ins for the outside services, installed into a scene: the house ad network,
/// analytics and attribution writing to the event store in the data folder. A component on its own
/// root object ticks them once per frame and hands each frame's rows to the store's writer.
/// </summary>
public sealed class LocalSdks : IDisposable
{
    private LocalSdks(EventStore events, HouseAdNetwork ads, LocalAnalytics analytics, LocalAttribution attribution)
    {
        Events = events;
        Ads = ads;
        Analytics = analytics;
        Attribution = attribution;
    }

    public EventStore Events { get; }
    public HouseAdNetwork Ads { get; }
    public LocalAnalytics Analytics { get; }
    public LocalAttribution Attribution { get; }

    /// <param name="dataFolder">Where <see cref="EventStore.FileName"/> lives.</param>
    /// <param name="seed">Seeds the ad network's latencies, fills, failures and revenue.</param>
    /// <param name="adsCloseByThemselves">True where no player clicks an ad's close button.</param>
    public static LocalSdks Install(Scene scene, string dataFolder, int seed, bool adsCloseByThemselves, EventStore? events = null)
    {
        var store = scene.Store ?? throw new InvalidOperationException("The local services need the scene's stored settings.");
        events ??= new EventStore(Path.Combine(dataFolder, EventStore.FileName), Guid.NewGuid().ToString("N"));
        var country = scene.Service<PlatformState>().Locale.CountryCode;
        var sdks = new LocalSdks(
            events,
            new HouseAdNetwork(HouseAdSettings.From(store), store, events, seed, adsCloseByThemselves, country),
            new LocalAnalytics(events),
            new LocalAttribution(events, store));
        var device = scene.Service<PlatformState>();
        sdks.Ads.IsOnline = () => device.Reachability.Current != NetworkReachability.NotReachable;
        var platform = scene.Service<PlatformSdks>();
        platform.Ads = sdks.Ads;
        platform.Analytics = sdks.Analytics;
        platform.Attribution = sdks.Attribution;

        var previous = Scene.CurrentOrNull;
        scene.MakeCurrent();
        new GameObject("LocalSdks").AddComponent<Driver>().Sdks = sdks;
        previous?.MakeCurrent();
        sdks.RecordSession(scene);
        return sdks;
    }

    /// <summary>Writes what is left and closes the event store (also when the scene is disposed).</summary>
    public void Dispose() => Events.Dispose();

    private void RecordSession(Scene scene)
    {
        var locale = scene.Service<PlatformState>().Locale;
        Events.Append("device", "session", EventJson.Of([
            new KeyValuePair<string, string?>("country", locale.CountryCode),
            new("language", locale.LanguageCode),
            new("version", ProductInfo.Version),
        ]));
    }

    /// <summary>Ticks the services after the frame's updates, then hands the frame's rows to the writer.</summary>
    private sealed class Driver : Component
    {
        public LocalSdks? Sdks { get; set; }

        protected internal override void LateUpdate()
        {
            if (Sdks is not { } sdks)
            {
                return;
            }

            var dt = Time.UnscaledDeltaTime;
            sdks.Ads.Tick(dt);
            sdks.Analytics.Tick();
            sdks.Attribution.Tick(dt);
            sdks.Events.EndFrame();
        }

        // The scene goes with its run: what the services wrote reaches the file.
        protected internal override void OnDestroy() => Sdks?.Dispose();
    }
}
