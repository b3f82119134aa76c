using System.Numerics;

namespace Velmora.App.Playtest;

/// <summary>
/// What the scripted player sees in one frame: whether the fight is on, and where its fighter and the
/// living enemies are on screen (pixels, origin bottom left, as the pointer reads them).
/// </summary>
public readonly record struct Sight(bool Playing, Vector2? Player, IReadOnlyList<Vector2> Enemies, Vector2 Screen)
{
    public static Sight Nothing(Vector2 screen) => new(false, null, [], screen);
}
