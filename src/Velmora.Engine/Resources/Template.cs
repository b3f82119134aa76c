using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// A recipe for an object tree. Each instantiation builds a fresh tree; components receive Awake
/// only after the builder has set them up, as if loaded with their settings.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent = null) => Instantiate(parent, null, null);

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(parent, position, rotation);

    private GameObject Instantiate(Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var scene = Scene.Current;
        using (scene.BeginConstruction())
        {
            var root = new GameObject(Name);
            if (parent is not null)
            {
                root.Transform.SetParent(parent, false);
            }

            _build(root);
            if (position is { } p)
            {
                root.Transform.Position = p;
            }

            if (rotation is { } r)
            {
                root.Transform.Rotation = r;
            }

            return root;
        }
    }

    /// <summary>Builds a fresh tree and returns the component of type <typeparamref name="T"/> on its root.</summary>
    public T Instantiate<T>(Transform? parent = null) where T : class =>
        Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name} on its root.");
}
