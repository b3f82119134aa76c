/*
 * Remembers only that it was started: the three outcome flags are constant false and the per-frame
 * hooks are empty, so code that polls it sees no result.
 */
using Utilities;

namespace Game;

/// <summary>A placeholder level: never cleared, failed or in need of a restart.</summary>
public sealed class SampleLevel : LevelBase
{
    private bool _isStartedLevel;

    public bool IsStartedLevel => _isStartedLevel;

    public override bool IsCleared => false;

    public override bool IsFailed => false;

    public override bool IsNeededRestart => false;

    /// <summary>
    /// Nothing here clears the flag, so a second call changes nothing.
    /// </summary>
    public override void StartLevel() => _isStartedLevel = true;

    public override void ManualUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController)
    {
    }

    public override void ManualFixedUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController)
    {
    }

    public override void ManualLateUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController)
    {
    }
}
