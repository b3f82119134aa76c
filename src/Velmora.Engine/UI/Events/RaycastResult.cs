using System.Numerics;

namespace Velmora.Engine;

/// <summary>One object a pointer cast hit, with what sorts it against the others.</summary>
public readonly record struct RaycastResult
{
    public required GameObject GameObject { get; init; }

    /// <summary>The raycaster that reported the hit.</summary>
    public required Raycaster Module { get; init; }

    public float Distance { get; init; }
    public Vector3 WorldPosition { get; init; }
    public Vector3 WorldNormal { get; init; }
    public Vector2 ScreenPosition { get; init; }

    /// <summary>Number of hits already in the list when this one was added.</summary>
    public int Index { get; init; }

    /// <summary>Drawing depth within its raycaster: higher is drawn later, on top.</summary>
    public int Depth { get; init; }
}
