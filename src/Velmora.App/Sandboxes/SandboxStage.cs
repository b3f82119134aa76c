using System.Numerics;
using Game;
using Tavrik;
using Utilities;
using Velmora.Engine;

namespace Velmora.App.Sandboxes;

/// <summary>The pieces every sandbox stage starts from: a sun, a solid floor with its look, a main camera.</summary>
public static class SandboxStage
{
    /// <summary>
    /// A fresh registry with the scene's physics world and its physics root (where loose chunks go), and a
    /// clock that times each physics step for the result line.
    /// </summary>
    public static StepClock PhysicsScene(Scene scene)
    {
        ServiceLocator.Clear();
        var clock = new GameObject("StepClock").AddComponent<StepClock>();
        PhysicsWorld.For(scene);
        scene.AddFixedStepSystem(clock);
        ServiceLocator.Register(new GameObject("PhysicsRoot").AddComponent<PhysicsRoot>(), allowOverride: true);
        return clock;
    }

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

    /// <summary>Gives an object whose shape is only a box or sphere collider a matching lit look.</summary>
    public static void Show(GameObject target, Color color)
    {
        Mesh mesh;
        if (target.GetComponent<BoxCollider>() is { } box)
        {
            mesh = PrimitiveMeshes.Box(box.Size, target.Name);
        }
        else if (target.GetComponent<SphereCollider>() is { } sphere)
        {
            mesh = CapsuleRenderer.BuildMesh(sphere.Radius, 2f * sphere.Radius, CapsuleRenderer.Axis.Y, Vector3.Zero, 12);
        }
        else
        {
            return;
        }

        target.AddComponent<MeshFilter>().SharedMesh = mesh;
        target.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit, target.Name) { Color = color };
    }
}
