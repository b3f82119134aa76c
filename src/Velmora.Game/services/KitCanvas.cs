using Tavrik;
using Tavrik.HyperCasual;
using Velmora.Engine;

namespace Game;

/// <summary>
/// The kit's layer of the game scene: a canvas above the game's own screens for the consent dialog,
/// the no-connection window, the debug menu and the FPS view; the hidden tap code and F3 for the menu.
/// </summary>
public static class KitCanvas
{
    public const int SortOrder = 100;

    public static Canvas Build(SystemService system, Main main)
    {
        KitTemplates.Install();
        var canvas = UIBuilder.Canvas("KitCanvas", SortOrder);
        var hidden = new GameObject("HiddenCommand").AddComponent<HiddenCommand>();
        hidden.password = GameDebugMenu.HiddenPassword;
        system.SetDebugTools(hidden, canvas.Transform, GameDebugMenu.CreateTemplate(main));
        new GameObject("DebugMenuHotkey").AddComponent<DebugMenuHotkey>().systemService = system;
        return canvas;
    }
}
