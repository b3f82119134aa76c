using Utilities;

namespace Game;

/// <summary>What the game loop asks of a loaded level.</summary>
public interface ILevel
{
    void StartLevel();

    void ManualUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController);

    void ManualFixedUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController);

    void ManualLateUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController);
}
