/*
 * Checks how a mesh takes in vertex, UV, colour and triangle arrays: what it counts as an upload,
 * when its bounds change, and which arrays it refuses. The scene tests drive it through
 * RenderQuadWriter, which builds a quad in its first update and moves it in later ones, so each
 * host step is one known set of assignments. The others assign to a mesh directly. A refused array
 * leaves the old one in place and adds one line to the host's errors.
 */
using System;
using System.Linq;
using Engine.Testing;
using Engine.Tests.Maths;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class MeshTests : IDisposable
{
    private const string BatchScene = """
        { "objects": [ { "name": "Batch", "components": [ { "type": "RenderQuadWriter" } ] } ] }
        """;

    private readonly TestHost _host = new(dataPath: null);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_batch_that_rebuilds_then_moves_its_vertices_uploads_each_array_it_assigns_once_and_keeps_the_arrays()
    {
        _host.LoadSceneJson(BatchScene);
        var writer = GameObject.Find("Batch")!.GetComponent<RenderQuadWriter>()!;

        // Frame 1: the writer cleared the mesh and assigned vertices, UVs, colours and triangles.
        _host.Step();
        Mesh mesh = writer.Mesh!;
        Assert.Equal((1, 1, 1, 1, 1), (mesh.ClearCount, mesh.VertexUploadCount, mesh.UvUploadCount, mesh.ColorUploadCount, mesh.TriangleUploadCount));
        // The mesh holds the writer's own array, not a copy, so a write to that array shows in the
        // mesh even before it is assigned again.
        Assert.Same(writer.Vertices, mesh.Vertices);
        Assert.Same(writer.Colors, mesh.Colors);
        Assert.Equal(4, mesh.VertexCount);
        Assert.True(mesh.IsDynamic);

        // Assigning the triangles computed the bounds of the quad.
        MathsAssert.Near(new Vector3(0.5f, 0.5f, 0), mesh.Bounds.Center);
        MathsAssert.Near(new Vector3(0.5f, 0.5f, 0), mesh.Bounds.Extents);

        // Frame 2: the writer moved the quad in its own array and assigned only the vertices.
        _host.Step();
        // Four uploads from the first frame and one for the vertices make 5; the clear is not
        // counted.
        Assert.Equal(5, mesh.UploadCount);
        Assert.Same(writer.Vertices, mesh.Vertices);
        Assert.Equal(new Vector3(1, 0, 0), mesh.Vertices[0]);

        // Assigning vertices leaves the bounds until they are recomputed.
        MathsAssert.Near(new Vector3(0.5f, 0.5f, 0), mesh.Bounds.Center);
        // The quad now spans x from 1 to 2, so the centre moves from 0.5 to 1.5 once the bounds
        // are worked out again.
        mesh.RecalculateBounds();
        MathsAssert.Near(new Vector3(1.5f, 0.5f, 0), mesh.Bounds.Center);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Clear_forgets_the_arrays_and_the_bounds()
    {
        _host.LoadSceneJson(BatchScene);
        _host.Step();
        Mesh mesh = GameObject.Find("Batch")!.GetComponent<RenderQuadWriter>()!.Mesh!;

        mesh.Clear();

        Assert.Equal(0, mesh.VertexCount);
        Assert.Empty(mesh.Uv);
        Assert.Empty(mesh.Colors);
        Assert.Empty(mesh.Colors32);
        Assert.Empty(mesh.Triangles);
        Assert.Equal(default, mesh.Bounds);
    }

    [Theory]
    [InlineData(new[] { 0, 1, 4 }, "triangle index 4 at entry 2 is outside its 4 vertices")]
    [InlineData(new[] { 0, -1, 2 }, "triangle index -1 at entry 1 is outside its 4 vertices")]
    [InlineData(new[] { 0, 1 }, "2 triangle indices are not a multiple of 3")]
    public void Bad_triangles_are_one_line_and_leave_the_mesh_as_it_was(int[] triangles, string expected)
    {
        _host.LoadSceneJson(BatchScene);
        _host.Step();
        var writer = GameObject.Find("Batch")!.GetComponent<RenderQuadWriter>()!;
        Mesh mesh = writer.Mesh!;
        int[] before = mesh.Triangles;

        // The writer assigns the bad triangles in its next update.
        writer.NextTriangles = triangles;
        // This update takes the NextTriangles branch and returns, so the vertices do not move and
        // the triangles are its only assignment.
        _host.Step();

        LogEntry error = Assert.Single(_host.Errors);
        Assert.Equal("Mesh 'Quad': " + expected + "; triangles not set", error.Message);
        Assert.Same(before, mesh.Triangles);
        // The one upload is from the first frame; a refused array is not counted.
        Assert.Equal(1, mesh.TriangleUploadCount);
    }

    [Fact]
    public void Arrays_that_do_not_fit_the_vertices_are_one_line_each_and_not_set()
    {
        var mesh = new Mesh { Name = "M" };
        mesh.Vertices = new Vector3[4];
        mesh.Triangles = [0, 1, 3];

        mesh.Uv = new Vector2[3];
        mesh.Colors32 = new Color32[5];
        // Three vertices allow indices 0 to 2, but the triangles set above use 3, so shrinking the
        // array is refused.
        mesh.Vertices = new Vector3[3];

        Assert.Equal(
            [
                "Mesh 'M': 3 UVs for 4 vertices; UVs not set",
                "Mesh 'M': 5 colours for 4 vertices; colours not set",
                "Mesh 'M': 3 vertices are too few for its triangles, which use index 3; vertices not set",
            ],
            _host.Errors.Select(e => e.Message));
        Assert.Equal(4, mesh.VertexCount);
        Assert.Empty(mesh.Uv);
    }

    [Fact]
    public void Colours_read_in_the_other_form_are_converted()
    {
        var mesh = new Mesh();
        mesh.Vertices = new Vector3[2];
        var bytes = new Color32[] { new(255, 0, 0, 255), new(0, 0, 255, 0) };
        mesh.Colors32 = bytes;

        Assert.Same(bytes, mesh.Colors32);
        // Bytes become floats by dividing by 255, so 255 reads as 1 and the alpha of 0 stays 0.
        Assert.Equal([Color.Red, new Color(0, 0, 1, 0)], mesh.Colors);

        mesh.Colors = [Color.White, Color.Black];
        Assert.Equal([new Color32(255, 255, 255, 255), new Color32(0, 0, 0, 255)], mesh.Colors32);
        // Both assignments count, whichever form they use; the conversions made by reading do not.
        Assert.Equal(2, mesh.ColorUploadCount);
    }
}

/// <summary>Builds a unit quad in its first update, then moves it one unit right per update through its own arrays.</summary>
public sealed class RenderQuadWriter : Behaviour, IStart, IUpdate
{
    public Mesh? Mesh { get; private set; }

    public Vector3[] Vertices { get; } = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)];

    public Color[] Colors { get; } = [Color.White, Color.White, Color.White, Color.White];

    /// <summary>
    /// Set by a test to have the next update assign these triangles and do nothing else.
    /// </summary>
    public int[]? NextTriangles { get; set; }

    public void Start()
    {
        Mesh = GameObject.AddComponent<MeshFilter>().Mesh;
        Mesh.Name = "Quad";
        Mesh.MarkDynamic();
    }

    public void Update()
    {
        if (NextTriangles is not null)
        {
            Mesh!.Triangles = NextTriangles;
            // Cleared so that the array is assigned once, and the update after it moves the quad
            // again.
            NextTriangles = null;
            return;
        }

        // An empty mesh means the quad is not built yet. A mesh cleared later would be built again
        // here, from the positions the vertices have reached by then.
        if (Mesh!.VertexCount == 0)
        {
            Mesh.Clear();
            // The vertices go first, because the mesh checks the UVs, colours and triangle indices
            // against their count.
            Mesh.Vertices = Vertices;
            Mesh.Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
            Mesh.Colors = Colors;
            // The two triangles share the edge from vertex 1 to vertex 3. Assigning them also sets
            // the bounds, so this needs the vertices in place.
            Mesh.Triangles = [0, 1, 3, 3, 1, 2];
            return;
        }

        for (int i = 0; i < Vertices.Length; i++)
        {
            Vertices[i] += Vector3.Right;
        }

        // The array is the one the mesh already holds, but only the assignment counts as an
        // upload.
        Mesh.Vertices = Vertices;
    }
}
