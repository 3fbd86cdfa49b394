namespace Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>; its bounds are that mesh's.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <inheritdoc/>
    protected override bool TryGetLocalBounds(out Bounds bounds)
    {
        Mesh? mesh = GameObject.GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh is null || mesh.IsDestroyed)
        {
            bounds = default;
            return false;
        }

        bounds = mesh.Bounds;
        return true;
    }
}
