using System.Diagnostics;
using Game;
using Velmora.Engine;

namespace Velmora.App.GameRun;

/// <summary>
/// The wall time of each frame that loads a level: the frame in which the game enters Loading tears
/// the old level down, builds the new one and spawns its fighters. Timed from the end of one frame's
/// late update to the next, so it is the whole frame. The process's first load is left out: it
/// compiles nearly all the game's code, and start-up is a figure of its own.
/// </summary>
public sealed class LoadFrames : Component
{
    private readonly List<double> _milliseconds = new();
    private Main _main = null!;
    private long _lastLateUpdate;
    private bool _wasLoading;
    private bool _loadedBefore;

    public IReadOnlyList<double> Milliseconds => _milliseconds;

    public void Initialize(Main main) => _main = main;

    protected override void LateUpdate()
    {
        var now = Stopwatch.GetTimestamp();
        var loading = _main.CurrentState == Main.GameState.Loading;
        if (loading && !_wasLoading)
        {
            if (_loadedBefore)
            {
                _milliseconds.Add(Stopwatch.GetElapsedTime(_lastLateUpdate, now).TotalMilliseconds);
            }

            _loadedBefore = true;
        }

        _wasLoading = loading;
        _lastLateUpdate = now;
    }
}
