using Velmora.Engine;

namespace Velmora.App.Hosting;

/// <summary>What the command line says about the platform: the data folder, offline, and the headless screen.</summary>
public static class PlatformOptions
{
    public static void Apply(AppOptions options, Scene scene, bool headless)
    {
        var platform = scene.Service<PlatformState>();
        platform.PersistentDataPath = SettingsLocation.DataFolder(options.DataDir);
        if (!headless)
        {
            // The window reads its monitor, focus and network itself (offline it is told); a player is
            // there to answer the store review's card.
            if (platform.Review is LocalReviewService review)
            {
                review.AsksThePlayer = true;
            }

            return;
        }

        if (options.Offline)
        {
            platform.Reachability = new FixedReachability(NetworkReachability.NotReachable);
        }

        var display = scene.Service<Display>();
        if (options.ScreenSize is { } size)
        {
            display.Width = size.Width;
            display.Height = size.Height;
        }

        if (options.Dpi is { } dpi)
        {
            display.Dpi = dpi;
        }
    }
}
