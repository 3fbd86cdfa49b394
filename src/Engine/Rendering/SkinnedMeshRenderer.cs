namespace Engine;

/// <summary>
/// Draws a deformed mesh. There are no skeletons here, so its bounds are the ones set in
/// <see cref="LocalBounds"/> (scene data, for characters that carry no mesh) or else its mesh's.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [SerializeField]
    private Mesh? _sharedMesh;

    [SerializeField]
    private Bounds _localBounds;

    [SerializeField]
    private bool _hasLocalBounds;

    [SerializeField]
    private bool _updateWhenOffscreen;

    /// <summary>The mesh it draws.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set => _sharedMesh = value;
    }

    /// <summary>The box around it in its local space; the mesh's bounds until set.</summary>
    public Bounds LocalBounds
    {
        get => _hasLocalBounds ? _localBounds : _sharedMesh?.Bounds ?? default;
        set
        {
            _localBounds = value;
            _hasLocalBounds = true;
        }
    }

    /// <summary>Whether it keeps deforming while no camera sees it (a hint for whoever draws it).</summary>
    public bool UpdateWhenOffscreen
    {
        get => _updateWhenOffscreen;
        set => _updateWhenOffscreen = value;
    }

    /// <inheritdoc/>
    protected override bool TryGetLocalBounds(out Bounds bounds)
    {
        if (_hasLocalBounds)
        {
            bounds = _localBounds;
            return true;
        }

        if (_sharedMesh is null || _sharedMesh.IsDestroyed)
        {
            bounds = default;
            return false;
        }

        bounds = _sharedMesh.Bounds;
        return true;
    }
}
