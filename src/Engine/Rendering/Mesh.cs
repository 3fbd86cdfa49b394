using System;

namespace Engine;

/// <summary>
/// Triangles over vertices with UVs and colours. Arrays are assigned whole and the mesh keeps the
/// very array it was given (a batcher that owns its arrays writes into them and assigns them again),
/// so the getters return the stored arrays, not copies. Every accepted assignment counts as one upload.
/// Assigning triangles recomputes <see cref="Bounds"/>; assigning vertices does not
/// (call <see cref="RecalculateBounds"/>).
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector2[] _uv = [];
    private Color[]? _colors;
    private Color32[]? _colors32;
    private int[] _triangles = [];

    // Highest index the triangles use; vertices may not shrink below it.
    private int _maxIndex = -1;

    /// <summary>Makes an empty mesh.</summary>
    public Mesh()
    {
    }

    /// <summary>Makes an independent copy of <paramref name="source"/> (arrays copied, counters at zero).</summary>
    public Mesh(Mesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        _vertices = (Vector3[])source._vertices.Clone();
        _uv = (Vector2[])source._uv.Clone();
        _colors = (Color[]?)source._colors?.Clone();
        _colors32 = (Color32[]?)source._colors32?.Clone();
        _triangles = (int[])source._triangles.Clone();
        _maxIndex = source._maxIndex;
        Bounds = source.Bounds;
        IsDynamic = source.IsDynamic;
    }

    /// <summary>Vertex positions in the mesh's local space.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length <= _maxIndex)
            {
                Log.Error("Mesh '" + Name + "': " + value.Length + " vertices are too few for its triangles, which use index " + _maxIndex + "; vertices not set", this);
                return;
            }

            _vertices = value;
            VertexUploadCount++;
        }
    }

    /// <summary>Texture coordinates, one per vertex (or none).</summary>
    public Vector2[] Uv
    {
        get => _uv;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!FitsVertices(value.Length, "UVs"))
            {
                return;
            }

            _uv = value;
            UvUploadCount++;
        }
    }

    /// <summary>Vertex colours, one per vertex (or none). Reading them after <see cref="Colors32"/> were set converts into a new array.</summary>
    public Color[] Colors
    {
        get
        {
            if (_colors is not null)
            {
                return _colors;
            }

            if (_colors32 is null)
            {
                return [];
            }

            var converted = new Color[_colors32.Length];
            for (int i = 0; i < converted.Length; i++)
            {
                converted[i] = _colors32[i];
            }

            return converted;
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!FitsVertices(value.Length, "colours"))
            {
                return;
            }

            _colors = value;
            _colors32 = null;
            ColorUploadCount++;
        }
    }

    /// <summary>Vertex colours as bytes; setting them replaces <see cref="Colors"/>. Reading them after <see cref="Colors"/> were set converts into a new array.</summary>
    public Color32[] Colors32
    {
        get
        {
            if (_colors32 is not null)
            {
                return _colors32;
            }

            if (_colors is null)
            {
                return [];
            }

            var converted = new Color32[_colors.Length];
            for (int i = 0; i < converted.Length; i++)
            {
                converted[i] = _colors[i];
            }

            return converted;
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!FitsVertices(value.Length, "colours"))
            {
                return;
            }

            _colors32 = value;
            _colors = null;
            ColorUploadCount++;
        }
    }

    /// <summary>
    /// Vertex indices, three per triangle. Indices outside the vertices (or a length that is not a
    /// multiple of three) are one error line and leave the triangles as they were. Recomputes the bounds.
    /// </summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0)
            {
                Log.Error("Mesh '" + Name + "': " + value.Length + " triangle indices are not a multiple of 3; triangles not set", this);
                return;
            }

            int max = -1;
            for (int i = 0; i < value.Length; i++)
            {
                int index = value[i];
                if (index < 0 || index >= _vertices.Length)
                {
                    Log.Error("Mesh '" + Name + "': triangle index " + index + " at entry " + i + " is outside its " + _vertices.Length + " vertices; triangles not set", this);
                    return;
                }

                max = Math.Max(max, index);
            }

            _triangles = value;
            _maxIndex = max;
            TriangleUploadCount++;
            RecalculateBounds();
        }
    }

    /// <summary>Number of vertices.</summary>
    public int VertexCount => _vertices.Length;

    /// <summary>The box around the vertices in local space, as last computed.</summary>
    public Bounds Bounds { get; set; }

    /// <summary>True once <see cref="MarkDynamic"/> was called: the mesh is rewritten often.</summary>
    public bool IsDynamic { get; private set; }

    /// <summary>Accepted assignments of vertices.</summary>
    public int VertexUploadCount { get; private set; }

    /// <summary>Accepted assignments of UVs.</summary>
    public int UvUploadCount { get; private set; }

    /// <summary>Accepted assignments of colours (either form).</summary>
    public int ColorUploadCount { get; private set; }

    /// <summary>Accepted assignments of triangles.</summary>
    public int TriangleUploadCount { get; private set; }

    /// <summary>Accepted assignments of vertices, UVs, colours and triangles together.</summary>
    public int UploadCount => VertexUploadCount + UvUploadCount + ColorUploadCount + TriangleUploadCount;

    /// <summary>Times <see cref="Clear"/> was called.</summary>
    public int ClearCount { get; private set; }

    /// <summary>Forgets every array and the bounds (the counters stay).</summary>
    public void Clear()
    {
        _vertices = [];
        _uv = [];
        _colors = null;
        _colors32 = null;
        _triangles = [];
        _maxIndex = -1;
        Bounds = default;
        ClearCount++;
    }

    /// <summary>Sets <see cref="Bounds"/> to the box around the vertices (an empty box at the origin when there are none).</summary>
    public void RecalculateBounds()
    {
        Vector3[] vertices = _vertices;
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        // PERF: component by component in locals; sprite batches rewrite their corners every frame.
        Vector3 first = vertices[0];
        float minX = first.X, minY = first.Y, minZ = first.Z;
        float maxX = first.X, maxY = first.Y, maxZ = first.Z;
        for (int i = 1; i < vertices.Length; i++)
        {
            Vector3 v = vertices[i];
            minX = MathF.Min(minX, v.X);
            minY = MathF.Min(minY, v.Y);
            minZ = MathF.Min(minZ, v.Z);
            maxX = MathF.Max(maxX, v.X);
            maxY = MathF.Max(maxY, v.Y);
            maxZ = MathF.Max(maxZ, v.Z);
        }

        var bounds = default(Bounds);
        bounds.SetMinMax(new Vector3(minX, minY, minZ), new Vector3(maxX, maxY, maxZ));
        Bounds = bounds;
    }

    /// <summary>Marks the mesh as rewritten often (a hint kept for whoever draws it).</summary>
    public void MarkDynamic() => IsDynamic = true;

    private bool FitsVertices(int length, string what)
    {
        if (length == 0 || length == _vertices.Length)
        {
            return true;
        }

        Log.Error("Mesh '" + Name + "': " + length + " " + what + " for " + _vertices.Length + " vertices; " + what + " not set", this);
        return false;
    }
}
