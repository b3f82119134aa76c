using System.Numerics;

namespace Velmora.Engine;

/// <summary>One pointer event as raycasters and handlers see it.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public bool IsDown { get; set; }

    /// <summary>A press began on an element and has not ended or been dragged away from a click.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>The topmost hit of this event, if any.</summary>
    public RaycastResult? CurrentRaycast { get; set; }

    /// <summary>The object the press went to.</summary>
    public GameObject? PointerPress { get; set; }
}
