using System.Numerics;
using Tavrik.HyperCasual;

namespace Velmora.Engine.Raylib.Tests;

/// <summary>The publishing kit's screens in the real window, read back from the last frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowKitScreensTests : IDisposable
{
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(90);
    private readonly string _dataDir = Directory.CreateTempSubdirectory("velmora-kit-window-").FullName;

    private string ShotPath => Path.Combine(_dataDir, "shot.png");

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    private static bool Dark(Vector3 c) => c.X < 0.3f && c.Y < 0.3f && c.Z < 0.35f;

    // White at 0.8 opacity is at least 0.8 over anything.
    private static bool NearWhite(Vector3 c) => c.X > 0.78f && c.Y > 0.78f && c.Z > 0.78f;

    // The kit's panels are cream (KitUI.Paper, 255 248 230).
    private static bool Cream(Vector3 c) => c.X > 0.97f && c.Y is > 0.94f and < 0.99f && c.Z is > 0.86f and < 0.94f;

    /// <summary>An install whose first level end offers an ad (interval 1 s) and whose ads always load and show.</summary>
    private void PrepareInstall()
    {
        using var store = new SqliteKeyValueStore(SettingsLocation.DatabasePath(_dataDir));
        var record = new SystemService.SaveData(250f)
        {
            testGroupAssigned = true,
            testGroupValues = ["InterstitialInterval_1", "EnemyAttackingDamageValueRate_100", "PlayerAttackingDamageValueRate_300"],
        };
        store.SetString(SystemService.settingsSaveDataKey, JsonRecords.ToJson(record));
        store.SetFloat(HouseAdSettings.FillRateKey, 1f);
        store.SetFloat(HouseAdSettings.LoadFailureRateKey, 0f);
        store.SetFloat(HouseAdSettings.DisplayFailureRateKey, 0f);
        store.Save();
    }

    /// <summary>Plays until <paramref name="line"/> is printed, waits <paramref name="settle"/>, ends the run with Escape and loads its last frame.</summary>
    private Screenshot PlayUntil(string line, TimeSpan settle, params string[] extra)
    {
        using var app = AppProcess.Start(null, ["--autoplay", "--verbose", "--seconds", "150", "--data-dir", _dataDir, "--screenshot", ShotPath, .. extra]);
        var window = Xdotool.FindGameWindow();
        app.WaitForLine(line, StepTimeout);
        Thread.Sleep(settle);
        Xdotool.Run("mousemove", "--window", window, "100", "100", "key", "--window", window, "Escape");
        var (exit, _, error) = app.WaitForExit();
        Assert.True(exit == 0, error);
        return Screenshot.Load(ShotPath);
    }

    [DisplayFact]
    public void A_house_ad_covers_the_game_with_its_card_and_countdown_after_a_level()
    {
        PrepareInstall();
        // The ad is offered on the frame that prints this and stays 4 s; Escape comes well inside that.
        var shot = PlayUntil("[Interstitial]interstitial interval timer True", TimeSpan.FromMilliseconds(600));

        // The backdrop darkens everything around the 760 × 500 card centred in the 1280 × 720 window.
        foreach (var corner in new[] { new Vector3(40f, 40f, 0f), new Vector3(1240f, 40f, 0f), new Vector3(40f, 680f, 0f) })
        {
            Assert.True(Dark(shot.At(corner)), $"backdrop at {corner}: {shot.At(corner)}");
        }

        // The card's white outline, top edge, and its campaign colour inside (never the backdrop).
        Assert.Contains(Enumerable.Range(598, 24), y => NearWhite(shot.At(new Vector3(640f, y, 0f))));
        Assert.False(Dark(shot.At(new Vector3(300f, 300f, 0f))), $"card body: {shot.At(new Vector3(300f, 300f, 0f))}");
    }

    [DisplayFact]
    public void The_banner_is_a_light_strip_at_the_bottom_centre_over_the_game()
    {
        PrepareInstall();
        // The first load request follows the network's start; the banner loads within 2 s of it.
        var shot = PlayUntil("LoadInterstitial", TimeSpan.FromSeconds(4));

        // 600 × 72 at the bottom centre (340..940): white at 0.8 over the game, its right end free of text.
        Assert.True(NearWhite(shot.At(new Vector3(930f, 36f, 0f))), $"banner: {shot.At(new Vector3(930f, 36f, 0f))}");
        Assert.True(NearWhite(shot.At(new Vector3(345f, 10f, 0f))), $"banner: {shot.At(new Vector3(345f, 10f, 0f))}");
    }

    [DisplayFact]
    public void A_first_start_where_consent_applies_shows_the_consent_dialog_over_the_dimmed_game()
    {
        var german = new Dictionary<string, string?> { ["LC_ALL"] = "de_DE.UTF-8", ["LANG"] = "de_DE.UTF-8" };
        var (exit, _, error) = AppProcess.Run(german, "--seconds", "4", "--data-dir", _dataDir, "--screenshot", ShotPath);
        Assert.True(exit == 0, error);
        var shot = Screenshot.Load(ShotPath);

        // The 720 × 460 cream panel in the middle, its blue ACCEPT button lower right, the game dimmed around.
        Assert.True(Cream(shot.At(new Vector3(300f, 400f, 0f))), $"panel: {shot.At(new Vector3(300f, 400f, 0f))}");
        Assert.True(Cream(shot.At(new Vector3(980f, 560f, 0f))), $"panel: {shot.At(new Vector3(980f, 560f, 0f))}");
        var accept = shot.At(new Vector3(700f, 200f, 0f));
        Assert.True(accept.Z > 0.8f && accept.X < 0.4f, $"accept button: {accept}");
        Assert.True(shot.At(new Vector3(20f, 20f, 0f)).Length() < 0.6f, $"dimmed corner: {shot.At(new Vector3(20f, 20f, 0f))}");
    }

    [DisplayFact]
    public void F3_opens_the_debug_menu_and_its_switch_brings_up_the_fps_view()
    {
        using var app = AppProcess.Start(null, ["--verbose", "--seconds", "150", "--data-dir", _dataDir, "--screenshot", ShotPath]);
        var window = Xdotool.FindGameWindow();
        app.WaitForLine("[Main] change state - on enter: playing state", StepTimeout);
        Thread.Sleep(500);
        // Without a window manager the keyboard goes to the window under the pointer; like a click, the
        // key stays down for a few frames, or raylib may see it neither down nor pressed.
        Xdotool.Run("mousemove", "--window", window, "640", "200", "keydown", "F3");
        Thread.Sleep(250);
        Xdotool.Run("keyup", "F3");
        app.WaitForLine("[SystemService] debug menu shown", StepTimeout);
        Thread.Sleep(300);

        // The FPS VIEW switch is the menu's first button, left of centre (400 rows down). A frame sees
        // only the latest pointer state, so the press lasts a while.
        Xdotool.Run("mousemove", "--window", window, "450", "400", "mousedown", "1");
        Thread.Sleep(300);
        Xdotool.Run("mouseup", "1");
        app.WaitForLine("[SystemService] FPS view on", StepTimeout);
        Thread.Sleep(500);
        Xdotool.Run("mousemove", "--window", window, "100", "100", "key", "--window", window, "Escape");
        var (exit, _, error) = app.WaitForExit();
        Assert.True(exit == 0, error);
        var shot = Screenshot.Load(ShotPath);

        // The 820 × 600 cream panel stays open over the game; the FPS view's light text sits top left.
        Assert.True(Cream(shot.At(new Vector3(240f, 100f, 0f))), $"menu panel: {shot.At(new Vector3(240f, 100f, 0f))}");
        Assert.True(Cream(shot.At(new Vector3(1040f, 620f, 0f))), $"menu panel: {shot.At(new Vector3(1040f, 620f, 0f))}");
        var fpsText = Enumerable.Range(0, 200).SelectMany(x => Enumerable.Range(660, 60).Select(y => shot.At(new Vector3(x, y, 0f))))
            .Count(c => c.X > 0.9f && c.Y > 0.9f && c.Z > 0.9f);
        Assert.True(fpsText > 40, $"FPS view text pixels: {fpsText}");
    }

    [DisplayFact]
    public void Offline_the_no_connection_window_holds_the_ad_request()
    {
        PrepareInstall();
        var shot = PlayUntil("CheckConnection : ", TimeSpan.FromSeconds(1.5), "--offline");

        // A cream card in the middle of a dimmed game, the pulsing cross above its two lines.
        Assert.True(Cream(shot.At(new Vector3(400f, 360f, 0f))), $"window: {shot.At(new Vector3(400f, 360f, 0f))}");
        Assert.True(Cream(shot.At(new Vector3(880f, 220f, 0f))), $"window: {shot.At(new Vector3(880f, 220f, 0f))}");
        Assert.False(Cream(shot.At(new Vector3(640f, 430f, 0f))), "the cross");
        Assert.False(Cream(shot.At(new Vector3(100f, 360f, 0f))), "outside the window");
    }
}
