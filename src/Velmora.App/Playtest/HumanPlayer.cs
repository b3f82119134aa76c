using System.Numerics;
using Velmora.Engine;

namespace Velmora.App.Playtest;

/// <summary>
/// A scripted player that plays like a reasonable person with one finger, through the pointer alone:
/// it sees where the fighters are, reacts after a human delay, puts the finger down near its fighter,
/// drags toward an enemy (off in angle and length a little), holds, lets go, rests and now and then
/// pauses. It feeds <see cref="ScriptedInput"/> one frame at a time, so it lets go as soon as the fight
/// stops. Its choices come from its own generator, so the game's random draws stay the game's.
/// </summary>
public sealed class HumanPlayer
{
    private readonly ScriptedInput _input;
    private readonly HumanStyle _style;
    private readonly RandomGenerator _random;
    private readonly float _frameTime;
    private Phase _phase = Phase.Resting;
    private int _framesLeft;
    private Vector2 _from;
    private Vector2 _to;
    private int _dragFrames;
    private int _dragFrame;
    private int _holdFrames;

    public HumanPlayer(ScriptedInput input, int seed, float frameTime, HumanStyle? style = null)
    {
        _input = input;
        _random = new RandomGenerator(seed);
        _frameTime = frameTime;
        _style = style ?? new HumanStyle();
    }

    /// <summary>Drags started so far.</summary>
    public int Drags { get; private set; }

    private enum Phase
    {
        Resting,
        Reacting,
        Dragging,
        Holding,
    }

    /// <summary>Decides this frame's pointer from what is on screen now; call once before each frame.</summary>
    public void Frame(in Sight sight)
    {
        if (!sight.Playing || sight.Player is null || sight.Enemies.Count == 0)
        {
            LetGo();
            return;
        }

        switch (_phase)
        {
            case Phase.Resting when --_framesLeft <= 0:
                // What it sees now, it acts on after its reaction time.
                Aim(sight);
                _phase = Phase.Reacting;
                _framesLeft = Frames(_style.ReactionMin, _style.ReactionMax);
                _input.Idle();
                break;
            case Phase.Reacting when --_framesLeft <= 0:
                Drags++;
                _input.Press(_from);
                _phase = Phase.Dragging;
                _dragFrame = 0;
                break;
            case Phase.Dragging:
                _dragFrame++;
                _input.Move(Vector2.Lerp(_from, _to, (float)_dragFrame / _dragFrames));
                if (_dragFrame >= _dragFrames)
                {
                    _phase = Phase.Holding;
                    _framesLeft = _holdFrames;
                }

                break;
            case Phase.Holding when --_framesLeft <= 0:
                _input.Release();
                Rest();
                break;
            default:
                _input.Idle();
                break;
        }
    }

    private void Aim(in Sight sight)
    {
        var player = sight.Player!.Value;
        var target = Target(player, sight.Enemies);
        var height = sight.Screen.Y;
        var scatter = _random.InsideUnitCircle * (_style.PressScatter * height);
        _from = Clamp(player + scatter, sight.Screen);

        var toward = target - player;
        var direction = toward.LengthSquared() > 1e-6f ? Vector2.Normalize(toward) : Vector2.UnitX;
        var angle = Math.Clamp(Gaussian() * _style.AngleErrorDegrees, -3f * _style.AngleErrorDegrees, 3f * _style.AngleErrorDegrees) * MathX.Deg2Rad;
        direction = Vector2.Transform(direction, Matrix3x2.CreateRotation(angle));
        var length = _style.DragLength * height * (1f + _random.Range(-_style.LengthError, _style.LengthError));
        _to = Clamp(_from + direction * length, sight.Screen);

        _dragFrames = Frames(_style.DragOutMin, _style.DragOutMax);
        _holdFrames = Frames(_style.HoldMin, _style.HoldMax);
    }

    private Vector2 Target(Vector2 player, IReadOnlyList<Vector2> enemies)
    {
        if (enemies.Count > 1 && _random.Value < _style.OtherTargetChance)
        {
            return enemies[_random.Range(0, enemies.Count)];
        }

        var nearest = enemies[0];
        foreach (var enemy in enemies)
        {
            if (Vector2.DistanceSquared(enemy, player) < Vector2.DistanceSquared(nearest, player))
            {
                nearest = enemy;
            }
        }

        return nearest;
    }

    private void LetGo()
    {
        if (_phase is Phase.Dragging or Phase.Holding)
        {
            _input.Release();
        }
        else
        {
            _input.Idle();
        }

        // Back in the fight, it first takes in the scene.
        if (_phase != Phase.Resting)
        {
            Rest();
        }
    }

    private void Rest()
    {
        _phase = Phase.Resting;
        _framesLeft = _random.Value < _style.PauseChance
            ? Frames(_style.PauseMin, _style.PauseMax)
            : Frames(_style.RestMin, _style.RestMax);
    }

    private int Frames(float minSeconds, float maxSeconds) =>
        Math.Max(1, (int)MathF.Round(_random.Range(minSeconds, maxSeconds) / _frameTime));

    // Standard normal (Box–Muller).
    private float Gaussian()
    {
        var u = Math.Max(_random.Value, 1e-7f);
        var v = _random.Value;
        return MathF.Sqrt(-2f * MathF.Log(u)) * MathF.Cos(2f * MathF.PI * v);
    }

    private static Vector2 Clamp(Vector2 point, Vector2 screen) =>
        Vector2.Clamp(point, Vector2.One, screen - Vector2.One);
}
