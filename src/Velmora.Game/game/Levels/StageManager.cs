using Velmora.Engine;

namespace Game;

/// <summary>Marks the stage of a level; no behaviour of its own.</summary>
public sealed class StageManager : Component
{
}
