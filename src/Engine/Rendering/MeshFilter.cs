namespace Engine;

/// <summary>
/// Holds the mesh that the object's <see cref="MeshRenderer"/> draws. <see cref="SharedMesh"/> may be
/// shared with other objects; reading <see cref="Mesh"/> gives the filter a mesh of its own (a new
/// empty one, or a copy of the shared one made once) so that changing it touches no one else.
/// </summary>
public sealed class MeshFilter : Component
{
    [SerializeField]
    private Mesh? _sharedMesh;

    // The mesh this filter made or was handed as its own; not data, so a copied filter copies again.
    private Mesh? _ownMesh;

    /// <summary>The mesh as given, possibly shared.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set => _sharedMesh = value;
    }

    /// <summary>The filter's own mesh, made on first read; setting it makes that mesh the filter's own.</summary>
    public Mesh Mesh
    {
        get
        {
            if (_ownMesh is not null && _ownMesh == _sharedMesh)
            {
                return _ownMesh;
            }

            _ownMesh = _sharedMesh is null ? new Mesh { Name = Name } : new Mesh(_sharedMesh) { Name = _sharedMesh.Name + " Instance" };
            _sharedMesh = _ownMesh;
            return _ownMesh;
        }

        set
        {
            _sharedMesh = value;
            _ownMesh = value;
        }
    }
}
