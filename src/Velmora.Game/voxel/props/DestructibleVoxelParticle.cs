using System.Numerics;
using Velmora.Engine;

namespace MeshVoxelization;

/// <summary>A pooled debris burst: moved to the hit, restarted from its beginning and played.</summary>
public sealed class DestructibleVoxelParticle : Component
{
    private ParticleSystem? _particleSystem;

    public bool IsPlaying => _particleSystem is { IsPlaying: true };

    public ParticleSystem? ParticleSystem => _particleSystem;

    /// <summary>Gives the particle object the world scale (<paramref name="scale"/>, <paramref name="scale"/>, <paramref name="scale"/>).</summary>
    public void SetScale(float scale)
    {
        var parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
        Transform.LocalScale = new Vector3(scale / parentScale.X, scale / parentScale.Y, scale / parentScale.Z);
    }

    /// <summary>Plays the burst at the given position; a negative radius keeps the emitter's last radius.</summary>
    public void Emit(DestructibleVoxelParticleParams particleParams, float radius)
    {
        if (_particleSystem is null)
        {
            return;
        }

        _particleSystem.Transform.Position = particleParams.Position;
        _particleSystem.Restart();
        if (radius >= 0f)
        {
            _particleSystem.ShapeRadius = radius;
        }
    }

    protected override void Awake() => _particleSystem = GetComponent<ParticleSystem>();
}
