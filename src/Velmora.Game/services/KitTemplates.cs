using Velmora.Engine;

namespace Tavrik;

/// <summary>
/// The kit's templates by resource path, built in code, and the text asset "Tavrik/buildVersion"
/// from content/. Install once before the kit loads any of them.
/// </summary>
public static class KitTemplates
{
    private static readonly object Gate = new();
    private static bool _installed;

    /// <summary>Adds the provider once per process; later calls do nothing.</summary>
    public static void Install()
    {
        lock (Gate)
        {
            if (_installed)
            {
                return;
            }

            _installed = true;
            TextAsset.Install();
            Resources.AddProvider(Provide);
        }
    }

    private static object? Provide(string path) => path switch
    {
        GdprDialog.TemplatePath => GdprDialog.CreateTemplate(),
        NoConnectionWindow.TemplatePath => NoConnectionWindow.CreateTemplate(),
        FpsView.TemplatePath => FpsView.CreateTemplate(),
        Tavrik.HyperCasual.CpiTestKitLauncher.TemplatePath => Tavrik.HyperCasual.CpiTestKitLauncher.CreateTemplate(),
        _ => null,
    };
}
