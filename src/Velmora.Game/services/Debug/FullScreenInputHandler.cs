using System.Numerics;
using Velmora.Engine;

namespace Tavrik;

/// <summary>
/// Catches every pointer event on the screen for one object, as if a plane covered the screen at a
/// fixed distance in front of the camera, and keeps the pointer's position in pixels and in units of
/// the shorter screen side.
/// </summary>
public sealed class FullScreenInputHandler : Raycaster
{
    public Camera? attachedCamera;
    public GameObject? receiver;
    public float distanceFromCamera = 1f;

    public Vector2 ScreenPosition { get; private set; }

    public Vector2 NormalizedScreenPosition { get; private set; }

    public Camera? EventCamera => attachedCamera;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var position = eventData.Position;
        float width = Screen.Width;
        float height = Screen.Height;
        if (receiver is null || position.X < 0f || position.X >= width || position.Y < 0f || position.Y >= height)
        {
            return;
        }

        var origin = attachedCamera?.Transform.Position ?? Vector3.Zero;
        var forward = attachedCamera?.Transform.Forward ?? Vector3.UnitZ;
        results.Add(new RaycastResult
        {
            GameObject = receiver,
            Module = this,
            Distance = distanceFromCamera,
            WorldPosition = origin + forward * distanceFromCamera,
            WorldNormal = -forward,
            ScreenPosition = position,
            Index = results.Count,
        });
        ScreenPosition = position;
        NormalizedScreenPosition = position / MathF.Min(width, height);
    }
}
