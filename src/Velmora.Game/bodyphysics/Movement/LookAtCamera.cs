using Velmora.Engine;

namespace Utilities;

/// <summary>Keeps its object turned the way the main camera is turned (a billboard).</summary>
public sealed class LookAtCamera : Component
{
    protected override void FixedUpdate()
    {
        if (Camera.Main is { } camera)
        {
            Transform.Rotation = camera.Transform.Rotation;
        }
    }
}
