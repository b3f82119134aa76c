using Tavrik.HyperCasual;
using Velmora.Engine;

namespace Tavrik;

/// <summary>On a desktop, F3 opens the debug menu (and closes it again) without the tap code.</summary>
public sealed class DebugMenuHotkey : Component
{
    public SystemService? systemService;

    protected override void Update()
    {
        if (systemService is null || !Input.GetKeyDown(KeyCode.F3))
        {
            return;
        }

        if (systemService.DebugMenu is { Visible: true } menu)
        {
            menu.Hide();
        }
        else
        {
            systemService.ShowDebugMenu();
        }
    }
}
