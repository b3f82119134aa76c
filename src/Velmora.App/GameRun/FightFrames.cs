using Game;
using Velmora.Engine;

namespace Velmora.App.GameRun;

/// <summary>
/// Tells the loop's meter which frames are the fight itself: a level playing for half a second or
/// more (as the fight benchmark measures it), so the level loads and the first steps of new bodies
/// stay out of the steady garbage figure.
/// </summary>
public sealed class FightFrames : Component
{
    public const int SettleFrames = 30;

    private Main _main = null!;
    private LoopMeter _meter = null!;
    private int _playingFrames;

    public void Initialize(Main main, LoopMeter meter)
    {
        _main = main;
        _meter = meter;
    }

    protected override void LateUpdate()
    {
        if (_main.CurrentState != Main.GameState.Playing)
        {
            _playingFrames = 0;
            return;
        }

        if (++_playingFrames > SettleFrames)
        {
            _meter.MarkSteady();
        }
    }
}
