using System.Numerics;
using Velmora.Engine;

namespace Velmora.App.Playtest;

/// <summary>
/// What the scripted player sees in one frame: whether the fight is on, and where its fighter and the
/// living enemies are on screen (pixels, origin bottom left, as the pointer reads them).
/// </summary>
public readonly record struct Sight(bool Playing, Vector2? Player, IReadOnlyList<Vector2> Enemies, Vector2 Screen)
{
    public static Sight Nothing(Vector2 screen) => new(false, null, [], screen);

    /// <summary>The fighters as <paramref name="camera"/> shows them; what is behind the camera is not seen.</summary>
    public static Sight Through(Camera camera, bool playing, Vector3? player, IEnumerable<Vector3> enemies)
    {
        var screen = new Vector2(camera.PixelWidth, camera.PixelHeight);
        return new Sight(playing, player is { } p ? OnScreen(camera, p) : null, enemies.Select(e => OnScreen(camera, e)).OfType<Vector2>().ToList(), screen);
    }

    private static Vector2? OnScreen(Camera camera, Vector3 world)
    {
        var point = camera.WorldToScreenPoint(world);
        return point.Z > camera.NearClipPlane ? new Vector2(point.X, point.Y) : null;
    }
}
