/*
 * FitByMove stores a position and a rotation goal; each ManualFixedUpdate turns the gap between
 * the body and those goals into a force and a torque, then copies the body's pose to the camera.
 * ManualStart has to run first, because it creates the controllers and sets both goals to the
 * present pose. Converge bypasses the forces and puts body and camera straight at the goals.
 */
using System.Numerics;
using Velmora.Engine;

namespace Tavrik;

/// <summary>
/// A camera rig that steers a rigid body to its framing goal with PID controllers, so the camera
/// bumps into the scene instead of passing through it. Its owner calls the Manual* operations.
/// </summary>
public sealed class PhysicCameraController : Component
{
    internal Rigidbody? rigidbody;
    /// <summary>
    /// ManualStart passes this object itself to the controller, so editing its gains affects a
    /// running controller unless OverridePidSettings has replaced it.
    /// </summary>
    internal PidSettings positionPid = new(1f, 0.1f, 0.05f);
    internal PidSettings rotationPid = new(1f, 0.1f, 0.05f);
    internal Camera? camera;
    internal Transform? controlTransform;
    internal Vector3 upVectorHint = Vector3.UnitY;
    private Vector3 positionGoal;
    private Quaternion rotationGoal = Quaternion.Identity;
    private List<Vector3>? tmpPoints;
    private PidController3? positionController;
    private PidControllerRotation? rotationController;

    public Vector3 PositionGoal => positionGoal;
    public Quaternion RotationGoal => rotationGoal;

    public void ManualStart()
    {
        tmpPoints = new List<Vector3>();
        // Calling this after a fit discards the fitted goals, and the new controllers start
        // without accumulated error.
        positionGoal = Transform.Position;
        rotationGoal = Transform.Rotation;
        positionController = new PidController3(positionPid);
        rotationController = new PidControllerRotation(rotationPid);
    }

    public void ManualFixedUpdate(float deltaTime)
    {
        if (rigidbody is null || positionController is null || rotationController is null)
        {
            Log.Warning("[PhysicCameraController.ManualFixedUpdate] not started or no rigid body");
            return;
        }

        var force = positionController.Update(rigidbody.Position, positionGoal, deltaTime);
        // The error is a world-space axis times the angle left in radians: a quarter turn about y
        // gives (0, 1.57, 0), so with kp = 1 the first torque is 1.57 about y.
        var torque = rotationController.Update(rigidbody.Rotation, rotationGoal, deltaTime, 1f);
        rigidbody.AddForce(force);
        rigidbody.AddTorque(torque);
        FollowBody();
    }

    public void FitByMove(Vector3 forward, float topMargin, float bottomMargin, float leftMargin, float rightMargin, IReadOnlyList<Vector3> points)
    {
        // An assigned camera wins over one on this object; with neither, both goals keep their old
        // values.
        var view = camera ?? GetComponent<Camera>();
        if (view is null)
        {
            Log.Warning("[PhysicCameraController.FitByMove] no camera");
            return;
        }

        var from = rigidbody?.Position ?? Transform.Position;
        positionGoal = CameraFitting.FitByMove(from, forward, view.FieldOfView, view.Aspect, topMargin, bottomMargin, leftMargin, rightMargin, points);
        rotationGoal = MathX.LookRotation(forward, upVectorHint);
    }

    public void Converge()
    {
        if (rigidbody is not null)
        {
            // Left-over velocity would carry the body away from the pose it is about to be given.
            rigidbody.Velocity = Vector3.Zero;
            rigidbody.AngularVelocity = Vector3.Zero;
            rigidbody.Position = positionGoal;
            rigidbody.Rotation = rotationGoal;
        }

        // The stored integral and last error describe the old pose; kept, they would push the body
        // off the goal on the next update.
        positionController?.Reset();
        rotationController?.Reset();
        (controlTransform ?? camera?.Transform ?? Transform).SetPositionAndRotation(positionGoal, rotationGoal);
    }

    public void SetUpVectorHint(Vector3 v) => upVectorHint = v;

    public void OverridePidSettings(PidSettings position, PidSettings rotation)
    {
        // Swaps the gains but keeps the accumulated error. positionPid and rotationPid stay
        // untouched, which lets ResetPidSettings return to them. Before ManualStart there is no
        // controller and the call does nothing.
        positionController?.SetSettings(position);
        rotationController?.SetSettings(rotation);
    }

    public void ResetPidSettings()
    {
        positionController?.SetSettings(positionPid);
        rotationController?.SetSettings(rotationPid);
    }

    protected override void OnCollisionEnter(Collision collision) =>
        Log.Message("PhysicCamera Collision " + collision.GameObject.Name);

    private void FollowBody()
    {
        var target = controlTransform ?? camera?.Transform;
        // The body's own transform is skipped because the body already drives it. With no control
        // transform and no camera nothing is moved here, whereas Converge falls back to this
        // object's transform.
        if (target is not null && rigidbody is not null && target != rigidbody.Transform)
        {
            target.SetPositionAndRotation(rigidbody.Position, rigidbody.Rotation);
        }
    }
}
