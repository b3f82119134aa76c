/*
 * Exercises the system service as a whole, from platform state and stored settings to the windows
 * it opens. Each test puts its fakes into the fixture's host, starts the service and runs frames,
 * then looks at the scene, the analytics events and the ad network's calls. Fakes have to be in
 * place before the start, and window templates are installed before the fixture is built.
 */
using Tavrik;
using Tavrik.HyperCasual;
using Velmora.Engine;

namespace Velmora.Game.Tests.Services.Kit;

public class SystemServiceFacadeTests
{
    [Fact]
    public void Vibration_reaches_the_device_only_while_the_stored_switch_is_on()
    {
        // Shared by both fixtures, so the second one starts from what the first one saved.
        var store = new MemoryKeyValueStore();
        var device = new RecordingVibrator();
        // The first fixture is disposed before the second is created, as an application would be
        // closed and opened again.
        using (var fixture = new SystemServiceFixture(store))
        {
            fixture.Host.Scene.Service<PlatformState>().Vibrator = device;
            fixture.Host.FrameTime = 0.2f;
            fixture.Start();
            var vibrator = fixture.Service.Vibrator;
            Assert.True(vibrator.HasVibrator && vibrator.VibrationEnabled);

            vibrator.VibrateStrong();
            fixture.Host.RunFrames(1);
            vibrator.SetEnableVibration(false);
            vibrator.VibrateWeak();
            vibrator.VibrateStrong();
            // One strong pulse of 100 ms from before the switch was turned off; the two later
            // calls leave no pulse.
            Assert.Equal([100L], device.Pulses.Select(p => p.Milliseconds));
            Assert.Contains("\"vibrationEnabled\":false", fixture.StoredRecord);
        }

        using var again = new SystemServiceFixture(store);
        again.Start();
        Assert.False(again.Service.VibrationEnabled);
    }

    [Fact]
    public void Where_consent_applies_the_dialog_shows_after_the_ad_start_and_acceptance_is_reported()
    {
        KitTemplates.Install();
        var ads = new ScriptedAds { ConsentDialogState = ConsentDialogState.Applies };
        using var fixture = new SystemServiceFixture(ads: ads, keys: new Keys());
        fixture.Start();
        fixture.Host.RunFrames(2);

        var dialog = fixture.Host.Scene.FindObjectOfType<GdprDialog>();
        Assert.NotNull(dialog);
        // The game stands still while the dialog is open, yet frames go on running, and accepting
        // sets the scale back to 1.
        Assert.Equal(0f, Time.TimeScale);
        Assert.DoesNotContain("tk_gdpr_accept", fixture.Analytics.Names);

        dialog.OnClickGdprAccept();
        fixture.Host.RunFrames(2);
        Assert.True(ads.HasUserConsent);
        Assert.Equal(1f, Time.TimeScale);
        // The dialog is removed from the scene on acceptance, not just hidden.
        Assert.Null(fixture.Host.Scene.FindObjectOfType<GdprDialog>());
        Assert.Equal(["session_start", "tk_gdpr_accept"], fixture.Analytics.Names);
        Assert.Contains("Accept Gdpr: True", fixture.Messages(LogLevel.Message));
    }

    [Fact]
    public void Offline_longer_than_the_tolerance_an_interstitial_request_waits_for_the_no_connection_window()
    {
        KitTemplates.Install();
        var ads = new ScriptedAds();
        using var fixture = new SystemServiceFixture(ads: ads, keys: new Keys());
        var reachability = new FixedReachability(NetworkReachability.NotReachable);
        fixture.Host.Scene.Service<PlatformState>().Reachability = reachability;
        fixture.Host.FrameTime = 0.1f;
        fixture.Start();
        // The tolerance is 1 s, and the 1.5 s run below exceeds it before the ad is requested.
        fixture.Service.InitNoConnectionWindow(1f);
        ads.Ready.Add(Keys.Interstitial);
        fixture.Host.RunSeconds(1.5f);

        var show = fixture.Service.StartSequence(fixture.Service.CoShowInterstitial());
        fixture.Host.RunSeconds(1f);
        // The request is held and not refused: the sequence still runs, the window is up and no
        // not-ready event has been sent.
        Assert.True(show.IsRunning);
        Assert.True(fixture.Host.Scene.FindObjectOfType<NoConnectionWindow>()!.Visible);
        Assert.DoesNotContain("tk_interstitial_not_ready", fixture.Analytics.Names);

        // Back online the window hides itself and the request goes on; offline, no ad could load.
        reachability.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        fixture.Host.RunUntil(() => !show.IsRunning, 100);
        Assert.False(show.IsRunning);
        // The network lists the unit as ready, but the service never loaded an ad while offline,
        // so the resumed request ends as not ready.
        Assert.Contains("tk_interstitial_not_ready", fixture.Analytics.Names);
        Assert.DoesNotContain("load interstitial", ads.Calls);
    }
}
