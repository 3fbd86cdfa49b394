namespace Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>; its bounds are that mesh's.</summary>
public sealed class MeshRenderer : Renderer
{
    // The object's first filter as last found: components are only ever added after it, so it stays
    // the first until it is destroyed.
    private MeshFilter? _filter;

    /// <inheritdoc/>
    protected override bool TryGetLocalBounds(out Bounds bounds)
    {
        MeshFilter? filter = _filter;
        if (filter is null || filter.IsDestroyed)
        {
            filter = GameObject.GetComponent<MeshFilter>();
            _filter = filter;
        }

        Mesh? mesh = filter?.SharedMesh;
        if (mesh is null || mesh.IsDestroyed)
        {
            bounds = default;
            return false;
        }

        bounds = mesh.Bounds;
        return true;
    }
}
