using Velmora.App.Hosting;
using Velmora.Engine;

namespace Velmora.App.Sandboxes;

/// <summary>What a sandbox gets to build with.</summary>
public sealed class SandboxContext
{
    public SandboxContext(Scene scene, GameLoop loop, bool headless, bool autoplay, AppOptions? options = null)
    {
        Scene = scene;
        Loop = loop;
        Headless = headless;
        Autoplay = autoplay;
        Options = options ?? new AppOptions { Headless = headless, Autoplay = autoplay };
    }

    /// <summary>The whole command line, for scenes that take more than the common options.</summary>
    public AppOptions Options { get; }

    public Scene Scene { get; }
    public GameLoop Loop { get; }
    public bool Headless { get; }

    /// <summary>Scripted play instead of waiting for a player.</summary>
    public bool Autoplay { get; }
}
