/*
 * Holds a current pose (position, target and up vector) beside a goal pose. The fit methods only
 * write goals, which callers may also set directly. ManualUpdate moves the current pose part of
 * the way towards them and writes the result to the control transform and camera, while Converge
 * jumps there in one step. A fit therefore shows nothing until ManualUpdate runs repeatedly or
 * Converge runs once.
 */
using System.Numerics;
using Velmora.Engine;

namespace Tavrik;

/// <summary>
/// Places a perspective camera so a set of points, or a sphere, fills the screen with given margins
/// (the frustum-fitting solve of <see cref="CameraFitting"/>), then eases a transform there.
/// </summary>
public sealed class CameraController
{
    private const float MinLength = 1e-5f;

    private readonly Camera camera;
    private readonly Transform controlTransform;
    private readonly List<Vector3> tmpPoints = new();
    private Vector3 position;
    private Vector3 target;
    private Vector3 upVector;

    public CameraController(Camera camera, Transform controlTransform)
    {
        this.camera = camera;
        this.controlTransform = controlTransform;
        // Goals start equal to the current values, so updates before the first fit hold the
        // camera's starting pose.
        position = camera.Transform.Position;
        PositionGoal = position;
        target = position + camera.Transform.Forward;
        TargetGoal = target;
        upVector = camera.Transform.Up;
        UpVectorGoal = upVector;
        FieldOfViewGoal = camera.FieldOfView;
    }

    public Vector3 PositionGoal { get; set; }
    public Vector3 TargetGoal { get; set; }
    public float FieldOfViewGoal { get; set; }
    public float Stiffness { get; set; } = 1f;
    public Vector3 UpVectorGoal { get; set; }

    public void FitByMove(Vector3 forward, float topMargin, float bottomMargin, float leftMargin, float rightMargin, IReadOnlyList<Vector3> points)
    {
        // The solve uses the camera's present field of view, not FieldOfViewGoal, so during a zoom
        // the goal suits the angle at the time of the call.
        PositionGoal = CameraFitting.FitByMove(position, forward, camera.FieldOfView, camera.Aspect, topMargin, bottomMargin, leftMargin, rightMargin, points);
        TargetGoal = PositionGoal + forward;
    }

    public void FitByMoveSphere(Vector3 forward, Vector3 center, float radius, float topMargin, float bottomMargin)
    {
        tmpPoints.Clear();
        (PositionGoal, TargetGoal) = CameraFitting.FitByMoveSphere(forward, center, radius, camera.FieldOfView, camera.Aspect, topMargin, bottomMargin);
    }

    public void ManualUpdate(float deltaTime)
    {
        // The share of the remaining gap closed by this call: Stiffness 1 and deltaTime 0.02 close
        // 2% of it. It is not clamped, and a product above 1 carries the position past its goal.
        var s = Stiffness * deltaTime;
        var oldPosition = position;
        position += (PositionGoal - position) * s;

        // The old target belongs to the old position, so the view line is taken from oldPosition.
        // Its direction and length are eased apart, which swings the target round the camera; with
        // lengths 10 and 20 and s = 0.1, c becomes 11.
        var d0 = target - oldPosition;
        var c = d0.Length();
        var d1 = TargetGoal - PositionGoal;
        var d = d1.Length();
        var turn = Quaternion.Slerp(Quaternion.Identity, MathX.FromToRotation(d0, d1), s);
        var direction = Vector3.Transform(Normalize(d0), turn);
        direction = Normalize(direction);
        c += (d - c) * s;
        target = position + direction * c;

        upVector += (UpVectorGoal - upVector) * s;
        controlTransform.Position = position;
        controlTransform.LookAt(target, upVector);
        camera.FieldOfView += (FieldOfViewGoal - camera.FieldOfView) * s;
    }

    public void Converge()
    {
        position = PositionGoal;
        target = TargetGoal;
        upVector = UpVectorGoal;
        camera.FieldOfView = FieldOfViewGoal;
        controlTransform.Position = position;
        controlTransform.LookAt(target);
    }

    private static Vector3 Normalize(Vector3 v)
    {
        var length = v.Length();
        return length > MinLength ? v / length : Vector3.Zero;
    }
}
