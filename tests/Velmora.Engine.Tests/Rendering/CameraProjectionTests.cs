/*
 * Checks the camera's mapping between world and screen: there and back, along a ray, and at known
 * points. A screen point has X and Y in pixels from the bottom left and Z as depth in front of the
 * camera. MakeCamera builds the camera for these tests; the last test covers Camera.Main instead,
 * which picks among the cameras of the scene.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Rendering;

public class CameraProjectionTests
{
    private static Camera MakeCamera(HeadlessHost host, Vector3 position, Vector3 euler, float fov = 60f)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.EulerAngles = euler;
        camera.FieldOfView = fov;
        return camera;
    }

    public static TheoryData<Vector3, Vector3, Vector3> Points => new()
    {
        { Vector3.Zero, Vector3.Zero, new Vector3(1f, 2f, 10f) },
        { new Vector3(3f, 4f, -8f), new Vector3(20f, 35f, 0f), new Vector3(-2f, 1f, 5f) },
        { new Vector3(-5f, 10f, 2f), new Vector3(60f, -120f, 0f), new Vector3(-4f, 0.5f, -1f) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void WorldToScreenAndScreenToRayRoundTrip(Vector3 cameraPosition, Vector3 cameraEuler, Vector3 world)
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, cameraPosition, cameraEuler);
        var screen = camera.WorldToScreenPoint(world);
        // The depth in Z is what lets ScreenToWorldPoint find the one point again, as X and Y
        // alone fix just a ray.
        Assert.True(screen.Z > camera.NearClipPlane, "the point should be in front of the camera");

        var back = camera.ScreenToWorldPoint(screen);
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        Assert.Equal(world.Z, back.Z, 3);

        var ray = camera.ScreenPointToRay(screen);
        var toPoint = world - ray.Origin;
        var alongRay = Vector3.Dot(toPoint, ray.Direction);
        Assert.True(alongRay > 0f);
        // Taking away the part along the ray leaves the distance from the ray. This holds because
        // Direction has length 1.
        Assert.True((toPoint - ray.Direction * alongRay).Length() < 1e-3f, "the point lies on the ray");
    }

    [Fact]
    public void AxesAppearWhereTheEngineConventionPutsThem()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, Vector3.Zero, Vector3.Zero);

        var centre = camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        var right = camera.WorldToScreenPoint(new Vector3(1f, 0f, 10f));
        var up = camera.WorldToScreenPoint(new Vector3(0f, 1f, 10f));

        Assert.Equal(Display.DefaultWidth / 2f, centre.X, 3);
        Assert.Equal(Display.DefaultHeight / 2f, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 4);
        Assert.True(right.X > centre.X, "+X is on the right of the screen");
        Assert.True(up.Y > centre.Y, "+Y is up (origin at the bottom left)");
    }

    [Fact]
    public void TopEdgeOfTheFieldOfViewMapsToTheTopRow()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, Vector3.Zero, Vector3.Zero, fov: 90f);
        // At 90 degrees the top edge rises one unit per unit of depth.
        var top = camera.WorldToScreenPoint(new Vector3(0f, 5f, 5f));
        // Half of 90 degrees is 45, whose tangent is 1, and 5 / 5 = 1 reaches the edge exactly, so
        // the field of view is the full vertical angle.
        Assert.Equal(Display.DefaultHeight, top.Y, 2);
    }

    [Fact]
    public void MainCameraPrefersTheTaggedOne()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("A").AddComponent<Camera>();
        var tagged = new GameObject("B") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // The untagged camera was made first, so the tag decides and not the order.
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        // A disabled camera is passed over even with the tag, and an untagged one takes its place.
        Assert.Same(first, Camera.Main);
    }
}
