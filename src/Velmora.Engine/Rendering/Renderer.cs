namespace Velmora.Engine;

/// <summary>
/// Something the window host draws with a material. Per-renderer values go in a property block
/// (<see cref="SetPropertyBlock"/>), which keeps the material shared.
/// </summary>
public abstract class Renderer : Component
{
    private readonly MaterialPropertyBlock _block = new();
    private Material? _sharedMaterial;
    private bool _ownsMaterial;

    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _ownsMaterial = false;
            MaterialVersion++;
        }
    }

    /// <summary>This renderer's own copy of the material, made on first use.</summary>
    public Material? Material
    {
        get
        {
            if (!_ownsMaterial && _sharedMaterial is not null)
            {
                _sharedMaterial = new Material(_sharedMaterial);
                _ownsMaterial = true;
                MaterialVersion++;
            }

            return _sharedMaterial;
        }
        set => SharedMaterial = value;
    }

    /// <summary>Grows when the property block or the material changes; batches rebuild on it.</summary>
    public int PropertyVersion => _propertyVersion + MaterialVersion;

    public bool HasPropertyBlock => !_block.IsEmpty;

    /// <summary>The renderer's overrides, read-only; change them with <see cref="SetPropertyBlock"/>.</summary>
    public ShaderProperties PropertyBlock => _block;

    /// <summary>The batch group drawing this renderer, or null when it draws on its own.</summary>
    public RenderBatchGroup? BatchGroup { get; internal set; }

    private int MaterialVersion { get; set; }
    private int _propertyVersion;

    /// <summary>Copies the renderer's overrides into <paramref name="block"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block) => block.CopyFrom(_block);

    /// <summary>Replaces the renderer's overrides with a copy of <paramref name="block"/> (null clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null)
        {
            _block.Clear();
        }
        else
        {
            _block.CopyFrom(block);
        }

        _propertyVersion++;
    }

    protected internal override void OnEnable() => RenderRegistry.Of(GameObject.Scene).Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(GameObject.Scene).Remove(this);
}
