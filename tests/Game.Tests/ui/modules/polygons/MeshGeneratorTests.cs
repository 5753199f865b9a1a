/*
 * Holds the shared base for polygon tests and the tests of mesh generation and its cache. The base
 * resets the UI system and the mesh cache, which are static, both before and after a test, so that
 * counts of cached and spare meshes start at zero. Some tests build a key from settings and fill a
 * mesh from it directly, checking ring offsets, colours and key equality. The others create
 * polygon components, run a UI update to trigger rebuilds, and follow how meshes are shared,
 * evicted, released and reused.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Core;
using VModules.ProceduralPolygons;

namespace Game.Tests.UI.Modules.Polygons;

/// <summary>A loop, a clean canvas system and an empty mesh cache.</summary>
public abstract class PolygonFixture : IDisposable
{
    protected readonly GameLoop Loop = new();
    protected readonly Canvas Canvas;

    /// <summary>
    /// Both resets come before the canvas is made, so that the new canvas is not wiped by them. The
    /// loop already exists here, because field initialisers run before this body.
    /// </summary>
    protected PolygonFixture()
    {
        Screen.SetResolution(720, 1280);
        UISystem.Reset();
        MeshGenerator.ResetCache();
        Canvas = new GameObject("canvas").AddComponent<Canvas>();
    }

    public virtual void Dispose()
    {
        UISystem.Reset();
        MeshGenerator.ResetCache();
        Loop.Dispose();
    }

    /// <summary>
    /// Anchors the polygon to the canvas centre with a fixed size. Its mesh is not looked at until
    /// a frame has run, so callers follow this with Frame.
    /// </summary>
    protected ProceduralPolygon Polygon(Vector2 size, Vector2? pivot = null, string name = "polygon")
    {
        var rt = UIObjects.Create(name, Canvas.Transform);
        rt.Set(new Vector2(0.5f), new Vector2(0.5f), pivot ?? new Vector2(0.5f), Vector2.Zero, size);
        return rt.GameObject.AddComponent<ProceduralPolygon>();
    }

    protected static void Frame() => UISystem.Update();
}

public sealed class MeshGeneratorTests : PolygonFixture
{
    /// <summary>
    /// Fills each part left out with its default, so a test names just the part it varies. Two
    /// calls with the same arguments must give equal keys.
    /// </summary>
    private static MeshGenerator.Key Key(BodySettings? body = null, StrokeSettings? stroke = null, ShadowSettings? shadow = null, Vector2? size = null, List<ShapeGenerator.Corner>? corners = null) =>
        new(body ?? BodySettings.DefaultValues, stroke ?? StrokeSettings.DefaultValues, shadow ?? ShadowSettings.DefaultValues,
            VerticesSettings.DefaultValues, corners ?? ProceduralPolygon.defaultCorners, size ?? new Vector2(100, 50));

    [Fact]
    public void The_default_settings_give_four_rings_at_minus_three_minus_two_minus_half_and_plus_half()
    {
        var key = Key();
        var offsets = MeshGenerator.CalculateRingOffsets(key);
        // The body's soft edge ends at -2, where the stroke begins. These two offsets share one
        // ring, which is why five offsets make four rings.
        Assert.Equal((-3f, -2f, -2f, -0.5f, 0.5f), (offsets.body, offsets.bodyAntialiasing, offsets.strokeInner, offsets.strokeOuter, offsets.strokeOuterAntialiasing));

        var mesh = new CustomVertexHelper();
        MeshGenerator.FillMesh(key, mesh);
        Assert.Equal(4 * 4, mesh.vertices.Count);
        // A right-angled corner moves √2 times the offset along its diagonal: body ring at (50 - 3, -25 + 3).
        var expected = new[] { (-3f, 255), (-2f, 255), (-0.5f, 255), (0.5f, 0) };
        for (int ring = 0; ring < 4; ring++)
        {
            // Vertex 0 of each ring is the bottom-right corner, (50, -25). An offset moves it
            // right and down by that amount, so -3 gives (47, -22).
            var v = mesh.vertices[ring * 4];
            Assert.True(Vector2.Distance(new Vector2(v.position.X, v.position.Y), new Vector2(50 + expected[ring].Item1, -25 - expected[ring].Item1)) < 1e-3f, $"ring {ring}: {v.position}");
            Assert.Equal(expected[ring].Item2, v.color.a);
        }
        // The ring at -2 already has the stroke's black, so the body's white fades into it between
        // rings 0 and 1.
        Assert.Equal(new Color32(255, 255, 255, 255), mesh.vertices[0].color);
        Assert.Equal(new Color32(0, 0, 0, 255), mesh.vertices[4].color);
        // Body fan (2), body to stroke (8), stroke band (8), outer soft edge (8).
        Assert.Equal((2 + 8 + 8 + 8) * 3, mesh.indices.Count);
    }

    [Fact]
    public void A_shadow_comes_first_moved_along_its_angle_and_a_lone_body_gets_its_own_soft_edge()
    {
        // Angle 90 points up, so a distance of 10 adds 10 to y and nothing to x.
        var key = Key(stroke: StrokeSettings.WithoutStroke,
            shadow: ShadowSettings.Custom(4, 10, 90, Color.Black.WithAlpha(0.5f), LineWidth.Custom(2, OutlinePosition.Outside)));
        var mesh = new CustomVertexHelper();
        MeshGenerator.FillMesh(key, mesh);

        Assert.Equal(4 * 4, mesh.vertices.Count);
        // Shadow solid ring at 1 - 1 + 4 = 4 outward, moved 10 up; its soft ring at 6, transparent.
        var shadow = mesh.vertices[0];
        Assert.True(Vector2.Distance(new Vector2(shadow.position.X, shadow.position.Y), new Vector2(54, -29 + 10)) < 1e-3f, $"{shadow.position}");
        // Vertices 0 to 3 are the shadow's solid ring and 4 to 7 its soft one. Half alpha, 127.5,
        // is stored as 128.
        Assert.Equal((128, 0), (mesh.vertices[0].color.a, mesh.vertices[4].color.a));
        // Body at 0 (no stroke: it reaches the outline), its soft edge at +1.
        Assert.True(Vector2.Distance(new Vector2(mesh.vertices[8].position.X, mesh.vertices[8].position.Y), new Vector2(50, -25)) < 1e-3f);
        Assert.True(Vector2.Distance(new Vector2(mesh.vertices[12].position.X, mesh.vertices[12].position.Y), new Vector2(51, -26)) < 1e-3f);
        Assert.Equal(0, mesh.vertices[12].color.a);
    }

    [Fact]
    public void A_tiled_stroke_has_v_zero_inside_and_one_outside_and_body_colours_take_corner_colours()
    {
        var corners = ProceduralPolygon.defaultCorners;
        // The default list can be edited in place, because each read of defaultCorners hands out a
        // fresh one; other keys keep the untouched corners.
        corners[0] = corners[0] with { color = Color.Red };
        var stroke = StrokeSettings.Custom(LineWidth.Custom(8, OutlinePosition.Inside), Color.White, LineWidth.WithoutLine,
            StrokeTilingSettings.Custom(new Vector2(4, 1), Vector2.Zero, false));
        var key = Key(body: BodySettings.Custom(Color.White, LineWidth.WithoutLine), stroke: stroke, corners: corners);
        var mesh = new CustomVertexHelper();
        MeshGenerator.FillMesh(key, mesh);

        // Outline of 5 (seam copy): body ring, stroke inner, stroke outer.
        Assert.Equal(3 * 5, mesh.vertices.Count);
        Assert.All(mesh.vertices.Skip(5).Take(5), v => Assert.Equal(0, v.uv0.Y));
        Assert.All(mesh.vertices.Skip(10).Take(5), v => Assert.Equal(1, v.uv0.Y));
        // The last vertex of the outer ring is the seam copy, where u is 1 before tiling, so a
        // tiling scale of 4 makes it 4.
        Assert.Equal(4f, mesh.vertices[14].uv0.X, 5);
        // The first outline vertex is the last corner (bottom-right); the red corner is the second.
        Assert.Equal(new Color32(255, 0, 0, 255), mesh.vertices[1].color);
        // The same corner one ring further out: the stroke keeps its own white and does not take
        // the red.
        Assert.Equal(new Color32(255, 255, 255, 255), mesh.vertices[6].color);
    }

    [Fact]
    public void Keys_ignore_the_values_of_parts_that_are_switched_off()
    {
        var off = ShadowSettings.DefaultValues;
        var otherOff = off;
        // These differences must not split the cache, since a shadow that is off draws nothing.
        otherOff.color = Color.Red;
        otherOff.width = 40;
        Assert.True(MeshGenerator.Key.IsEquals(Key(shadow: off), Key(shadow: otherOff)));

        var on = ShadowSettings.Custom(5, 5, 0, Color.Black, LineWidth.WithoutLine);
        Assert.False(MeshGenerator.Key.IsEquals(Key(shadow: on), Key(shadow: on with { m_color = Color.Red })));
        Assert.False(MeshGenerator.Key.IsEquals(Key(), Key(size: new Vector2(100, 51))));
        var moved = ProceduralPolygon.defaultCorners;
        moved[2] = moved[2] with { offset = new Vector2(0, -1) };
        Assert.False(MeshGenerator.Key.IsEquals(Key(), Key(corners: moved)));
        // A stroke that is on keeps its tiling record even with tiling off.
        var tiled = StrokeSettings.DefaultValues;
        tiled.tilingScale = new Vector2(3, 3);
        Assert.False(MeshGenerator.Key.IsEquals(Key(), Key(stroke: tiled)));
        // With no stroke at all the tiling record drops out of the comparison, unlike in the case
        // above.
        var noStroke = StrokeSettings.WithoutStroke;
        noStroke.tilingScale = new Vector2(3, 3);
        Assert.True(MeshGenerator.Key.IsEquals(Key(stroke: StrokeSettings.WithoutStroke), Key(stroke: noStroke)));
    }

    [Fact]
    public void Equal_polygons_share_one_mesh_whatever_their_pivot_and_released_buffers_wait_for_reuse()
    {
        var a = Polygon(new Vector2(200, 100));
        var b = Polygon(new Vector2(200, 100), pivot: Vector2.Zero);
        Frame();

        Assert.Equal(1, MeshGenerator.cachedCount);
        Assert.True(MeshGenerator.TryGetCached(a.key!.Value, out var shared));
        // Each polygon using a mesh is listed as its owner; the mesh stays cached as long as one
        // of them remains.
        Assert.Equal(2, shared.owners.Count);
        // The pivot-corner polygon draws the same mesh moved by half its size.
        var va = a.VertexHelper.GetVert(0).position;
        var vb = b.VertexHelper.GetVert(0).position;
        // Cached positions are relative to the rectangle's centre. A pivot at (0, 0) shifts them
        // by half of 200 by 100, while the centred pivot leaves them as stored.
        Assert.Equal(va + new Vector3(100, 50, 0), vb);
        Assert.Equal(va, shared.vertexHelper.vertices[0].position);

        // The first release only removes an owner. The second leaves none, so the entry moves from
        // the cache to the spares.
        a.Enabled = false;
        Assert.Null(a.key);
        Assert.Equal((1, 0), (MeshGenerator.cachedCount, MeshGenerator.spareCount));
        b.Enabled = false;
        Assert.Equal((0, 1), (MeshGenerator.cachedCount, MeshGenerator.spareCount));

        // A new key takes the spare instead of allocating buffers.
        var c = Polygon(new Vector2(30, 30));
        Frame();
        Assert.Equal((1, 0), (MeshGenerator.cachedCount, MeshGenerator.spareCount));
        Assert.True(MeshGenerator.TryGetCached(c.key!.Value, out var reused));
        Assert.Same(shared, reused);
        Assert.Single(reused.owners);
    }

    [Fact]
    public void The_cache_keeps_twenty_one_meshes_and_evicts_the_least_owned_oldest_which_comes_back_on_rebuild()
    {
        var polygons = new List<ProceduralPolygon>();
        for (int i = 0; i < 25; i++)
        {
            // The width differs each time, so each polygon has a key and a mesh of its own, with a
            // single owner. Ownership therefore ties and age decides which one is evicted.
            var p = Polygon(new Vector2(10 + i, 10));
            polygons.Add(p);
            // Moves the loop on between rebuilds, so that the meshes differ in age.
            Loop.RunFrames(1, 1f / 60f);
            Frame();
            Assert.Equal(Math.Min(i + 1, 21), MeshGenerator.cachedCount);
        }
        // Each new mesh evicted the oldest: the first four are gone though still shown.
        for (int i = 0; i < 4; i++) Assert.False(MeshGenerator.TryGetCached(polygons[i].key!.Value, out _));
        // After 25 meshes with room for 21, numbers 0 to 3 have gone and number 4 is the oldest
        // left.
        Assert.True(MeshGenerator.TryGetCached(polygons[4].key!.Value, out _));

        // Eviction alone does not trigger a rebuild; marking the polygon dirty does, and the
        // rebuild generates the mesh again and registers its owner.
        polygons[0].MarkDirty();
        Frame();
        Assert.True(MeshGenerator.TryGetCached(polygons[0].key!.Value, out var back));
        Assert.Contains(polygons[0], back.owners);
        Assert.NotEqual(0, polygons[0].VertexHelper.CurrentVertCount);
    }

    [Fact]
    public void A_spare_queue_holds_at_most_twenty_one_released_buffers()
    {
        var polygons = Enumerable.Range(0, 21).Select(i => Polygon(new Vector2(10 + i, 10))).ToList();
        // With this one, 22 polygons are switched off in all, one more than the spares may hold.
        var extra = Polygon(new Vector2(99, 10));
        Frame();
        extra.Enabled = false;
        foreach (var p in polygons) p.Enabled = false;
        Assert.Equal(21, MeshGenerator.spareCount);
    }

    [Fact]
    public void A_polygon_changed_to_another_key_leaves_its_old_entry_and_switched_off_changes_reuse_the_mesh()
    {
        var p = Polygon(new Vector2(100, 50));
        Frame();
        var first = p.key!.Value;
        var shadow = p.GetShadowSettings();
        // The default shadow is off, so its colour is no part of the key and the rebuild finds the
        // same mesh.
        shadow.color = Color.Red;
        p.SetShadowSettings(shadow);
        Frame();
        Assert.True(MeshGenerator.Key.IsEquals(first, p.key!.Value));

        p.SetBodySettings(BodySettings.Colored(Color.Red));
        Frame();
        // The polygon was the sole owner of the old mesh, so changing key removes that entry
        // instead of leaving two.
        Assert.False(MeshGenerator.TryGetCached(first, out _));
        Assert.Equal(1, MeshGenerator.cachedCount);

        // A moved corner is a new mesh at the next rebuild, even though nothing else changed.
        var corners = new List<ShapeGenerator.Corner>(p.corners);
        corners[3] = corners[3] with { offset = new Vector2(10, 0) };
        p.SetCorners(corners);
        Frame();
        // Vertex 0 comes from corner 3, the bottom-right. Unmoved it lies at 50 - 3 = 47; moved by
        // 10, with its sharper angle, it lands near 56.
        Assert.InRange(p.VertexHelper.GetVert(0).position.X, 55f, 60f);
        Assert.Equal(1, MeshGenerator.cachedCount);
    }

    [Fact]
    public void Reversed_corners_are_logged_once_per_rebuild_and_draw_nothing()
    {
        // Limited to this thread, so that logs from tests running in parallel are not counted.
        using var log = new LogCapture(thisThreadOnly: true);
        var p = Polygon(new Vector2(100, 50));
        Frame();
        var previous = p.key;
        var reversed = ProceduralPolygon.defaultCorners;
        reversed.Reverse();
        p.SetCorners(reversed);
        Frame();

        var error = Assert.Single(log.Of(LogType.Exception));
        Assert.Contains("Incorrect vertices ordering in convex polygon", error.Message);
        Assert.Equal(0, p.VertexHelper.CurrentVertCount);
        // The failed rebuild keeps the earlier key, yet its mesh is no longer cached and no
        // vertices are drawn.
        Assert.True(MeshGenerator.Key.IsEquals(previous!.Value, p.key!.Value));
        Assert.Equal(0, MeshGenerator.cachedCount);
        // The failure is not remembered: another rebuild tries the same corners and logs again.
        p.MarkDirty();
        Frame();
        Assert.Equal(2, log.Of(LogType.Exception).Count());
    }

    [Fact]
    public void Setters_validate_widths_and_counts_and_an_inactive_polygon_holds_no_mesh()
    {
        var p = Polygon(new Vector2(100, 50));
        // Out-of-range values are raised to the nearest allowed one rather than rejected: widths
        // and units to 0, the vertex count to 1.
        p.SetBodySettings(BodySettings.Custom(Color.White, LineWidth.Custom(-2, OutlinePosition.Outside)));
        p.SetVerticesSettings(VerticesSettings.Custom(-1, 0));
        p.SetShadowSettings(ShadowSettings.Custom(-5, 1, 0, Color.Black, LineWidth.Custom(-1, OutlinePosition.Center)));
        Assert.Equal(0, p.GetBodySettings().antialiasingWidth);
        Assert.Equal((0f, 1), (p.GetVerticesSettings().unitsPerVertexInRounds, p.GetVerticesSettings().maxVerticesInRound));
        Assert.Equal((0f, 0f), (p.GetShadowSettings().width, p.GetShadowSettings().antialiasingWidth));

        // Switched off before its first frame, so the update must pass it over.
        p.GameObject.SetActive(false);
        Frame();
        Assert.Equal(0, MeshGenerator.cachedCount);
        Assert.Null(p.key);
    }
}
