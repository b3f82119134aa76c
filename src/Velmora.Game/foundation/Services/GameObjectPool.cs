using Velmora.Engine;

namespace Utilities;

/// <summary>
/// Copies of a template, all built up front and handed out in rotation, so effects played on every
/// hit allocate nothing. The pool does not track which copies are still busy.
/// </summary>
public sealed class GameObjectPool<T> where T : Component
{
    private readonly GameObject _rootObj;
    private readonly Template _spawnObject;
    private readonly int _poolNum;
    private int _currentPickIndex;
    private readonly List<T> _poolObjects;

    /// <summary>Builds <paramref name="poolNum"/> copies of <paramref name="spawnObject"/> under a new root below <paramref name="parentTransform"/>.</summary>
    public GameObjectPool(Template spawnObject, int poolNum, Transform? parentTransform)
    {
        ArgumentNullException.ThrowIfNull(spawnObject);
        ArgumentOutOfRangeException.ThrowIfNegative(poolNum);
        _spawnObject = spawnObject;
        _poolNum = poolNum;
        _poolObjects = new List<T>(poolNum);
        _rootObj = new GameObject(spawnObject.Name + "Pool", parentTransform);
        for (var i = 0; i < poolNum; i++)
        {
            _poolObjects.Add(spawnObject.Instantiate<T>(_rootObj.Transform));
        }
    }

    public IReadOnlyList<T> PoolObjects => _poolObjects;

    public GameObject RootObj => _rootObj;

    public int PoolNum => _poolNum;

    public Template SpawnObject => _spawnObject;

    /// <summary>The next copy in rotation, or null for an empty pool.</summary>
    public T? PickObject()
    {
        if (_poolObjects.Count == 0)
        {
            return null;
        }

        var picked = _poolObjects[_currentPickIndex];
        _currentPickIndex = (_currentPickIndex + 1) % _poolObjects.Count;
        return picked;
    }

    /// <summary>Destroys the copies (at the end of the frame); the pool must not be picked from afterwards.</summary>
    public void DestroyObjects()
    {
        foreach (var child in _rootObj.Transform.Children)
        {
            GameObject.Destroy(child.GameObject);
        }
    }

    /// <summary>Destroys the root and with it every copy (at the end of the frame).</summary>
    public void DestroyPool() => GameObject.Destroy(_rootObj);
}
