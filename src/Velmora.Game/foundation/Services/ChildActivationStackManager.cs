using Velmora.Engine;

namespace Utilities;

/// <summary>Turns its direct children on one after another; the last one stays the current one.</summary>
public sealed class ChildActivationStackManager : Component
{
    private readonly List<GameObject> _poolList = new();
    private int _currentActivatedIndex = -1;

    public int PoolCount => _poolList.Count;

    /// <summary>Activates the next child (the last child again once all are on). Needs at least one child.</summary>
    public GameObject ActivateNext()
    {
        if (_poolList.Count == 0)
        {
            throw new InvalidOperationException("[ChildActivationStackManager.ActivateNext] no children");
        }

        _currentActivatedIndex = Math.Clamp(_currentActivatedIndex + 1, 0, _poolList.Count - 1);
        var next = _poolList[_currentActivatedIndex];
        next.SetActive(true);
        return next;
    }

    /// <summary>Deliberately leaves the current child as it is: activation only ever stacks up.</summary>
    public void DisactivateCurrent()
    {
    }

    protected override void Awake()
    {
        foreach (var child in Transform.Children)
        {
            child.GameObject.SetActive(false);
            _poolList.Add(child.GameObject);
        }
    }
}
