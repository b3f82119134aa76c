/*
 * Creates the camera rig under the given parent and wires its pieces into one CameraController.
 * Both virtual cameras follow the same anchor but look at separate target groups, so they move
 * together and can frame different subjects. The returned controller stands idle until its
 * Initialize is called with the fighters, which also replaces the priorities set here.
 */
using System.Numerics;
using Velmora.Engine;

namespace Game;

/// <summary>
/// The battle camera's rig as a level holds it:
/// <code>
/// BattleCamera [CameraController, CameraImpulseSource]
///   OrbitAnchor                                  the fighters' centre, which both cameras circle
///   BattleTargetGroup, ResultTargetGroup [CameraTargetGroup]
///   BattleVirtualCamera, ResultVirtualCamera [VirtualCamera, OrbitalFollow]
/// </code>
/// </summary>
public static class BattleCameraBuilder
{
    public static CameraController Build(Transform parent, LevelData.CameraData data)
    {
        var root = new GameObject("BattleCamera", parent);
        var controller = root.AddComponent<CameraController>();
        var impulse = root.AddComponent<CameraImpulseSource>();
        impulse.Amplitude = 0.08f;
        impulse.Duration = 0.25f;
        var anchor = new GameObject("OrbitAnchor", root.Transform).Transform;
        var battleGroup = new GameObject("BattleTargetGroup", root.Transform).AddComponent<CameraTargetGroup>();
        var resultGroup = new GameObject("ResultTargetGroup", root.Transform).AddComponent<CameraTargetGroup>();

        // The battle camera starts at priority 10 against 1 for the result camera, so it leads
        // until the controller takes over the priorities.
        controller._virtualCameraBattle = VirtualCamera(root.Transform, "BattleVirtualCamera", anchor, battleGroup, LevelData.ToVector(data.FollowOffset, "Camera.FollowOffset"), data.FieldOfView, 10);
        controller._virtualCameraResult = VirtualCamera(root.Transform, "ResultVirtualCamera", anchor, resultGroup, LevelData.ToVector(data.ResultFollowOffset, "Camera.ResultFollowOffset"), data.FieldOfView, 1);
        controller._targetGroupBattle = battleGroup;
        controller._targetGroupResult = resultGroup;
        controller._impulseSource = impulse;
        controller._orbitMoveFollowAnchor = anchor;
        // Comes after the wiring, so whatever it writes to the controller stands over the
        // assignments above.
        FighterFactory.Override(controller, data.Settings);
        return controller;
    }

    private static VirtualCamera VirtualCamera(Transform parent, string name, Transform follow, CameraTargetGroup group, Vector3 offset, float fieldOfView, int priority)
    {
        var go = new GameObject(name, parent);
        var camera = go.AddComponent<VirtualCamera>();
        camera.Follow = follow;
        camera.LookAt = group.Transform;
        camera.FieldOfView = fieldOfView;
        camera.Priority = priority;
        // Has to be in place before CameraController.Initialize, which reads the battle camera's
        // offset as the base for zooming.
        go.AddComponent<OrbitalFollow>().FollowOffset = offset;
        return camera;
    }
}
