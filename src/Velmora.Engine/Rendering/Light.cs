using System.Numerics;

namespace Velmora.Engine;

/// <summary>A directional light shining along its object's forward axis.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>World direction the light travels in.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The first enabled light of the scene, or null.</summary>
    public static Light? Main(Scene scene)
    {
        var lights = RenderRegistry.Of(scene).Lights;
        return lights.Count > 0 ? lights[0] : null;
    }

    protected internal override void OnEnable() => RenderRegistry.Of(GameObject.Scene).Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(GameObject.Scene).Remove(this);
}
