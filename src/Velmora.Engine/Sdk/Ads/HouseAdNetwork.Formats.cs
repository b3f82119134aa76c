/*
 * Loads and shows full-screen ads and keeps banners loaded and refreshed. Calls mostly set state
 * and countdowns, which the frame's Tick then moves forward through TickLoad, TickBanner and
 * TickShowing. A full-screen ad goes from Load to Ready, through Show into _showing, and leaves by
 * Close, which gives back the time scale Show saved. Chances, latencies, revenues and campaigns
 * draw on the one seeded _random, so an added or reordered draw changes later results for the same
 * seed.
 */
namespace Velmora.Engine;

public sealed partial class HouseAdNetwork
{
    private const double MinRevenue = 0.002;
    private const double MaxRevenue = 0.02;
    private const double RewardedRevenueFactor = 2.5;
    private const double BannerRevenueFactor = 0.05;

    private enum AdFormat
    {
        Interstitial,
        Rewarded,
        Banner,
    }

    private enum UnitState
    {
        Idle,
        Loading,
        Ready,
        Showing,
    }

    private sealed class AdUnit(AdFormat format)
    {
        public AdFormat Format { get; } = format;
        public UnitState State { get; set; }
        public float LoadLeft { get; set; }
        /// <summary>
        /// Rolled when the load starts and held back until its latency has run out; null means an
        /// ad was found.
        /// </summary>
        public AdError? LoadError { get; set; }
    }

    private sealed class Banner(HouseBanner view)
    {
        public HouseBanner View { get; } = view;
        public bool Requested { get; set; }
        public bool Loaded { get; set; }
        /// <summary>
        /// Negative means no load is running, which is what lets ShowBanner start one; zero or more
        /// is counted down by TickBanner.
        /// </summary>
        public float LoadLeft { get; set; } = -1f;
        public float UntilRefresh { get; set; }
    }

