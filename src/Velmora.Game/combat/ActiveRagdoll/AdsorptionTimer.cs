using MeshVoxelization;
using Utilities;
using Velmora.Engine;

namespace ActiveRagdoll;

/// <summary>
/// A per-chunk timer that the character body attaches to every chunk of its mesh: once started with a
/// target character, its end sends the loose chunk flying to a live joint of that character, which takes
/// it in. Nothing in the battle starts it.
/// </summary>
public sealed class AdsorptionTimer : Component
{
    private DestructibleVoxelParts? _destructibleVoxelParts;
    private float _waitAdsorpInterval = 1f;
    private Game.Character? _targetCharacter;
    private Timer _timer = null!;
    private Action _completed = null!;

    public DestructibleVoxelParts? DestructibleVoxelParts => _destructibleVoxelParts;
    public Game.Character? TargetCharacter => _targetCharacter;
    public bool IsStarted => _timer.IsStarted;

    public void Initialize(DestructibleVoxelParts parts) => _destructibleVoxelParts = parts;

    public void StartTimer(Game.Character targetCharacter)
    {
        _targetCharacter = targetCharacter;
        _timer.Start();
        StepsFixedUpdate = true;
    }

    protected override void Awake()
    {
        _timer = new Timer(_waitAdsorpInterval);

        // Made once: every chunk carries one of these, and a fresh delegate per step adds up.
        _completed = OnCompleted;

        // Every chunk carries one, idle unless started: only a running timer is stepped.
        StepsFixedUpdate = false;
    }

    protected override void FixedUpdate()
    {
        if (_timer.IsStarted)
        {
            _timer.ManualFixedUpdate(null, _completed);
        }

        StepsFixedUpdate = _timer.IsStarted;
    }

    private void OnCompleted()
    {
        _timer.Stop();
        if (_destructibleVoxelParts is not { IsDestructed: true, IsAdsorbing: false } parts
            || _targetCharacter is not { IsDead: false } target
            || parts.OwnerDestructibleVoxelMesh == target.ControlDestructibleVoxelSkinnedMesh)
        {
            return;
        }

        var controller = target.ControlDestructibleVoxelRagdoll.ActiveRagdollController;
        if (controller.ActiveRagdollJoints.Any(j => !j.IsBroken))
        {
            parts.StartAdsorptionJoint(target.ControlDestructibleVoxelSkinnedMesh, controller.PickAliveJoint());
        }
    }
}
