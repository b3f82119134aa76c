using Velmora.Engine;

namespace Velmora.App.Hosting;

/// <summary>Where a scene runs: the headless loop or the desktop window, behind one face for the runner.</summary>
public interface IRunHost : IDisposable
{
    Scene Scene { get; }
    GameLoop Loop { get; }
    bool Headless { get; }

    /// <summary>Runs frames until the options' limit, <paramref name="finished"/>, or (window) the player closes it.</summary>
    void Run(AppOptions options, Func<bool> finished);

    /// <summary>The host's own figures for the result line (frame times, draw calls).</summary>
    void AddResults(IDictionary<string, object?> result);
}
