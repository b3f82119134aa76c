using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// A perspective camera at its object's pose, looking along its forward (+Z) axis. Screen points are
/// in pixels with the origin at the bottom left; their z is the depth along the camera's forward axis.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float? _aspect;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(0.45f, 0.62f, 0.80f);

    /// <summary>Width over height; the display's unless set.</summary>
    public float Aspect
    {
        get => _aspect ?? Display.Aspect;
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    public int PixelWidth => Display.Width;
    public int PixelHeight => Display.Height;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? Main
    {
        get
        {
            if (Scene.CurrentOrNull is not { } scene)
            {
                return null;
            }

            // Indexed: asked every step, and a foreach over the read-only list would box its enumerator.
            var cameras = RenderRegistry.Of(scene).Cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].CompareTag(MainCameraTag))
                {
                    return cameras[i];
                }
            }

            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>World to camera space (row vectors: p * ViewMatrix); scale is ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out var view);
            return view;
        }
    }

    /// <summary>
    /// Camera space to clip space (row vectors). Camera space looks along +Z and clip depth runs
    /// -1 at the near plane to +1 at the far plane, so no axis is mirrored.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var f = 1f / MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
            float n = NearClipPlane, far = FarClipPlane;
            return new Matrix4x4(
                f / Aspect, 0f, 0f, 0f,
                0f, f, 0f, 0f,
                0f, 0f, (far + n) / (far - n), 1f,
                0f, 0f, -2f * far * n / (far - n), 0f);
        }
    }

    /// <summary>Screen pixel (origin bottom left) of a world point; z is its depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        if (MathF.Abs(clip.W) < 1e-12f)
        {
            return new Vector3(PixelWidth * 0.5f, PixelHeight * 0.5f, view.Z);
        }

        var ndcX = clip.X / clip.W;
        var ndcY = clip.Y / clip.W;
        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (ndcY + 1f) * 0.5f * PixelHeight, view.Z);
    }

    /// <summary>The world point at screen pixel (x, y) and depth z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var direction = CameraSpaceDirection(screen);
        return Transform.Position + Vector3.Transform(direction * screen.Z, Transform.Rotation);
    }

    /// <summary>The ray from the camera through screen pixel (x, y).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var direction = CameraSpaceDirection(screen);
        var origin = Transform.Position + Vector3.Transform(direction * NearClipPlane, Transform.Rotation);
        return new Ray(origin, Vector3.Transform(direction, Transform.Rotation));
    }

    /// <summary>Viewport point (0..1 across the screen, z depth) in world space.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var screen = WorldToScreenPoint(world);
        return new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);
    }

    public Vector3 Forward => Transform.Forward;
    public Vector3 Right => Transform.Right;
    public Vector3 Up => Transform.Up;

    protected internal override void OnEnable() => RenderRegistry.Of(GameObject.Scene).Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(GameObject.Scene).Remove(this);

    private Display Display => GameObject.Scene.Service<Display>();

    // Direction in camera space, scaled so its z is 1.
    private Vector3 CameraSpaceDirection(Vector3 screen)
    {
        var tanY = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        var ndcX = screen.X / PixelWidth * 2f - 1f;
        var ndcY = screen.Y / PixelHeight * 2f - 1f;
        return new Vector3(ndcX * tanY * Aspect, ndcY * tanY, 1f);
    }
}
