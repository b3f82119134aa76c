using Tavrik;
using Tavrik.HyperCasual;
using Velmora.Engine;

namespace Game;

/// <summary>
/// The kit's layer of the game scene: a canvas above the game's own screens for the consent dialog,
/// the no-connection window (before every ad once offline for a while), the debug menu and the FPS
/// view; the hidden tap code and F3 for the menu.
/// </summary>
public static class KitCanvas
{
    public const int SortOrder = 100;

    /// <summary>Seconds offline before an ad request waits behind the no-connection window.</summary>
    public const float NoConnectionToleranceSeconds = 5f;

    public static Canvas Build(SystemService system, Main main)
    {
        KitTemplates.Install();
        var canvas = UIBuilder.Canvas("KitCanvas", SortOrder);
        var hidden = new GameObject("HiddenCommand").AddComponent<HiddenCommand>();
        hidden.password = GameDebugMenu.HiddenPassword;
        system.SetDebugTools(hidden, canvas.Transform, GameDebugMenu.CreateTemplate(main));
        system.InitNoConnectionWindow(NoConnectionToleranceSeconds);
        new GameObject("DebugMenuHotkey").AddComponent<DebugMenuHotkey>().systemService = system;
        return canvas;
    }
}
