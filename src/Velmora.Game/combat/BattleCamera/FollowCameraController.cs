using Velmora.Engine;

namespace Game;

/// <summary>A camera marker without behaviour of its own.</summary>
public sealed class FollowCameraController : Component
{
}
