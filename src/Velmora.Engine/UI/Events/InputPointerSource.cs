namespace Velmora.Engine;

/// <summary>The scene's engine input as the pointer: the first touch where there is one, else the primary mouse button.</summary>
public sealed class InputPointerSource(Scene scene) : IPointerSource
{
    public PointerState Read()
    {
        var input = InputState.Of(scene);
        if (input.Touches.Count > 0)
        {
            var touch = input.Touches[0];
            return new PointerState(touch.Position, touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled));
        }

        return new PointerState(input.MousePosition, input.GetButton(0));
    }
}
