using Velmora.Engine;

namespace Utilities;

/// <summary>Deactivates the listed objects, in order, when it is created.</summary>
public sealed class DisableObjectsOnAwake : Component
{
    public List<GameObject> _objects = new();

    protected override void Awake()
    {
        foreach (var obj in _objects)
        {
            obj?.SetActive(false);
        }
    }
}
