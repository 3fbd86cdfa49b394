using System;

namespace Engine;

/// <summary>
/// Base of the components that draw something: materials, shadow flags, sort order, world bounds and
/// whether a camera sees it. <see cref="IsVisible"/> is computed after every frame's late updates
/// (see <see cref="RenderSystem"/>), so code reads the previous frame's answer.
/// </summary>
/// <remarks>
/// Materials follow the usual engine rule: <see cref="SharedMaterial"/> is the material as given and
/// may be shared by many renderers; reading <see cref="Material"/> gives this renderer its own copy,
/// made once at the first read and kept until another material is put in that slot.
/// </remarks>
public abstract class Renderer : Behaviour, IOnEnable, IOnDisable, IAddOrderSlot
{
    [SerializeField]
    private Material?[] _materials = [];

    [SerializeField]
    private bool _castShadows = true;

    [SerializeField]
    private bool _receiveShadows = true;

    [SerializeField]
    private int _sortingOrder;

    // Copies this renderer made, by slot; a slot is its own while it still holds that copy.
    // Not data: a copied renderer makes copies of its own.
    private Material?[]? _instances;

    // PERF: the world box, kept while the transform's stamp and the local box stay what they were
    // (visibility asks for it every frame, and most renderers stand still).
    private Bounds _worldBounds;
    private Bounds _worldFrom;
    private long _worldStamp = -1;

    // Its place in the engine's list of enabled renderers; not data.
    private int _renderSlot = -1;

    /// <summary>Whether it casts shadows.</summary>
    public bool CastShadows
    {
        get => _castShadows;
        set => _castShadows = value;
    }

    /// <summary>Whether shadows fall on it.</summary>
    public bool ReceiveShadows
    {
        get => _receiveShadows;
        set => _receiveShadows = value;
    }

    /// <summary>Draw order among renderers of the same queue (higher on top).</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>True when an enabled camera whose culling mask holds this object's layer saw the bounds after the last frame.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Number of material slots.</summary>
    public int MaterialCount => _materials.Length;

    // The materials in use now (own copies where made), without copying the array.
    internal ReadOnlySpan<Material?> MaterialSlots => _materials;

    /// <summary>The first material as given (possibly shared); setting it fills the first slot.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => SetSlot(0, value);
    }

    /// <summary>The first material as this renderer's own copy (made at the first read); none without a material. Setting it is like setting <see cref="SharedMaterial"/>.</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? OwnSlot(0) : null;
        set => SetSlot(0, value);
    }

    /// <summary>A copy of the material slots as given; setting replaces every slot.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _materials = (Material?[])value.Clone();
            _instances = null;
        }
    }

    /// <summary>Every slot as this renderer's own copy (made where missing); setting is like setting <see cref="SharedMaterials"/>.</summary>
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < _materials.Length; i++)
            {
                OwnSlot(i);
            }

            return (Material?[])_materials.Clone();
        }

        set => SharedMaterials = value;
    }

    /// <summary>The box around what it draws, in world space (an empty box at its position when it has no bounds of its own).</summary>
    public Bounds Bounds
    {
        get
        {
            if (!TryGetLocalBounds(out Bounds local))
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            Transform transform = Transform;
            long stamp = transform.WorldStamp;
            if (stamp != _worldStamp || !Mathf.SameBits(local, _worldFrom))
            {
                _worldBounds = TransformBounds(transform.LocalToWorldMatrix, local);
                _worldFrom = local;
                _worldStamp = stamp;
            }

            return _worldBounds;
        }
    }

    /// <summary>The box around what it draws in the object's local space; false when it has none.</summary>
    protected abstract bool TryGetLocalBounds(out Bounds bounds);

    int IAddOrderSlot.AddOrderSlot
    {
        get => _renderSlot;
        set => _renderSlot = value;
    }

    void IOnEnable.OnEnable() => Runtime.Current.Rendering.AddRenderer(this);

    void IOnDisable.OnDisable()
    {
        IsVisible = false;
        Runtime.Current.Rendering.RemoveRenderer(this);
    }

    /// <summary>The axis-aligned box around <paramref name="local"/> after the transform.</summary>
    internal static Bounds TransformBounds(Matrix4x4 m, Bounds local)
    {
        Vector3 center = m.MultiplyPoint3x4(local.Center);
        Vector3 e = local.Extents;
        var extents = new Vector3(
            (MathF.Abs(m.M00) * e.X) + (MathF.Abs(m.M01) * e.Y) + (MathF.Abs(m.M02) * e.Z),
            (MathF.Abs(m.M10) * e.X) + (MathF.Abs(m.M11) * e.Y) + (MathF.Abs(m.M12) * e.Z),
            (MathF.Abs(m.M20) * e.X) + (MathF.Abs(m.M21) * e.Y) + (MathF.Abs(m.M22) * e.Z));
        return new Bounds { Center = center, Extents = extents };
    }

    private Material? OwnSlot(int index)
    {
        Material? current = _materials[index];
        if (current is null)
        {
            return null;
        }

        if (_instances is not null && index < _instances.Length && _instances[index] == current)
        {
            return current;
        }

        var copy = new Material(current) { Name = current.Name + " (Instance)" };
        if (_instances is null || _instances.Length < _materials.Length)
        {
            Array.Resize(ref _instances, _materials.Length);
        }

        _instances[index] = copy;
        _materials[index] = copy;
        return copy;
    }

    private void SetSlot(int index, Material? value)
    {
        if (_materials.Length <= index)
        {
            Array.Resize(ref _materials, index + 1);
        }

        _materials[index] = value;
    }
}
