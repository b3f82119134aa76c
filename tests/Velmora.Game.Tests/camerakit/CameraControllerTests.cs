/*
 * Checks a camera controller that computes goals for position, aim point and field of view, then
 * reaches them by easing or by a jump. The tests set goals directly or through a fitting call, and
 * apply them with ManualUpdate or Converge when the camera itself is to be read. Expected values
 * come from plain view geometry: a 60° vertical field of view gives a half angle of 30°. Fixture
 * owns the headless host and must be disposed with it.
 */
using System.Numerics;
using Tavrik;
using Velmora.Engine;

namespace Velmora.Game.Tests.camerakit;

public class CameraControllerTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Camera Camera;
        public readonly CameraController Controller;

        public Fixture(int width, int height)
        {
            // The display size sets the aspect ratio that the fitting results depend on, so it is
            // fixed before the camera and controller exist.
            var display = Host.Scene.Service<Display>();
            display.Width = width;
            display.Height = height;
            Camera = new GameObject("Camera").AddComponent<Camera>();
            Camera.FieldOfView = 60f;
            Controller = new CameraController(Camera, Camera.Transform);
        }

        public void Dispose() => Host.Dispose();
    }

    private static readonly Vector3[] Square =
    {
        new(-2f, -2f, 20f), new(2f, -2f, 20f), new(2f, 2f, 20f), new(-2f, 2f, 20f),
    };

    /// <summary>
    /// At margin 0.25 on 1080 pixels the left edge lands at 270 and the right at 810. The square is
    /// then 540 pixels high as well, so its top is near 960 + 270 = 1230, below the limit of 1440.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void FittedPointsSitTheMarginFromTheScreenEdges(float margin)
    {
        using var f = new Fixture(1080, 1920); // portrait: the width decides
        f.Controller.FitByMove(Vector3.UnitZ, margin, margin, margin, margin, Square);
        f.Controller.Converge();

        var width = f.Camera.PixelWidth;
        var left = f.Camera.WorldToScreenPoint(Square[0]);
        var right = f.Camera.WorldToScreenPoint(Square[1]);
        var top = f.Camera.WorldToScreenPoint(Square[2]);
        Assert.Equal(width * margin, left.X, 1);
        Assert.Equal(width * (1f - margin), right.X, 1);
        Assert.True(top.Y < f.Camera.PixelHeight * (1f - margin), "the vertical extent has room to spare");
        // Points 0 and 2 are opposite corners, so the mean of their heights is the middle of the
        // square.
        Assert.Equal(f.Camera.PixelHeight / 2f, (top.Y + left.Y) / 2f, 1);
    }

    [Fact]
    public void AnEmptyListPutsTheGoalAtTheCamera()
    {
        using var f = new Fixture(1280, 720);
        f.Camera.Transform.Position = new Vector3(3f, 4f, 5f);
        // The fixture's controller was built before the camera moved, so a new one is made at the
        // new position.
        var controller = new CameraController(f.Camera, f.Camera.Transform);
        controller.FitByMove(Vector3.UnitZ, 0f, 0f, 0f, 0f, Array.Empty<Vector3>());
        Assert.True(Vector3.Distance(new Vector3(3f, 4f, 5f), controller.PositionGoal) < 1e-3f);
    }

    [Fact]
    public void APortraitSphereIsFramedByItsWidth()
    {
        using var f = new Fixture(1000, 2000);
        var centre = new Vector3(0f, 1f, 10f);
        f.Controller.FitByMoveSphere(Vector3.UnitZ, centre, 2f, 0f, 0f);
        var tV = MathF.Tan(30f * MathX.Deg2Rad);
        // The aspect is 0.5, so the horizontal half-angle tangent is half the vertical one: 2 /
        // (0.577 * 0.5) is about 6.93. Fitting by height would stop at 3.46 and cut off the sides.
        var expected = 2f / (tV * 0.5f);
        Assert.Equal(expected, Vector3.Distance(f.Controller.PositionGoal, centre), 3);
        Assert.Equal(centre, f.Controller.TargetGoal);
    }

    [Fact]
    public void SphereMarginsShiftTheAimPoint()
    {
        using var f = new Fixture(1000, 1000);
        f.Controller.FitByMoveSphere(Vector3.UnitZ, Vector3.Zero, 1f, 0.3f, 0.1f);
        // Margins of 0.3 and 0.1 leave 0.6 of the height for the sphere, so the half height of the
        // view is 1 / 0.6 = 1.667. Aiming 0.2 * 1.667 = 0.333 above the centre leaves the larger
        // gap over the sphere.
        var h = 1f / 0.6f;
        Assert.Equal(0.2f * h, f.Controller.TargetGoal.Y, 4);
        Assert.Equal(-h / MathF.Tan(30f * MathX.Deg2Rad), f.Controller.PositionGoal.Z, 3);
    }

    [Fact]
    public void EasingCoversTheCompoundedFractionOfTheWay()
    {
        using var f = new Fixture(1280, 720);
        f.Controller.PositionGoal = new Vector3(10f, 0f, 0f);
        f.Controller.TargetGoal = new Vector3(10f, 0f, 1f);
        f.Controller.FieldOfViewGoal = 40f;
        for (var i = 0; i < 60; i++)
        {
            f.Controller.ManualUpdate(1f / 60f);
        }

        // Each step covers 1/60 of what is left, so 60 steps cover 1 - (59/60)^60, about 0.635,
        // and not the whole way. That puts x near 6.35 and the field of view near 47.3.
        var expected = 1f - MathF.Pow(1f - 1f / 60f, 60f);
        Assert.Equal(10f * expected, f.Camera.Transform.Position.X, 3);
        Assert.Equal(60f + (40f - 60f) * expected, f.Camera.FieldOfView, 3);
        Assert.True(Vector3.Dot(f.Camera.Transform.Forward, Vector3.UnitZ) > 0.99f);
    }

    [Fact]
    public void ConvergeJumpsToTheGoals()
    {
        using var f = new Fixture(1280, 720);
        f.Controller.PositionGoal = new Vector3(0f, 5f, -5f);
        f.Controller.TargetGoal = Vector3.Zero;
        f.Controller.FieldOfViewGoal = 35f;
        f.Controller.Converge();
        Assert.Equal(new Vector3(0f, 5f, -5f), f.Camera.Transform.Position);
        Assert.Equal(35f, f.Camera.FieldOfView);
        // The aim point must project to the middle of the 1280 by 720 screen, which shows that the
        // rotation was applied too.
        var screen = f.Camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(640f, screen.X, 2);
        Assert.Equal(360f, screen.Y, 2);
    }
}
