namespace Game;

/// <summary>A controller that runs on its own routine.</summary>
public interface IAIController
{
    void Initialize();

    void ManualFixedUpdate();
}
