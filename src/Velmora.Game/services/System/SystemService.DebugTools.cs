using Velmora.Engine;

namespace Tavrik.HyperCasual;

/// <summary>The developer's tools: the debug menu behind the hidden tap code and the FPS view.</summary>
public sealed partial class SystemService
{
    internal HiddenCommand? hiddenCommand;
    internal Transform? canvasTransform;
    internal Template? debugMenuTemplate;

    private DebugMenuBase? debugMenu;
    private FpsView? fpsView;

    public DebugMenuBase? DebugMenu => debugMenu;

    public FpsView? FpsView => fpsView;

    /// <summary>Scene settings: the tap code that opens the menu, where the kit's screens go, and the menu to make.</summary>
    public void SetDebugTools(HiddenCommand? command, Transform? canvas, Template? menuTemplate)
    {
        hiddenCommand = command;
        canvasTransform = canvas;
        debugMenuTemplate = menuTemplate;
        if (hiddenCommand is not null)
        {
            hiddenCommand.onMatch = ShowDebugMenu;
        }
    }

    /// <summary>Makes the debug menu on first use, then shows it.</summary>
    public void ShowDebugMenu()
    {
        if (debugMenu is null)
        {
            if (debugMenuTemplate is null)
            {
                Log.Warning("[SystemService] ShowDebugMenu: no debug menu template");
                return;
            }

            debugMenu = debugMenuTemplate.Instantiate<DebugMenuBase>(canvasTransform);
            debugMenu.ManualStart(this);
        }

        debugMenu.Show();
        Log.Message("[SystemService] debug menu shown");
    }

    public void SetEnableFpsView(bool enabled)
    {
        Log.Message("[SystemService] FPS view " + (enabled ? "on" : "off"));
        if (enabled)
        {
            fpsView ??= Resources.Load<Template>(FpsView.TemplatePath)?.Instantiate<FpsView>(canvasTransform);
            fpsView?.Show(this);
        }
        else
        {
            fpsView?.Hide();
        }
    }
}
