/*
 * Runs a menu whose widgets are assigned from outside; a widget left null is skipped. ManualStart
 * comes first: it keeps the service, attaches the listeners, writes the test groups once and hides
 * the menu. Show then rereads the versions and the render size, and Update keeps the size current
 * while the menu is open.
 */
using System.Globalization;
using Tavrik.HyperCasual;
using Velmora.Engine;

namespace Tavrik;

/// <summary>
/// The kit's debug menu: the test groups, the app, build and engine versions, the render size, an FPS
/// view switch, the ad network's debugger and a close button. A game adds its own rows on top.
/// </summary>
public class DebugMenuBase : Component
{
    public const string BuildVersionPath = "Tavrik/buildVersion";
    public const int TestGroupLines = 6;

    public GameObject? visibleRoot;
    public Text? versionsText;
    public Text? resolutionText;
    public Text? testGroupText;
    public Toggle? fpsToggle;
    public Button? mediationDebuggerButton;
    public Button? closeButton;

    protected SystemService? systemService;

    public bool Visible => visibleRoot is { ActiveSelf: true };

    /// <summary>
    /// Call once per menu: a second call adds the listeners again, and one click would then run its
    /// handler twice.
    /// </summary>
    public virtual void ManualStart(SystemService systemService)
    {
        this.systemService = systemService;
        if (fpsToggle is not null)
        {
            // Set without notifying, so resetting the switch does not itself reach
            // SetEnableFpsView.
            fpsToggle.SetIsOnWithoutNotify(false);
            fpsToggle.OnValueChanged.AddListener(OnToggleFpsView);
        }

        mediationDebuggerButton?.OnClick.AddListener(OnClickMediationDebugger);
        closeButton?.OnClick.AddListener(OnClickClose);
        if (testGroupText is not null)
        {
            var lines = new System.Text.StringBuilder();
            for (var i = 0; i < TestGroupLines; i++)
            {
                // A null value still gets its row, for example "3: ", so the row numbers stay
                // equal to the group indices.
                lines.AppendFormat(CultureInfo.InvariantCulture, "{0}: {1}\n", i, systemService.GetTestGroupRawValue(i) ?? string.Empty);
            }

            testGroupText.Value = lines.ToString();
        }

        Hide();
    }

    public void Show()
    {
        visibleRoot?.SetActive(true);
        if (versionsText is not null)
        {
            // The build text is optional: without the asset the row reads "build: " and nothing
            // more.
            var build = Resources.Exists(BuildVersionPath) ? Resources.Load<TextAsset>(BuildVersionPath)?.Text : null;
            versionsText.Value = "app: " + Application.Version + "\n"
                + "build: " + (build ?? string.Empty) + "\n"
                + Application.EngineVersion;
        }

        UpdateResolution();
    }

    public void Hide() => visibleRoot?.SetActive(false);

    public void OnToggleFpsView(bool on) => systemService?.SetEnableFpsView(on);

    public void OnClickMediationDebugger()
    {
        systemService?.ShowMediationDebugger();
        Log.Message("Show MediationDebugger");
    }

    public void OnClickClose() => Hide();

    protected override void Update()
    {
        // Every 64th frame is about once a second at 60 fps, enough to follow a resize without
        // formatting text each frame.
        if (Visible && Time.FrameCount % 64 == 0)
        {
            UpdateResolution();
        }
    }

    private void UpdateResolution()
    {
        // The sizes come from the service, so before ManualStart the text stays as it was.
        if (resolutionText is not null && systemService is not null)
        {
            resolutionText.Value = string.Format(CultureInfo.InvariantCulture, "{0:F0} x {1:F0} dpi={2}",
                systemService.ScreenWidth, systemService.ScreenHeight, systemService.ScreenDpi);
        }
    }
}
