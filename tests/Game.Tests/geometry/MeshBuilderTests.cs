/*
 * Covers the mesh builder from collecting vertices to filling an engine mesh. Vertices, triangle
 * indices, uvs and colours are separate lists, and uvs and colours grow only when a caller
 * supplies them or a fill method runs. A builder writes into a mesh data object that can be handed
 * in and shared. Rebuild moves vertices, triangles and colours to the mesh, while uvs need a
 * separate call afterwards.
 */
using System.Numerics;
using Engine.Rendering;
using Meshes;

namespace Game.Tests.Geometry;

public class MeshBuilderTests
{
    [Fact]
    public void Vertices_and_triangles_are_appended_by_index()
    {
        var b = new MeshBuilder();
        Assert.Equal(0, b.AddVertex(new Vector3(0, 0, 0)));
        b.AddVertex(new Vector3(1, 0, 0), new Vector2(1, 0));
        b.AddVertex(new Vector3(1, 1, 0), new Vector2(1, 1), Color.Red);
        Assert.Equal(3, b.AddVertex(new Vector3(0, 1, 0)));
        b.AddRect(0, 1, 2, 3);
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, b.triangles);
        // Four vertices, but only two came with a uv and one with a colour, so the lists differ in
        // length.
        Assert.Equal(2, b.uvs.Count);
        Assert.Single(b.colors);

        b.AddRect(new Vector3(2, 3, 0), new Vector3(4, 3, 0), new Vector3(4, 5, 0), new Vector3(2, 5, 0), Color.Blue);
        Assert.Equal(new[] { 4, 5, 6, 4, 6, 7 }, b.triangles.Skip(6));
        // The corner overload uses each corner's x and y as its uv: the third corner (4, 5, 0)
        // yields (4, 5).
        Assert.Equal(new Vector2(4, 5), b.uvs[^2]);
        b.AddTriangle(new Vector3(9, 9, 1), new Vector3(8, 9, 1), new Vector3(9, 8, 1), Color.Green);
        Assert.Equal(new[] { 8, 9, 10 }, b.triangles.Skip(12));
    }

    [Fact]
    public void Colours_fill_and_recolour_keeping_alpha()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 4; i++) b.AddVertex(new Vector3(i, 0, 0));
        b.colors.Add(Color.White);
        b.colors.Add(Color.White);
        // Overwrites the two existing whites and extends the list to one colour per vertex.
        b.FillColor(Color.Blue);
        Assert.Equal(4, b.colors.Count);
        Assert.All(b.colors, c => Assert.Equal(Color.Blue, c));

        b.colors[0] = new Color(1, 1, 1, 0);
        // The alpha of 0.5 passed here is ignored; entries keep their own 0 and 1.
        b.ChangeColorRGB(new Color(1, 0, 0, 0.5f));
        Assert.Equal(new Color(1, 0, 0, 0), b.colors[0]);
        Assert.Equal(new Color(1, 0, 0, 1), b.colors[1]);
        Assert.Equal(4, b.colors.Count);
    }

    [Fact]
    public void Normalized_uvs_over_the_own_box_or_a_given_rectangle()
    {
        var b = new MeshBuilder();
        b.AddVertex(new Vector3(0, 0, 0));
        b.AddVertex(new Vector3(2, 0, 0));
        b.AddVertex(new Vector3(2, 4, 0));
        b.FillNormalizedUvs();
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1) }, b.uvs);

        // Position minus the rectangle's corner, divided by its size: x = 0 gives (0 + 2) / 4 =
        // 0.5, and y = 4 gives 4 / 8 = 0.5.
        b.FillNormalizedUvs(new Rect(-2, 0, 4, 8));
        Assert.Equal(new Vector2(0.5f, 0), b.uvs[0]);
        Assert.Equal(new Vector2(1, 0.5f), b.uvs[2]);

        var thin = new MeshBuilder();
        thin.AddVertex(new Vector3(1, 0, 0));
        thin.AddVertex(new Vector3(1, 2, 0));
        thin.FillNormalizedUvs();
        // Both vertices have x = 1, so the box has no width and u has no finite value.
        Assert.False(float.IsFinite(thin.uvs[0].X));
    }

    [Fact]
    public void Shared_data_is_written_and_cleared_for_every_holder()
    {
        var data = new MeshData();
        var b = new MeshBuilder(data);
        b.AddVertex(new Vector3(1, 2, 3));
        Assert.Single(data.vertices);
        // The copy constructor makes its own lists, whereas the builder above writes straight into
        // the data it was given.
        var copy = new MeshData(data);
        b.Clear();
        Assert.Empty(data.vertices);
        Assert.Single(copy.vertices);
    }

    [Fact]
    public void Rebuild_and_uvs_reach_the_engine_mesh()
    {
        var b = new MeshBuilder();
        b.AddVertex(new Vector3(0, 0, 0), Vector2.Zero, Color.White);
        b.AddVertex(new Vector3(2, 0, 0), Vector2.Zero, Color.White);
        b.AddVertex(new Vector3(0, 2, 0), Vector2.Zero, Color.White);
        b.AddTriangle(0, 1, 2);
        var mesh = new Mesh();
        mesh.SetUVs(0, new[] { Vector2.One });
        b.Rebuild(mesh);
        Assert.Equal(3, mesh.VertexCount);
        Assert.Equal(new[] { 0, 1, 2 }, mesh.Triangles);
        Assert.Equal(3, mesh.Colors.Length);
        // Rebuild drops the uvs set on the mesh earlier and does not write the builder's own.
        Assert.Empty(mesh.GetUVs(0));
        Assert.Equal(new Vector2(2, 2), mesh.Bounds.Max);

        b.SetUvs(mesh, 1, Matrix4x4.CreateScale(0.5f));
        // These uvs come from vertex positions, not from the zero uvs passed to AddVertex: (2, 0)
        // scaled by 0.5 is (1, 0).
        Assert.Equal(new Vector2(1, 0), mesh.GetUVs(1)[1]);
        b.SetUvs(mesh, 0);
        Assert.Equal(new Vector2(0, 2), mesh.GetUVs(0)[2]);
    }
}
