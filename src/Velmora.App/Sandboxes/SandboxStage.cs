using System.Numerics;
using Velmora.Engine;

namespace Velmora.App.Sandboxes;

/// <summary>The pieces every sandbox stage starts from: a sun, a solid floor with its look, a main camera.</summary>
public static class SandboxStage
{
    public static Light Sun(Vector3 eulerAngles)
    {
        var light = new GameObject("Sun").AddComponent<Light>();
        light.Transform.EulerAngles = eulerAngles;
        light.Color = new Color(1f, 0.96f, 0.9f);
        return light;
    }

    /// <summary>A flat square of <paramref name="size"/> metres at height 0 that bodies stand on.</summary>
    public static GameObject Ground(string name, float size, int cells, Color color)
    {
        var ground = new GameObject(name);
        ground.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Grid(size, cells, name);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit, name) { Color = color };
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return ground;
    }

    public static Camera MainCamera(float fieldOfView, Vector3 position, Vector3 lookAt)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        return camera;
    }
}
