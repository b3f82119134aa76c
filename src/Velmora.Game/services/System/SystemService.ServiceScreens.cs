namespace Tavrik.HyperCasual;

public sealed partial class SystemService
{
    private NoConnectionWindow? noConnectionWindow;

    /// <summary>From now on an interstitial request first shows the no-connection window when the device has been offline longer than the tolerance.</summary>
    public void InitNoConnectionWindow(float torrelanceSeconds)
    {
        noConnectionWindow ??= NoConnectionWindow.Instantiate(canvasTransform);
        noConnectionWindow?.ManualStart(torrelanceSeconds);
    }
}
