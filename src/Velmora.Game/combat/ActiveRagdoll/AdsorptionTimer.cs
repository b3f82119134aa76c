using MeshVoxelization;
using Utilities;
using Velmora.Engine;

namespace ActiveRagdoll;

/// <summary>A per-chunk timer that the character body attaches to every chunk of its mesh; nothing in the battle starts it.</summary>
public sealed class AdsorptionTimer : Component
{
    private DestructibleVoxelParts? _destructibleVoxelParts;
    private float _waitAdsorpInterval = 1f;
    private Game.Character? _targetCharacter;
    private Timer _timer = null!;
    private Action _stopTimer = null!;

    public DestructibleVoxelParts? DestructibleVoxelParts => _destructibleVoxelParts;
    public Game.Character? TargetCharacter => _targetCharacter;
    public bool IsStarted => _timer.IsStarted;

    public void Initialize(DestructibleVoxelParts parts) => _destructibleVoxelParts = parts;

    public void StartTimer(Game.Character targetCharacter)
    {
        _targetCharacter = targetCharacter;
        _timer.Start();
    }

    protected override void Awake()
    {
        _timer = new Timer(_waitAdsorpInterval);

        // Made once: every chunk carries one of these, and a fresh delegate per step adds up.
        _stopTimer = _timer.Stop;
    }

    protected override void FixedUpdate()
    {
        if (_timer.IsStarted)
        {
            _timer.ManualFixedUpdate(null, _stopTimer);
        }
    }
}
