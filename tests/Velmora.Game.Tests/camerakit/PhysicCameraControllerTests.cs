/*
 * Drives a physics-based camera rig in a headless scene and checks that it approaches its goal,
 * can jump there, and logs collisions. BuildRig makes a body with collider and camera plus a
 * separate view transform, and calls ManualStart once the references are set. Tests then call the
 * rig's update by hand and let the host run the physics. The constructor hooks the shared log and
 * Dispose unhooks it, so entries reach only the list of the running test.
 */
using System.Numerics;
using Tavrik;
using Velmora.Engine;

namespace Velmora.Game.Tests.camerakit;

public sealed class PhysicCameraControllerTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 1) { FrameTime = 0.02f };
    private readonly List<LogEntry> _log = new();

    public PhysicCameraControllerTests()
    {
        Log.Quiet = true;
        Log.Received += _log.Add;
        PhysicsWorld.For(_host.Scene).MultiThreaded = false;
    }

    public void Dispose()
    {
        // Delegates to the same method of the same object compare equal, so this removes the
        // handler although it names the method group anew.
        Log.Received -= _log.Add;
        Log.Quiet = false;
        _host.Dispose();
    }

    private (PhysicCameraController Rig, Rigidbody Body, Transform View) BuildRig()
    {
        var go = new GameObject("PhysicCamera");
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        var body = go.AddComponent<Rigidbody>();
        // Without gravity, only the controller and contacts move the body, so it does not sag away
        // from its goal.
        body.UseGravity = false;
        body.Drag = 1f;
        body.AngularDrag = 2f;
        var camera = go.AddComponent<Camera>();
        camera.Aspect = 16f / 9f;
        var view = new GameObject("View").Transform;
        var rig = go.AddComponent<PhysicCameraController>();
        rig.rigidbody = body;
        rig.camera = camera;
        rig.controlTransform = view;
        rig.ManualStart();
        return (rig, body, view);
    }

    private static readonly Vector3[] Square =
    {
        new(-1, 0, 10), new(1, 0, 10), new(0, 1, 10), new(0, -1, 10),
    };

    [Fact]
    public void The_pid_driven_body_moves_toward_the_fitted_goal_and_the_view_follows_it()
    {
        var (rig, body, view) = BuildRig();
        rig.FitByMove(Vector3.UnitZ, 0f, 0f, 0f, 0f, Square);
        var goal = rig.PositionGoal;
        Assert.True(goal.Z < 10f - 1f, "the goal backs off to fit the square");

        var start = Vector3.Distance(body.Position, goal);
        // The rig acts first and the frame then integrates the result; 300 frames of 0.02 s make 6
        // s of simulated time.
        for (var i = 0; i < 300; i++)
        {
            rig.ManualFixedUpdate(Time.FixedDeltaTime);
            _host.RunFrame();
        }

        Assert.True(Vector3.Distance(body.Position, goal) < start * 0.2f, $"body at {body.Position}, goal {goal}");
        // The last frame moved the body after the view was placed, so one more update is needed
        // before the two can be compared exactly.
        rig.ManualFixedUpdate(Time.FixedDeltaTime);
        Assert.Equal(body.Position, view.Position);
    }

    [Fact]
    public void Converge_puts_body_and_view_on_the_goal_at_rest()
    {
        var (rig, body, view) = BuildRig();
        rig.SetUpVectorHint(Vector3.UnitY);
        // Looks down at 45°, so both the goal rotation and the position have to be matched.
        rig.FitByMove(Vector3.Normalize(new Vector3(0, -1, 1)), 0.1f, 0.1f, 0.1f, 0.1f, Square);

        rig.Converge();

        Assert.Equal(rig.PositionGoal, body.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.True(Vector3.Distance(rig.PositionGoal, view.Position) < 1e-4f);
        Assert.True(MathX.Angle(rig.RotationGoal, view.Rotation) < 0.1f);
    }

    [Fact]
    public void A_collision_is_logged_with_the_other_objects_name()
    {
        var (rig, body, _) = BuildRig();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0, 0, 2);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 0.5f);
        // The wall's near face is at z = 1.75 and the sphere's radius is 0.3, so contact comes at
        // about z = 1.45, after roughly 0.2 s. The 30 frames cover 0.6 s.
        body.Velocity = new Vector3(0, 0, 8);

        _host.RunFrames(30);

        Assert.Contains(_log, e => e.Message == "PhysicCamera Collision Wall");
    }
}
