using System.Collections.Generic;

namespace Engine.Pictures.Tests;

/// <summary>A mesh of screen-aligned quads, made in the order they are added (the batch order).</summary>
internal sealed class Quads
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color32> _colors = new();
    private readonly List<int> _triangles = new();

    /// <summary>Adds a quad over the pixel rectangle <paramref name="screen"/> showing <paramref name="uv"/> of the texture, tinted.</summary>
    public Quads Add(Rect screen, Rect uv, Color32 tint, bool clockwise = true)
    {
        int b = _vertices.Count;
        _vertices.Add(new Vector3(screen.XMin, screen.YMin, 0f));
        _vertices.Add(new Vector3(screen.XMin, screen.YMax, 0f));
        _vertices.Add(new Vector3(screen.XMax, screen.YMax, 0f));
        _vertices.Add(new Vector3(screen.XMax, screen.YMin, 0f));
        _uv.Add(new Vector2(uv.XMin, uv.YMin));
        _uv.Add(new Vector2(uv.XMin, uv.YMax));
        _uv.Add(new Vector2(uv.XMax, uv.YMax));
        _uv.Add(new Vector2(uv.XMax, uv.YMin));
        for (int i = 0; i < 4; i++)
        {
            _colors.Add(tint);
        }

        // Either winding draws: nothing is culled.
        _triangles.AddRange(clockwise ? [b, b + 1, b + 2, b, b + 2, b + 3] : [b, b + 2, b + 1, b, b + 3, b + 2]);
        return this;
    }

    public Quads Add(Rect screen, Color32 tint) => Add(screen, new Rect(0f, 0f, 1f, 1f), tint);

    public Mesh ToMesh()
    {
        var mesh = new Mesh { Name = "Quads" };
        mesh.Vertices = _vertices.ToArray();
        mesh.Uv = _uv.ToArray();
        mesh.Colors32 = _colors.ToArray();
        mesh.Triangles = _triangles.ToArray();
        return mesh;
    }
}
