using System.Numerics;
using Velmora.Engine;

namespace Utilities;

/// <summary>What lies under a screen point: the first collider hit by the camera's ray through it.</summary>
public static class CameraToInputRaycaster
{
    /// <summary>The transform of the first collider along the ray from <paramref name="camera"/> through <paramref name="inputPosition"/> (pixels, origin bottom left), or null.</summary>
    public static Transform? TryHitRay(Camera camera, Vector3 inputPosition)
    {
        var ray = camera.ScreenPointToRay(inputPosition);
        return Physics.Raycast(ray.Origin, ray.Direction, out var hit) ? hit.Transform : null;
    }
}
