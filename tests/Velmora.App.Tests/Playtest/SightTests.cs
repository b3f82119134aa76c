using System.Numerics;
using Velmora.App.Playtest;
using Velmora.Engine;

namespace Velmora.App.Tests.Playtest;

public sealed class SightTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Fighters_are_seen_where_the_camera_draws_them_and_not_behind_it()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 2f, -6f);
        camera.Transform.LookAt(new Vector3(0f, 2f, 0f));

        var sight = Sight.Through(camera, playing: true, new Vector3(0f, 2f, 0f), [new Vector3(1f, 2f, 0f), new Vector3(0f, 2f, -10f)]);

        Assert.Equal(new Vector2(1280f, 720f), sight.Screen);
        Assert.Equal(640f, sight.Player!.Value.X, 2);
        Assert.Equal(360f, sight.Player!.Value.Y, 2);
        // Right in the world, as the camera looks along +Z, is right on screen; the one behind is not seen.
        var enemy = Assert.Single(sight.Enemies);
        Assert.True(enemy.X > 700f);
        Assert.Equal(360f, enemy.Y, 2);
    }
}
