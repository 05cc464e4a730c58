namespace Skirmish.Platform.Rendering;

/// <summary>
/// Something drawn with materials. <see cref="SharedMaterial"/> may be used by many renderers; reading
/// <see cref="Material"/> gives this renderer its own copy first, so changing it (a fade, a tint) touches only this one.
/// </summary>
public abstract class Renderer : Behaviour, ICloneAware
{
    private Material[] _materials = [DefaultMaterial];
    private bool _ownsMaterials;

    /// <summary>The plain white lit material renderers start with.</summary>
    public static Material DefaultMaterial { get; } = new("Default");

    public ShadowMode ShadowMode { get; set; } = ShadowMode.On;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The first material slot, shared with whoever else uses it.</summary>
    public Material SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : DefaultMaterial;
        set
        {
            if (_materials.Length == 0)
            {
                _materials = [value ?? DefaultMaterial];
            }
            else
            {
                _materials[0] = value ?? DefaultMaterial;
            }

            _ownsMaterials = false;
        }
    }

    /// <summary>This renderer's own copy of the first material slot.</summary>
    public Material Material
    {
        get
        {
            MakeOwnMaterials();
            return SharedMaterial;
        }
        set => SharedMaterial = value;
    }

    /// <summary>All material slots (one per sub-mesh; the renderer draws the first), shared.</summary>
    public Material[] SharedMaterials
    {
        get => (Material[])_materials.Clone();
        set
        {
            _materials = value is { Length: > 0 } ? (Material[])value.Clone() : [DefaultMaterial];
            _ownsMaterials = false;
        }
    }

    public Material[] Materials
    {
        get
        {
            MakeOwnMaterials();
            return (Material[])_materials.Clone();
        }
        set => SharedMaterials = value;
    }

    /// <summary>Replaces one material slot (growing the list if needed).</summary>
    public void SetMaterial(int slot, Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (slot < 0)
        {
            return;
        }

        if (slot >= _materials.Length)
        {
            Array.Resize(ref _materials, slot + 1);
            for (var i = 0; i < _materials.Length; i++)
            {
                _materials[i] ??= DefaultMaterial;
            }
        }

        _materials[slot] = material;
    }

    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Drawn this frame: enabled, on an active object, and not shadows-only.</summary>
    public bool IsDrawn => IsActiveAndEnabled && ShadowMode != ShadowMode.ShadowsOnly;

    void ICloneAware.AfterCloned()
    {
        // A copy shares its source's materials until it asks for its own.
        _materials = (Material[])_materials.Clone();
        _ownsMaterials = false;
    }

    private void MakeOwnMaterials()
    {
        if (_ownsMaterials)
        {
            return;
        }

        for (var i = 0; i < _materials.Length; i++)
        {
            _materials[i] = new Material(_materials[i]) { Name = _materials[i].Name + " (Instance)" };
        }

        _ownsMaterials = true;
    }
}
