using System.Numerics;
using Game;
using Utilities;
using Velmora.Engine;

namespace Velmora.Bench.Combat;

/// <summary>
/// Plays the controllers before each engine step: push every fighter to the middle of its pile and
/// attack, or stand. Piles are runs of <paramref name="pileSize"/> fighters in the list (all of them by default).
/// </summary>
internal sealed class FighterPileDriver(List<Character> fighters, bool fighting, int pileSize = int.MaxValue) : IFixedStepSystem
{
    public void FixedStep(float deltaTime)
    {
        for (var start = 0; start < fighters.Count; start += pileSize)
        {
            var count = Math.Min(pileSize, fighters.Count - start);
            var centre = Vector3.Zero;
            for (var i = start; i < start + count; i++)
            {
                centre += fighters[i].SpinePosition / count;
            }

            for (var i = start; i < start + count; i++)
            {
                Drive(fighters[i], centre);
            }
        }
    }

    private void Drive(Character fighter, Vector3 centre)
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
