/*
 * Calls FullScreenInputHandler.Raycast directly with pointer positions and checks the hit it
 * appends and the positions it remembers. No event system is involved; the host provides the scene
 * and the screen size.
 */
using System.Numerics;
using Tavrik;
using Velmora.Engine;

namespace Velmora.Game.Tests.Services.Debug;

public sealed class FullScreenInputHandlerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_pointer_on_the_screen_hits_the_receiver_on_a_plane_before_the_camera()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(1f, 2f, 3f);
        var receiver = new GameObject("Receiver");
        var handler = new GameObject("Input").AddComponent<FullScreenInputHandler>();
        handler.attachedCamera = camera;
        handler.receiver = receiver;
        handler.distanceFromCamera = 5f;
        // One result is already in the list, so the handler has to append its own and number it by
        // its place, 1.
        var results = new List<RaycastResult> { new() { GameObject = receiver, Module = handler } };

        handler.Raycast(new PointerEventData { Position = new Vector2(360f, 180f) }, results);

        var hit = results[1];
        Assert.Same(receiver, hit.GameObject);
        Assert.Same(handler, hit.Module);
        Assert.Equal(1, hit.Index);
        Assert.Equal(5f, hit.Distance);
        // The plane lies 5 in front of the camera along Z, so 3 + 5 = 8. X and Y are the camera's
        // and do not follow the pointer.
        Assert.Equal(new Vector3(1f, 2f, 8f), hit.WorldPosition);
        Assert.Equal(-Vector3.UnitZ, hit.WorldNormal);
        Assert.Equal(new Vector2(360f, 180f), handler.ScreenPosition);
        // Both axes are divided by the height: 360 / 720 = 0.5 and 180 / 720 = 0.25. Dividing x by
        // the width of 1280 would give 0.28.
        Assert.Equal(new Vector2(0.5f, 0.25f), handler.NormalizedScreenPosition);
    }

    /// <summary>
    /// One case per edge. 1280 and 720 are already outside, as the last positions on the screen lie
    /// below the width and the height.
    /// </summary>
    [Theory]
    [InlineData(-1f, 10f)]
    [InlineData(10f, -0.5f)]
    [InlineData(1280f, 10f)]
    [InlineData(10f, 720f)]
    public void A_pointer_off_the_screen_hits_nothing(float x, float y)
    {
        var handler = new GameObject("Input").AddComponent<FullScreenInputHandler>();
        handler.receiver = new GameObject("Receiver");
        var results = new List<RaycastResult>();

        handler.Raycast(new PointerEventData { Position = new Vector2(x, y) }, results);

        Assert.Empty(results);
        // A miss must not be remembered as the last position either.
        Assert.Equal(Vector2.Zero, handler.ScreenPosition);
    }
}
