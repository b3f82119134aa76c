/*
 * Exercises the virtual camera components in a headless scene. A CameraBrain on the main camera
 * chooses among VirtualCameras by priority and carries the real camera to the chosen one, at once
 * or over a blend. The private Rig holds the host, the camera and the brain, and its Virtual
 * method adds candidates. The tests change priorities, targets or impulses, run frames, and then
 * judge the result by the real camera's transform or by where points land on its screen.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.CameraRig;

public class CameraRigTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// As a field initialiser this runs before the constructor body, so the host exists before
        /// the first GameObject is created.
        /// </summary>
        public readonly HeadlessHost Host = new();
        public readonly Camera Camera;
        public readonly CameraBrain Brain;

        public Rig()
        {
            var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            Camera = go.AddComponent<Camera>();
            Brain = go.AddComponent<CameraBrain>();
        }

        public VirtualCamera Virtual(string name, Vector3 position, int priority)
        {
            var vcam = new GameObject(name).AddComponent<VirtualCamera>();
            vcam.Transform.Position = position;
            vcam.Priority = priority;
            return vcam;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void HighestPriorityIsShownAndASwitchBlendsOverTheBlendTime()
    {
        using var rig = new Rig();
        rig.Brain.DefaultBlend = 0.5f;
        var battle = rig.Virtual("Battle", new Vector3(0, 0, 0), 100);
        var result = rig.Virtual("Result", new Vector3(10, 0, 0), 1);

        // This frame settles on the first camera, so that the priority change below is a switch
        // with something to blend from.
        rig.Host.RunFrame();
        Assert.Same(battle, rig.Brain.ActiveCamera);
        Assert.Equal(Vector3.Zero, rig.Camera.Transform.Position);

        battle.Priority = 1;
        result.Priority = 100;
        // Half of the 0.5 s blend has passed, so X is near 5 of 10; the wide range allows for
        // easing and for whole frames.
        rig.Host.RunSeconds(0.25f);
        Assert.Same(result, rig.Brain.ActiveCamera);
        Assert.True(rig.Brain.IsBlending);
        Assert.InRange(rig.Camera.Transform.Position.X, 3f, 7f); // eased half way

        // The total is now 0.55 s, just past the blend time, so the camera must have arrived.
        rig.Host.RunSeconds(0.3f);
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(10f, rig.Camera.Transform.Position.X, 4);
    }

    [Fact]
    public void DisablingTheShownCameraFallsBackToTheNext()
    {
        using var rig = new Rig();
        // Without a blend the fallback is complete in one frame; otherwise X would still lie
        // between 1 and 2.
        rig.Brain.DefaultBlend = 0f;
        var high = rig.Virtual("High", new Vector3(1, 0, 0), 50);
        rig.Virtual("Low", new Vector3(2, 0, 0), 5);
        rig.Host.RunFrame();
        high.Enabled = false;
        rig.Host.RunFrame();
        Assert.Equal(2f, rig.Camera.Transform.Position.X, 4);
    }

    [Fact]
    public void OrbitalFollowCirclesTheTargetByTheAxisValue()
    {
        using var rig = new Rig();
        var anchor = new GameObject("Anchor");
        anchor.Transform.Position = new Vector3(5, 0, 5);
        var vcam = rig.Virtual("Orbit", Vector3.Zero, 10);
        vcam.Follow = anchor.Transform;
        vcam.LookAt = anchor.Transform;
        var orbit = vcam.GameObject.AddComponent<OrbitalFollow>();
        orbit.FollowOffset = new Vector3(0, 0, -10);
        // A turn of 90 degrees makes the offset (0, 0, -10) into (-10, 0, 0), and adding the
        // anchor at (5, 0, 5) gives (-5, 0, 5). The virtual camera's own position of zero plays no
        // part in that sum.
        orbit.HorizontalAxis.Value = 90f;

        rig.Host.RunFrame();

        var p = rig.Camera.Transform.Position;
        Assert.Equal(-5f, p.X, 3); // turned a quarter about +Y: -Z becomes -X
        Assert.Equal(5f, p.Z, 3);
        Assert.True(Vector3.Dot(rig.Camera.Transform.Forward, Vector3.UnitX) > 0.999f, "looks at the anchor");
    }

    /// <summary>
    /// The offset used below alone would put the camera at z = -8. With a spread of 12 that lies
    /// between members at z = -12 and z = 3, so aiming at the group is not enough to show them all.
    /// </summary>
    public static TheoryData<float> Spreads => new() { 2f, 12f, 40f };

    [Theory]
    [MemberData(nameof(Spreads))]
    public void TargetGroupMembersAllLandOnScreen(float spread)
    {
        using var rig = new Rig();
        var groupObject = new GameObject("Group");
        var group = groupObject.AddComponent<CameraTargetGroup>();
        var members = new[] { new Vector3(-spread, 0, 0), new Vector3(spread, 1, 3), new Vector3(0, 0, -spread) }
            .Select((p, i) =>
            {
                var go = new GameObject($"Fighter{i}");
                go.Transform.Position = p;
                return go.Transform;
            }).ToArray();
        group.Targets = members.Select(t => new CameraTarget(t, 1f, 1f)).ToArray();

        var anchor = new GameObject("Anchor").Transform;
        var vcam = rig.Virtual("Battle", Vector3.Zero, 10);
        // Following and aiming use different objects: the orbit hangs on a fixed anchor, while the
        // view turns to the group.
        vcam.Follow = anchor;
        vcam.LookAt = groupObject.Transform;
        vcam.GameObject.AddComponent<OrbitalFollow>().FollowOffset = new Vector3(0, 4, -8);

        rig.Host.RunFrame();

        foreach (var member in members)
        {
            var screen = rig.Camera.WorldToScreenPoint(member.Position);
            Assert.InRange(screen.X, 0f, rig.Camera.PixelWidth);
            Assert.InRange(screen.Y, 0f, rig.Camera.PixelHeight);
            // Z must be checked as well, because a point behind the camera can still project to X
            // and Y values inside the screen.
            Assert.True(screen.Z > 0f);
        }

        var centre = rig.Camera.WorldToScreenPoint(group.Center);
        Assert.Equal(rig.Camera.PixelWidth / 2f, centre.X, 1);
    }

    [Fact]
    public void ImpulseShakesTheCameraAndDecaysToRest()
    {
        using var rig = new Rig();
        var vcam = rig.Virtual("Still", new Vector3(0, 1, 0), 10);
        var source = vcam.GameObject.AddComponent<CameraImpulseSource>();
        source.Duration = 0.4f;
        // Puts the real camera on the virtual one first, so that the distances collected below
        // measure the shake alone.
        rig.Host.RunFrame();

        source.GenerateImpulse();
        var offsets = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            rig.Host.RunFrame();
            offsets.Add(Vector3.Distance(rig.Camera.Transform.Position, new Vector3(0, 1, 0)));
        }

        // Only the first eight frames are searched, since the shake fades; its peak must be
        // visible yet stay within twice the amplitude.
        Assert.True(offsets.Take(8).Max() > 0.05f, "it shakes");
        Assert.True(offsets.Take(8).Max() <= source.Amplitude * 2f);
        rig.Host.RunSeconds(0.2f);
        // The comparison has no tolerance: once the 0.4 s impulse is over, no trace of an offset
        // may remain and the scene's channel must have dropped it.
        Assert.Equal(new Vector3(0, 1, 0), rig.Camera.Transform.Position);
        Assert.Equal(0, CameraImpulseChannel.Of(rig.Host.Scene).ActiveCount);
    }
}
