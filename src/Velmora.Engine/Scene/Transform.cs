using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are
/// cached and recomputed lazily when this transform or an ancestor changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    private int _version;

    // Set by a change and cleared when anyone looks (reads the version or works out the world pose):
    // whoever looks next sees a change, whatever moves before that, so marking it again can wait.
    private bool _changeUnseen;

    // The children a move must visit. A child that is left out has a change nobody has seen, and so has
    // everything below it (see IsUnseen): a bone moves every step, and nobody looks at its standing
    // chunks until one is hit. Children that are looked at join again (Listed).
    private List<Transform>? _toMark;
    private bool _listed;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public ChildList Children => new(_children);
    public int ChildCount => _children.Count;
    public Transform Root => Parent is null ? this : Parent.Root;

    /// <summary>Differs from every value read before whenever this transform's world pose may have changed since; it only grows.</summary>
    public int Version
    {
        get
        {
            if (_changeUnseen)
            {
                ChangeSeen();
            }

            return _version;
        }
    }

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring any shear the hierarchy may introduce.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent is null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = Parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        }

        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocalMatrix);

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathX.Euler(eulerDegrees);

    /// <summary>Turns the forward axis toward a world point, keeping <paramref name="worldUp"/> up.</summary>
    public void LookAt(Vector3 worldPoint, Vector3? worldUp = null)
    {
        var direction = worldPoint - Position;
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = MathX.LookRotation(direction, worldUp ?? Vector3.UnitY);
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the scene root). With
    /// <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local one.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant.");
            }
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        DetachFromParent();
        Parent = parent;
        parent?._children.Add(this);
        Listed();

        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = position;
                _localRotation = rotation;
                _localScale = scale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(position);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
                var parentScale = parent.LossyScale;
                _localScale = new Vector3(
                    SafeDivide(scale.X, parentScale.X),
                    SafeDivide(scale.Y, parentScale.Y),
                    SafeDivide(scale.Z, parentScale.Z));
            }
        }

        MarkDirty();
        GameObject.OnParentChanged();
    }

    /// <summary>Finds a direct child by name, or a descendant by a "a/b/c" path.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Depth-first search of the whole subtree by name, this transform included.</summary>
    public Transform? FindDeep(string name)
    {
        if (GameObject.Name == name)
        {
            return this;
        }

        foreach (var child in _children)
        {
            if (child.FindDeep(name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var p = this; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    internal void DetachFromParent()
    {
        if (_listed)
        {
            Parent!._toMark!.Remove(this);
            _listed = false;
        }

        Parent?._children.Remove(this);
        Parent = null;
    }

    public int GetSiblingIndex() => Parent is null ? 0 : Parent._children.IndexOf(this);

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Set while the physics write-back still has this transform to write: an ancestor's write leaves
    /// it and what is below it to that write, which marks them anyway. Without it a hand's chunks were
    /// marked once for every bone above the hand, every step.
    /// </summary>
    internal bool AwaitsWrite { get; set; }

    private void MarkDirty()
    {
        _version++;
        _dirty = true;
        _changeUnseen = true;
        var toMark = _toMark;
        if (toMark is null)
        {
            return;
        }

        for (var i = toMark.Count - 1; i >= 0; i--)
        {
            var child = toMark[i];
            if (child.AwaitsWrite)
            {
                continue;
            }

            child.MarkDirty();
            if (child.IsUnseen)
            {
                toMark[i] = toMark[^1];
                toMark.RemoveAt(toMark.Count - 1);
                child._listed = false;
            }
        }
    }

    private bool IsUnseen => _changeUnseen && _toMark is not { Count: > 0 };

    private void ChangeSeen()
    {
        _changeUnseen = false;
        Listed();
    }

    // Puts this transform back on its parent's list, and the parent on its own, up to one already there.
    private void Listed()
    {
        for (var t = this; !t._listed && t.Parent is { } parent; t = parent)
        {
            (parent._toMark ??= new List<Transform>()).Add(t);
            t._listed = true;
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        // Scale, rotate, translate, written out: the same numbers as multiplying the three matrices,
        // without two full products per refresh (thousands of chunks refresh every step).
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        if (_localScale != Vector3.One)
        {
            local.M11 *= _localScale.X;
            local.M12 *= _localScale.X;
            local.M13 *= _localScale.X;
            local.M21 *= _localScale.Y;
            local.M22 *= _localScale.Y;
            local.M23 *= _localScale.Y;
            local.M31 *= _localScale.Z;
            local.M32 *= _localScale.Z;
            local.M33 *= _localScale.Z;
        }

        local.Translation = _localPosition;
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }

        _dirty = false;
        if (_changeUnseen)
        {
            ChangeSeen();
        }
    }
}
