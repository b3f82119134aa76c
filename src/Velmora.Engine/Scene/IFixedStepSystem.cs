namespace Velmora.Engine;

/// <summary>An engine system stepped once per physics step, after the components' per-step hooks.</summary>
public interface IFixedStepSystem
{
    void FixedStep(float deltaTime);
}
