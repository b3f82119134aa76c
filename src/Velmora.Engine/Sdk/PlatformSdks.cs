namespace Velmora.Engine;

/// <summary>
/// The outside services a scene can reach: the host installs them (local stand-ins on a desktop,
/// recording ones in tests); one that is not installed reads as null and the kit runs without it.
/// </summary>
public sealed class PlatformSdks
{
    public IAdMediationSdk? Ads { get; set; }
    public IAnalyticsSdk? Analytics { get; set; }
    public IAttributionSdk? Attribution { get; set; }

    /// <summary>The current scene's services.</summary>
    public static PlatformSdks Current => Scene.Current.Service<PlatformSdks>();
}
