/*
 * Checks that a screen point projected from a world position leads back, through
 * CameraToInputRaycaster, to the collider at that position, or to null where there is none.
 */
using System.Numerics;
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.foundation.Input;

public class CameraToInputRaycasterTests
{
    [Fact]
    public void TheRayThroughAScreenPointFindsTheColliderUnderIt()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 5f, -10f);
        camera.Transform.LookAt(Vector3.Zero);
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(2f, 0f, 0f);
        target.AddComponent<BoxCollider>();
        host.RunFrame();

        var onTarget = camera.WorldToScreenPoint(target.Transform.Position);
        Assert.Same(target.Transform, CameraToInputRaycaster.TryHitRay(camera, onTarget));

        // This is the target's position mirrored in x, four units away from it, where no collider
        // stands.
        var beside = camera.WorldToScreenPoint(new Vector3(-2f, 0f, 0f));
        Assert.Null(CameraToInputRaycaster.TryHitRay(camera, beside));
    }
}
