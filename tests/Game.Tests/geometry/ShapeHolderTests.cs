/*
 * Checks a component that stores a shape and the graphic that turns the shape into mesh data. Most
 * graphic tests follow one path: a helper puts both components on one object, ShapeUpdated
 * rebuilds meshData from the shape, and PopulateMesh writes that data, tinted with the current
 * colour, into a Mesh. One test instead assigns ready mesh data and leaves ShapeUpdated out.
 * Counts and positions are worked out by hand from unit squares and square rings.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Meshes;
using Shapes;
using static Game.Tests.Geometry.GeometryFixtures;

namespace Game.Tests.Geometry;

public sealed class ShapeHolderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts with its own
    /// loop and Dispose ends it afterwards.
    /// </summary>
    private readonly GameLoop m_loop = new();

    public void Dispose() => m_loop.Dispose();

    /// <summary>
    /// Leaves meshData unbuilt: callers run ShapeUpdated themselves, after their last change to
    /// rect or antialiasing. The default width of 0 gives a mesh without the fringe.
    /// </summary>
    private static (ShapeStorage Storage, ShapeUI Graphic) Graphic(Shape shape, float antialiasing = 0f)
    {
        var go = new GameObject("shape");
        var storage = go.AddComponent<ShapeStorage>();
        storage.localShape = shape;
        var ui = go.AddComponent<ShapeUI>();
        ui.storage = storage;
        ui.antialiasingWidth = antialiasing;
        ui.rect = new Rect(0, 0, 1, 1);
        return (storage, ui);
    }

    [Fact]
    public void A_new_holder_has_the_positive_unit_square()
    {
        var storage = new GameObject("holder").AddComponent<ShapeStorage>();
        Assert.Equal(UnitSquare(), storage.localShape);
        Assert.True(storage.localShape.pathes[0].orientation);
    }

    [Fact]
    public void World_shape_goes_through_the_transform()
    {
        var go = new GameObject("holder");
        // Scale comes first, then the turn, then the move: local (1, 0) becomes (2, 0), then (0,
        // 2), then (2, 3), which is the second vertex expected below.
        go.Transform.SetLocal(new Vector2(2, 1), 90, new Vector2(2, 2));
        var storage = go.AddComponent<ShapeStorage>();
        var first = storage.worldShape;
        Assert.NotSame(first, storage.worldShape);
        Near(new Vector2(2, 1), first.GetVertex(0, 0), 2e-4f);
        Near(new Vector2(2, 3), first.GetVertex(0, 1), 2e-4f);

        var written = Square(5, 5, 1);
        storage.worldShape = written;
        var back = storage.worldShape;
        for (int i = 0; i < 4; i++) Near(written.GetVertex(0, i), back.GetVertex(0, i), 2e-4f);
        // Writing worldShape stores the inverse result in localShape: (5, 5) less the position is
        // (3, 4), turned back by 90° it is (4, -3), and halved it is (2, -1.5).
        Near(new Vector2(2, -1.5f), storage.localShape.GetVertex(0, 0), 2e-4f);
    }

    [Fact]
    public void Mesh_holds_the_fill_and_optionally_the_fringe()
    {
        var (_, plain) = Graphic(UnitSquare());
        plain.ShapeUpdated();
        Assert.Equal(4, plain.meshData.vertices.Count);
        Assert.Equal(6, plain.meshData.triangles.Count);

        var (_, fringed) = Graphic(Ring(4, 1, 2), 0.05f);
        fringed.ShapeUpdated();
        // The outline and the hole have 4 vertices each. The fringe adds two more for each of
        // these 8, so 24 in all.
        Assert.Equal(8 + 2 * 8, fringed.meshData.vertices.Count);
        Assert.Equal(fringed.meshData.vertices.Count, fringed.meshData.colors.Count);
        Assert.Equal(fringed.meshData.vertices.Count, fringed.meshData.uvs.Count);
        // A polygon with 8 vertices and one hole fills with 8 + 2 - 2 = 8 triangles. The fringe
        // adds two for each of the 8 edges.
        int fillTriangles = 8;
        Assert.Equal(3 * (fillTriangles + 2 * 8), fringed.meshData.triangles.Count);
        Assert.Equal(fringed.meshData.vertices.Count, fringed.vertices.Count);
    }

    [Fact]
    public void Uvs_span_the_graphic_rectangle()
    {
        var (_, ui) = Graphic(Square(0, 0, 2));
        ui.rect = new Rect(0, 0, 4, 2);
        ui.ShapeUpdated();
        // Pairs each position with its uv, so the check does not depend on vertex order.
        // ToDictionary throws on a repeated key, so this works only while no two vertices share a
        // position. Vertex (2, 2) in a 4 × 2 rectangle gives (2/4, 2/2).
        var uv = ui.meshData.vertices.Zip(ui.meshData.uvs).ToDictionary(p => new Vector2(p.First.X, p.First.Y), p => p.Second);
        Assert.Equal(new Vector2(0.5f, 1f), uv[new Vector2(2, 2)]);
        Assert.Equal(Vector2.Zero, uv[Vector2.Zero]);
    }

    [Fact]
    public void Recolouring_keeps_the_fringe_fading_out()
    {
        var (_, ui) = Graphic(UnitSquare(), 0.05f);
        ui.ShapeUpdated();
        ui.color = Color.Red;
        var mesh = new Mesh();
        ui.PopulateMesh(mesh);
        Assert.Equal(ui.meshData.vertices.Count, mesh.VertexCount);
        Assert.Equal(ui.meshData.triangles, mesh.Triangles);
        Assert.All(mesh.Colors, c => Assert.True(c.r == 255 && c.g == 0 && c.b == 0));
        // Of the 12 vertices, only the 4 on the faded side of the fringe are transparent. The tint
        // must replace red, green and blue but keep these alphas, or the edge would turn hard.
        Assert.Equal(4, mesh.Colors.Count(c => c.a == 0));
        Assert.Equal(4 + 4, mesh.Colors.Count(c => c.a == 255));

        // Alpha alone changes nothing visible.
        ui.color = new Color(1, 0, 0, 0.5f);
        ui.PopulateMesh(mesh);
        Assert.Equal(8, mesh.Colors.Count(c => c.a == 255));
    }

    [Fact]
    public void A_disabled_graphic_draws_nothing()
    {
        var (_, ui) = Graphic(UnitSquare());
        ui.ShapeUpdated();
        ui.Enabled = false;
        var mesh = new Mesh();
        // The mesh starts with a vertex so the test can tell clearing it from leaving it
        // untouched.
        mesh.SetVertices(new[] { Vector3.One });
        ui.PopulateMesh(mesh);
        Assert.Equal(0, mesh.VertexCount);
        Assert.Empty(mesh.Triangles);
    }

    [Fact]
    public void A_stored_mesh_draws_without_tessellating_and_takes_the_colour_once()
    {
        var stored = new MeshBuilder();
        UnitSquare().ExportAsMeshBuilder(stored, true);
        stored.FillColor(Color.White);
        stored.FillNormalizedUvs();

        var ui = new GameObject("loaded").AddComponent<ShapeUI>();
        // No storage and no ShapeUpdated here: assigning meshData alone must supply the vertices
        // and mark the graphic dirty.
        ui.meshData = stored.data;
        Assert.Equal(4, ui.vertices.Count);
        Assert.True(ui.isDirty);
        ui.color = Color.Blue;
        var mesh = new Mesh();
        ui.PopulateMesh(mesh);
        Assert.False(ui.isDirty);
        Assert.Equal(4, mesh.VertexCount);
        Assert.All(mesh.Colors, c => Assert.Equal(new Color32(0, 0, 255, 255), c));
        // The tint is written through to the builder's own colours, so the graphic works on the
        // assigned data and not on a copy. Code that shares one mesh between graphics has to allow
        // for this.
        Assert.Equal(Color.Blue, stored.colors[0]);

        // The canvas takes the geometry again only when it is dirty: a new colour must say so.
        ui.color = Color.Blue;
        // Assigning the colour already held leaves the flag down, so repeated assignments cause no
        // redraw.
        Assert.False(ui.isDirty);
        ui.color = Color.Red;
        Assert.True(ui.isDirty);
        ui.PopulateMesh(mesh);
        Assert.All(mesh.Colors, c => Assert.Equal(new Color32(255, 0, 0, 255), c));
    }

    [Fact]
    public void Texture_is_the_sprite_or_plain_white()
    {
        var ui = new GameObject("ui").AddComponent<ShapeUI>();
        Assert.Same(Texture2D.WhiteTexture, ui.mainTexture);
        var texture = new Texture2D(4, 4);
        ui.sprite = Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        Assert.Same(texture, ui.mainTexture);
    }

    [Fact]
    public void Raycast_answer_is_the_stored_switch()
    {
        var ui = new GameObject("ui").AddComponent<ShapeUI>();
        Assert.True(ui.IsRaycastTarget());
        ui.raycastTarget = false;
        Assert.False(ui.IsRaycastTarget());
    }
}
