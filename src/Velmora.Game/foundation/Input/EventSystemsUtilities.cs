using System.Numerics;
using Velmora.Engine;

namespace Utilities;

/// <summary>Queries of the interface's event system at a screen point.</summary>
public static class EventSystemsUtilities
{
    /// <summary>
    /// Whether any interface element (any raycaster's hit) lies under <paramref name="inputPosition"/>
    /// (pixels, origin bottom left; z is ignored). Without an event system nothing is hit.
    /// </summary>
    public static bool IsHitGUI(Vector3 inputPosition) =>
        EventSystem.Current?.IsPointerOverUI(new Vector2(inputPosition.X, inputPosition.Y)) ?? false;
}