    private sealed class Showing(string adUnitId, AdFormat format, HouseAdScreen screen, float length, float savedTimeScale)
    {
        public string AdUnitId { get; } = adUnitId;
        public AdFormat Format { get; } = format;
        public HouseAdScreen Screen { get; } = screen;
        public float Remaining { get; set; } = length;
        public float SavedTimeScale { get; } = savedTimeScale;
        public bool Paid { get; set; }
        public bool Rewarded { get; set; }
    }

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        if (!_banners.ContainsKey(adUnitId))
        {
            _banners.Add(adUnitId, new Banner(new HouseBanner(position)));
        }
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (_banners.TryGetValue(adUnitId, out var banner))
        {
            banner.View.Background = color;
        }
    }

    public void ShowBanner(string adUnitId)
    {
        if (!_banners.TryGetValue(adUnitId, out var banner))
        {
            Log.Warning("[HouseAdNetwork] ShowBanner - no banner {0}", adUnitId);
            return;
        }

        banner.Requested = true;
        // A loaded banner gets a campaign at once, but UntilRefresh stays as it was: hidden with
        // 12 s left, it counts its next impression after 12 more visible seconds.
        if (banner.Loaded)
        {
            banner.View.Show(PickCampaign());
        }
        else if (banner.LoadLeft < 0f)
        {
            banner.LoadLeft = Latency();
        }
    }

    public void HideBanner(string adUnitId)
    {
        if (_banners.TryGetValue(adUnitId, out var banner))
        {
            banner.Requested = false;
            banner.View.Hide();
        }
    }

    /// <summary>The banner is on screen.</summary>
    public bool IsBannerVisible(string adUnitId) => _banners.TryGetValue(adUnitId, out var banner) && banner.View.Visible;

    /// <summary>
    /// The format counts only when the id is new; a known id keeps the format it was first given,
    /// and IsReady answers false for it under another one.
    /// </summary>
    private AdUnit Unit(string adUnitId, AdFormat format)
    {
        if (!_units.TryGetValue(adUnitId, out var unit))
        {
            unit = new AdUnit(format);
            _units.Add(adUnitId, unit);
        }

        return unit;
    }

    private void Load(string adUnitId, AdFormat format)
    {
        var unit = Unit(adUnitId, format);
        // Before initialization the request is dropped without an event. A Ready unit is let
        // through and goes back to Loading.
        if (!IsInitialized || unit.State is UnitState.Loading or UnitState.Showing)
        {
            return;
        }

        unit.State = UnitState.Loading;
        unit.LoadLeft = Latency();
        // The second roll is drawn only if the first passes. With a failure rate of 0.1 and a fill
        // rate of 0.9, a first roll of 0.05 is a network error; 0.5 and then 0.95 is no fill; 0.5
        // and then 0.4 finds an ad.
        var roll = _random.Value;
        unit.LoadError = roll < _settings.LoadFailureRate
            ? new AdError(-1009, "network error")
            : _random.Value >= _settings.FillRate ? new AdError(204, "no fill") : null;
    }

    private bool IsReady(string adUnitId, AdFormat format) =>
        _units.TryGetValue(adUnitId, out var unit) && unit.Format == format && unit.State == UnitState.Ready;

    private void TickLoad(string adUnitId, AdUnit unit, float dt)
    {
        if (unit.State != UnitState.Loading)
        {
            return;
        }

        unit.LoadLeft -= dt;
        if (unit.LoadLeft > 0f)
        {
            return;
        }

        // The connection is checked only as the load ends, and being offline then overrides
        // whatever was rolled.
        if ((IsOnline() ? unit.LoadError : Offline) is { } error)
        {
            // Idle must be set before the event goes out, so that a handler can call Load for this
            // unit right away.
            unit.State = UnitState.Idle;
            Record("load_failed", ("format", Name(unit.Format)), ("reason", error.Message));
            (unit.Format == AdFormat.Interstitial ? InterstitialLoadFailed : RewardedLoadFailed)?.Invoke(adUnitId, error);
            return;
        }

        unit.State = UnitState.Ready;
    }

    private void Show(string adUnitId, AdFormat format)
    {
        var info = Info(adUnitId, format, 0d);
        // Picked now, so the failure reaches the handlers subscribed at the time of this call,
        // even though it is raised later.
        var displayFailed = format == AdFormat.Interstitial ? InterstitialDisplayFailed : RewardedDisplayFailed;
        Record("show", ("format", Name(format)));
        if (!IsReady(adUnitId, format) || _showing is not null || _random.Value < _settings.DisplayFailureRate)
        {
            var error = new AdError(-23, _showing is not null ? "another ad is on screen" : IsReady(adUnitId, format) ? "display failed" : "not ready");
            // A failed attempt uses up a ready ad whatever the reason, another ad being on screen
            // included; the unit has to load again.
            if (IsReady(adUnitId, format))
            {
                _units[adUnitId].State = UnitState.Idle;
            }

            // Reported from the next Tick, so the caller's Show returns before its failure handler
            // runs.
            _nextTick.Add(() =>
            {
                Record("display_failed", ("format", Name(format)), ("reason", error.Message));
                displayFailed?.Invoke(adUnitId, error, info);
            });
            return;
        }

        // Idle from the moment the ad shows, so the unit's next ad can load while this one is on
        // screen.
        _units[adUnitId].State = UnitState.Idle;
        var rewarded = format == AdFormat.Rewarded;
        var screen = new HouseAdScreen(PickCampaign(), rewarded, () => Close());
        var length = rewarded ? _settings.RewardedLength : _settings.InterstitialLength;
        // The time scale has to be read here, before it is set to 0 below, or Close would restore
        // a paused game.
        _showing = new Showing(adUnitId, format, screen, length, Time.TimeScale);
        screen.ShowRemaining(length, rewarded);
        Time.TimeScale = 0f;
    }

    private void TickShowing(float dt)
    {
        if (_showing is not { } showing)
        {
            return;
        }

        // The first tick only pays and returns, so its dt is not taken off the ad's length.
        if (!showing.Paid)
        {
            // The impression counts on the first frame the ad is on screen.
            showing.Paid = true;
            var revenue = Revenue(showing.Format == AdFormat.Rewarded ? RewardedRevenueFactor : 1d);
            Record("impression", ("format", Name(showing.Format)), ("revenue", Text(revenue)));
            var paid = showing.Format == AdFormat.Interstitial ? InterstitialRevenuePaid : RewardedRevenuePaid;
            paid?.Invoke(showing.AdUnitId, Info(showing.AdUnitId, showing.Format, revenue));
            return;
        }

        showing.Remaining -= dt;
        var rewarded = showing.Format == AdFormat.Rewarded;
        showing.Screen.ShowRemaining(showing.Remaining, rewarded);
        if (showing.Remaining > 0f)
        {
            return;
        }

        // Remaining stays at or below zero until the ad is closed, so the flag keeps the reward to
        // one. It is given before any close, so handlers hear of the reward before RewardedHidden.
        if (rewarded && !showing.Rewarded)
        {
            showing.Rewarded = true;
            Record("reward", ("format", "rewarded"));
            RewardedReceivedReward?.Invoke(showing.AdUnitId, Info(showing.AdUnitId, AdFormat.Rewarded, 0d));
        }

        // If the reward handler has already closed the ad, this Close finds nothing to close and
        // returns false.
        if (CloseByItself)
        {
            Close();
        }
    }

    private void TickBanner(string adUnitId, Banner banner, float dt)
    {
        // Runs for hidden banners too: a load once started, and its retries while offline, go on
        // after HideBanner.
        if (banner.LoadLeft >= 0f)
        {
            banner.LoadLeft -= dt;
            if (banner.LoadLeft < 0f && !IsOnline())
            {
                Record("load_failed", ("format", "banner"), ("reason", Offline.Message));
                banner.LoadLeft = BannerRetrySeconds;
            }
            else if (banner.LoadLeft < 0f)
            {
                banner.Loaded = true;
                // Zero makes a requested banner show and pay in this same tick, as the refresh
                // check below then passes.
                banner.UntilRefresh = 0f;
            }
        }

        if (!banner.Loaded || !banner.Requested)
        {
            return;
        }

        banner.UntilRefresh -= dt;
        if (banner.UntilRefresh > 0f)
        {
            return;
        }

        // Each refresh shows the next campaign and counts as one impression; offline, the one on show stays.
        banner.UntilRefresh = _settings.BannerRefresh;
        if (!IsOnline())
        {
            return;
        }

        banner.View.Show(PickCampaign());
        var revenue = Revenue(BannerRevenueFactor);
        Record("impression", ("format", "banner"), ("revenue", Text(revenue)));
        BannerRevenuePaid?.Invoke(adUnitId, Info(adUnitId, AdFormat.Banner, revenue));
    }

    /// <summary>
    /// Math.Max keeps the bounds in order when the settings cross: a minimum of 2 and a maximum of
    /// 1 give the range 2 to 2.
    /// </summary>
    private float Latency() => _random.Range(_settings.MinLatency, Math.Max(_settings.MinLatency, _settings.MaxLatency));

    /// <summary>
    /// A roll of 0.5 gives 0.011 for an interstitial, 0.0275 with the rewarded factor and 0.00055
    /// with the banner factor; the result is rounded to six decimals.
    /// </summary>
    private double Revenue(double factor) => Math.Round((MinRevenue + (MaxRevenue - MinRevenue) * _random.Value) * factor, 6);

    private HouseAdCampaign PickCampaign() => HouseAdCampaign.All[_random.Range(0, HouseAdCampaign.All.Length)];
}
