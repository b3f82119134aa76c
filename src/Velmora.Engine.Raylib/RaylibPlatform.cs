using System.Numerics;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Keeps the scene's platform facts current from the window: the monitor's DPI (from its pixel and
/// physical sizes, else the window's scale figure), pause while minimised or after focus was lost,
/// reachability from the system's network interfaces (none with offline), and the system browser.
/// </summary>
internal sealed class RaylibPlatform
{
    private const int DpiRefreshFrames = 60;
    private const float MillimetresPerInch = 25.4f;

    private readonly PlatformState _platform;
    private readonly Display _display;
    private bool _everFocused;
    private int _framesSinceDpi = DpiRefreshFrames;

    public RaylibPlatform(Scene scene, bool offline)
    {
        _platform = scene.Service<PlatformState>();
        _display = scene.Service<Display>();
        _platform.Reachability = offline ? new FixedReachability(NetworkReachability.NotReachable) : new NetworkInterfaceReachability();
        scene.Service<UrlOpener>().UseSystemBrowser = true;
    }

    public void Read()
    {
        if (++_framesSinceDpi >= DpiRefreshFrames)
        {
            _framesSinceDpi = 0;
            _display.Dpi = MonitorDpi();
        }

        var focused = Raylib_cs.Raylib.IsWindowFocused();
        _everFocused |= focused;

        // A virtual display without a window manager never gives focus: that is not a pause.
        _platform.SetPaused(Raylib_cs.Raylib.IsWindowMinimized() || (_everFocused && !focused));
    }

    private static float MonitorDpi()
    {
        var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        var pixels = Raylib_cs.Raylib.GetMonitorWidth(monitor);
        var millimetres = Raylib_cs.Raylib.GetMonitorPhysicalWidth(monitor);
        return FromMonitor(pixels, millimetres, Raylib_cs.Raylib.GetWindowScaleDPI());
    }

    /// <summary>DPI from the monitor's width in pixels and millimetres; without a physical size, 96 times the window scale.</summary>
    internal static float FromMonitor(int pixels, int millimetres, Vector2 windowScale)
    {
        if (pixels > 0 && millimetres > 0)
        {
            return pixels / (millimetres / MillimetresPerInch);
        }

        var scale = windowScale.X > 0f ? windowScale.X : 1f;
        return Display.DefaultDpi * scale;
    }
}
