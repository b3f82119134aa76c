namespace Velmora.Engine;

/// <summary>
/// Sits on the object with the real <see cref="Camera"/> and, after the frame's updates, moves it to
/// the pose of the live <see cref="VirtualCamera"/> of highest priority. On a switch it blends from
/// where the camera was to the new one over <see cref="DefaultBlend"/> seconds (eased), and it adds
/// the running shakes of the scene's impulses.
/// </summary>
public sealed class CameraBrain : Component
{
    private CameraPose _blendFrom;
    private float _blendElapsed;
    private bool _blending;
    private bool _hasPose;

    /// <summary>Seconds of a blend between two cameras; 0 cuts.</summary>
    public float DefaultBlend { get; set; } = 0.5f;

    public VirtualCamera? ActiveCamera { get; private set; }

    public bool IsBlending => _blending;

    /// <summary>The pose given to the camera last, without shake.</summary>
    public CameraPose Pose { get; private set; }

    /// <summary>One rig step: pick, blend, shake and place the camera. The late-frame hook calls it.</summary>
    public void ManualUpdate(float deltaTime)
    {
        var camera = GetComponent<Camera>();
        var aspect = camera?.Aspect ?? GameObject.Scene.Service<Display>().Aspect;
        var next = CameraRigRegistry.Of(GameObject.Scene).Highest();
        if (next is null)
        {
            ActiveCamera = null;
            return;
        }

        if (!ReferenceEquals(next, ActiveCamera))
        {
            if (_hasPose && ActiveCamera is not null && DefaultBlend > 0f)
            {
                _blendFrom = Pose;
                _blendElapsed = 0f;
                _blending = true;
            }

            ActiveCamera = next;
        }

        var pose = next.ComputePose(aspect);
        if (_blending)
        {
            _blendElapsed += deltaTime;
            var t = Math.Clamp(_blendElapsed / DefaultBlend, 0f, 1f);
            if (t >= 1f)
            {
                _blending = false;
            }
            else
            {
                pose = CameraPose.Lerp(_blendFrom, pose, t * t * (3f - 2f * t));
            }
        }

        Pose = pose;
        _hasPose = true;
        var shake = CameraImpulseChannel.Of(GameObject.Scene).OffsetAt(GameObject.Scene.Clock.RealTime);
        Transform.SetPositionAndRotation(pose.Position + shake, pose.Rotation);
        if (camera is not null)
        {
            camera.FieldOfView = pose.FieldOfView;
        }
    }

    protected internal override void LateUpdate() => ManualUpdate(Time.UnscaledDeltaTime);
}
