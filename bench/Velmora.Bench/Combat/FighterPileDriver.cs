using System.Numerics;
using Game;
using Utilities;
using Velmora.Engine;

namespace Velmora.Bench.Combat;

/// <summary>Plays the controllers before each engine step: push every fighter to the middle of the pile and attack, or stand.</summary>
internal sealed class FighterPileDriver(List<Character> fighters, bool fighting) : IFixedStepSystem
{
    public void FixedStep(float deltaTime)
    {
        var centre = Vector3.Zero;
        foreach (var fighter in fighters)
        {
            centre += fighter.SpinePosition / fighters.Count;
        }

        foreach (var fighter in fighters)
        {
            if (fighting)
            {
                var push = MathX.NormalizeSafe((centre - fighter.SpinePosition) with { Y = 0f }) * 1000f;
                fighter.SetRootRotationByDirection(push);
                fighter.Move(push);
            }

            fighter.SetIsAttacking(fighting);
            fighter.ManualFixedUpdate();
        }
    }
}
