/*
 * Fixes the ILevel calls and the three result flags as abstract members, so each concrete level
 * supplies its own rules, and holds the UI manager they share.
 */
using Utilities;
using Velmora.Engine;

namespace Game;

/// <summary>Base of every level component.</summary>
public abstract class LevelBase : Component, ILevel
{
    /// <summary>
    /// Null until the concrete level stores one, as Level does in InitLevel.
    /// </summary>
    internal UIManager? _uiManager;

    public abstract bool IsCleared { get; }

    public abstract bool IsFailed { get; }

    public abstract bool IsNeededRestart { get; }

    public abstract void StartLevel();

    public abstract void ManualUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController);

    public abstract void ManualFixedUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController);

    public abstract void ManualLateUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController);
}
