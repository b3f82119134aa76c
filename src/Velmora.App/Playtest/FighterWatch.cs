using Game;
using Velmora.Engine;

namespace Velmora.App.Playtest;

/// <summary>
/// Watches one fighter through a level: how long it was alive and upright (pelvis above 70 % of its
/// rest height over the floor it stood on), whether it died off the arena, how many of its chunks broke.
/// </summary>
public sealed class FighterWatch
{
    public const float UprightShareOfRestHeight = 0.7f;

    /// <summary>A fighter that dies this far below the floor it started on has left the arena.</summary>
    public const float RingOutDepth = 0.5f;

    private readonly Transform _pelvis;
    private readonly float _floor;
    private readonly float _restHeight;
    private bool _deathSeen;

    /// <summary>Call while the fighter still stands where it was spawned.</summary>
    public FighterWatch(Character character)
    {
        Character = character;
        _pelvis = character.ControlDestructibleVoxelRagdoll.ActiveRagdollJoints[0].Transform;
        _floor = character.Transform.Root.Position.Y;
        _restHeight = _pelvis.Position.Y - _floor;
    }

    public Character Character { get; }
    public double AliveSeconds { get; private set; }
    public double UprightSeconds { get; private set; }
    public bool RingOut { get; private set; }

    public bool IsUpright => _pelvis.Position.Y - _floor > UprightShareOfRestHeight * _restHeight;

    public int ChunksDestroyed => Character.ControlDestructibleVoxelSkinnedMesh.VoxelParts.Count(p => p.IsDestructed);

    /// <summary>One physics step of <paramref name="seconds"/> game time has passed.</summary>
    public void Step(float seconds)
    {
        if (Character.IsDead)
        {
            if (!_deathSeen)
            {
                _deathSeen = true;
                RingOut = Character.SpinePosition.Y < _floor - RingOutDepth;
            }

            return;
        }

        AliveSeconds += seconds;
        if (IsUpright)
        {
            UprightSeconds += seconds;
        }
    }
}
