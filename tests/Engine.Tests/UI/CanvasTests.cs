/*
 * Exercises the UI from layout to drawn vertices: shaders, camera canvases, animation, rebuild
 * counting, image shapes, gradients, group alpha and layout. A test usually builds a small tree
 * under MakeCanvas, calls Frame so that pending rebuilds run, then reads vertices, rectangles or
 * counters. Two tests skip the frame on purpose, one sampling a clip directly and one forcing a
 * layout. Rectangles are mostly centred on their origin, so a box 100 wide runs from -50 to 50.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Engine.Tests.Rendering;
using Xunit;

namespace Engine.Tests.UI;

public sealed class CanvasTests : UIFixture
{
    /// <summary>
    /// The smallest graphic with a mesh of its own: one triangle whose three vertices carry the
    /// same second UV, so a test can follow that value into the drawn mesh.
    /// </summary>
    private sealed class ShadedQuad : MaskableGraphic
    {
        public Vector2 second;

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            // The helper is emptied first, so a repeated rebuild does not pile up vertices.
            vh.Clear();
            foreach (var p in new[] { new Vector2(0, 0), new Vector2(0, 10), new Vector2(10, 10) })
                vh.AddVert(new UIVertex { position = new Vector3(p, 0), color = new Color32(255, 255, 255, 255), uv1 = second });
            vh.AddTriangle(0, 1, 2);
        }
    }

    /// <summary>
    /// The two cases are opposites: a custom shader must receive the extra UVs and properties, the
    /// default shader must get neither.
    /// </summary>
    [Theory]
    [InlineData("Test/Shaded", 0.5f, true)]
    [InlineData(Material.DefaultShader, 0f, false)]
    public void A_graphic_with_its_own_shader_hands_it_the_second_uvs_and_the_material_properties(string shader, float uv1, bool handed)
    {
        var canvas = MakeCanvas();
        var rect = Rect(canvas.Transform, "quad", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));
        var quad = rect.GameObject.AddComponent<ShadedQuad>();
        quad.second = new Vector2(uv1, 0.25f * uv1);
        var material = new Material(shader);
        // Both properties are set in both cases, so the zeros expected for the default shader show
        // that they were held back, not that they were missing.
        material.SetFloat("_Force", 0.7f);
        material.SetColor("_Top", Color.Red);
        quad.Material = material;
        Frame();
        var backend = new RecordingBackend();
        // The backend is static, so the recording one is swapped in for a single render and the
        // earlier one restored even if rendering throws.
        var previous = RenderPipeline.Backend;
        RenderPipeline.Backend = backend;
        try { RenderPipeline.RenderFrame(); }
        finally { RenderPipeline.Backend = previous; }

        var (mesh, drawn) = Assert.Single(backend.Meshes);
        Assert.Equal(shader, drawn!.ShaderName);
        Assert.Equal(handed ? 0.7f : 0f, drawn.GetFloat("_Force"));
        Assert.Equal(handed ? Color.Red.ToVector4() : Vector4.Zero, drawn.GetVector("_Top"));
        // One copy for each of the three vertices, or no second UV channel at all.
        Assert.Equal(handed ? Enumerable.Repeat(quad.second, 3) : [], mesh.GetUVs(1));
    }

    [Fact]
    public void A_camera_canvas_covers_its_camera_and_is_hit_through_it()
    {
        var cameraObject = new GameObject("camera");
        cameraObject.Transform.LocalPosition = new Vector2(50, 20);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 6.4f; // 12.8 units over 1280 pixels: a hundredth of a unit per pixel
        var canvas = MakeCanvas();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        var corner = Rect(canvas.Transform, "corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        corner.GameObject.AddComponent<Image>();
        Frame();

        // The canvas keeps its size in pixels, while its world rectangle follows the camera's
        // scale.
        Assert.Equal(new Vector2(720, 1280), canvas.Size);
        var world = corner.WorldRect;
        // At a hundredth of a unit per pixel, 720×1280 pixels span 7.2×12.8 units. The bottom left
        // corner is therefore 3.6 left of and 6.4 below the camera at (50, 20), and the 100-pixel
        // box is 1 unit wide.
        Assert.Equal(50 - 3.6f, world.XMin, 3);
        Assert.Equal(20 - 6.4f, world.YMin, 3);
        Assert.Equal(1f, world.Width, 3);

        var results = new List<RaycastResult>();
        // Raycasts take screen pixels: (50, 50) falls in the box from 0 to 100, (150, 50) to the
        // right of it.
        UISystem.RaycastAll(new Vector2(50, 50), results);
        Assert.Equal("corner", Assert.Single(results).GameObject.Name);
        UISystem.RaycastAll(new Vector2(150, 50), results);
        // The list still held the first hit, so finding it empty shows that RaycastAll clears it.
        Assert.Empty(results);
    }

    [Fact]
    public void Clips_animate_rectangles_graphic_colours_and_group_alpha()
    {
        var canvas = MakeCanvas();
        var panel = Box(canvas.Transform, "Panel", Vector2.Zero, new Vector2(10, 10));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var clip = new AnimationClip("Show");
        // Curves name their target by object path, component and property. Halfway along, -100 to
        // 0 gives -50 and 0 to 1 gives 0.5.
        clip.SetCurve("Panel", "RectTransform", "AnchoredPosition.y", AnimationCurve.Linear(0, -100, 1, 0));
        clip.SetCurve("Panel", "Image", "Color.a", AnimationCurve.Linear(0, 0, 1, 1));
        clip.SetCurve("Panel", "CanvasGroup", "Alpha", AnimationCurve.Linear(0, 0, 1, 1));
        var player = canvas.GameObject.AddComponent<AnimationPlayer>();
        player.AddClip(clip);
        player.Play("Show");
        // Time is set by hand and applied by Sample, so the result does not depend on frame
        // lengths.
        player["Show"]!.NormalizedTime = 0.5f;
        player.Sample();
        Assert.Equal(-50, panel.RectTransform.AnchoredPosition.Y, 3);
        Assert.Equal(0.5f, panel.Color.a, 3);
        Assert.Equal(0.5f, group.Alpha, 3);
        // An animated colour must also mark the mesh for rebuilding, or the change would not reach
        // the screen.
        Assert.True(panel.IsVerticesDirty);
    }

    [Fact]
    public void An_unchanged_frame_rebuilds_nothing_and_a_colour_change_rebuilds_only_its_graphic()
    {
        var canvas = MakeCanvas();
        var a = Box(canvas.Transform, "a", Vector2.Zero, new Vector2(10, 10));
        var b = Box(canvas.Transform, "b", Vector2.Zero, new Vector2(10, 10));
        // The first frame does the initial building; the counters are read only after it, as the
        // baseline for the rest.
        Frame();
        int rebuildsA = a.RebuildCount, rebuildsB = b.RebuildCount, order = UISystem.OrderRebuilds;
        Frame();
        Assert.Equal((rebuildsA, rebuildsB, order), (a.RebuildCount, b.RebuildCount, UISystem.OrderRebuilds));
        a.Color = Color.Red;
        Frame();
        // A new colour costs one rebuild of that graphic and leaves the drawing order alone.
        Assert.Equal((rebuildsA + 1, rebuildsB, order), (a.RebuildCount, b.RebuildCount, UISystem.OrderRebuilds));
        Assert.All(a.VertexHelper.Vertices, v => Assert.Equal(new Color32(255, 0, 0, 255), v.color));
        // Moving b to the front of its siblings makes it come first in the canvas order.
        b.Transform.SetSiblingIndex(0);
        Frame();
        Assert.Equal(new[] { b, a }, UISystem.GraphicsOf(canvas).Cast<Image>());
    }

    /// <summary>
    /// Origin 0 fills from the left or the bottom, origin 1 from the right. A quarter of 100 from
    /// the left covers -50 to -25, from the right 25 to 50.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.25f, -50, -50, -25, 50)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.25f, 25, -50, 50, 50)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.5f, -50, -50, 50, 0)]
    public void A_filled_image_covers_its_fraction_from_the_origin(Image.FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        var canvas = MakeCanvas();
        var image = Box(canvas.Transform, "bar", Vector2.Zero, new Vector2(100, 100));
        image.Type = Image.ImageType.Filled;
        image.Method = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        Frame();
        var v = image.VertexHelper.Vertices;
        // Only the outer extent of the vertices is compared, so the test does not care how the
        // mesh is divided.
        Assert.Equal(new Vector2(x0, y0), new Vector2(v.Min(p => p.position.X), v.Min(p => p.position.Y)));
        Assert.Equal(new Vector2(x1, y1), new Vector2(v.Max(p => p.position.X), v.Max(p => p.position.Y)));
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_a_gradient_colours_it_bottom_to_top()
    {
        var canvas = MakeCanvas();
        var image = Box(canvas.Transform, "panel", Vector2.Zero, new Vector2(300, 100));
        // A border of 10 on each side cuts the 30×30 sprite into nine 10×10 pieces.
        image.Sprite = Sprite.Create(new Texture2D(30, 30), new Rect(0, 0, 30, 30), new Vector2(0.5f), 100, new Vector4(10, 10, 10, 10));
        image.Type = Image.ImageType.Sliced;
        var gradient = image.GameObject.AddComponent<GradientEffect>();
        gradient.From = Color.Black;
        gradient.To = Color.White;
        Frame();
        var xs = image.VertexHelper.Vertices.Select(v => v.position.X).Distinct().Order().ToArray();
        // The corners stay 10 wide and only the middle stretches: -150 + 10 = -140 and 150 - 10 =
        // 140.
        Assert.Equal(new[] { -150f, -140f, 140f, 150f }, xs);
        // Nine pieces of four vertices each; they share none, and a gradient of two stops adds
        // none.
        Assert.Equal(36, image.VertexHelper.CurrentVertCount);
        var bottom = image.VertexHelper.Vertices.First(v => v.position.Y == -50).color;
        var top = image.VertexHelper.Vertices.First(v => v.position.Y == 50).color;
        Assert.Equal((byte)0, bottom.r);
        Assert.Equal((byte)255, top.r);
    }

    [Theory]
    [InlineData(Image.ImageType.Simple)]
    [InlineData(Image.ImageType.Sliced)]
    public void A_gradient_of_three_stops_draws_its_middle_stop_where_it_stands(Image.ImageType type)
    {
        var canvas = MakeCanvas();
        var image = Box(canvas.Transform, "panel", Vector2.Zero, new Vector2(300, 100));
        image.Sprite = Sprite.Create(new Texture2D(30, 30), new Rect(0, 0, 30, 30), new Vector2(0.5f), 100, new Vector4(10, 10, 10, 10));
        image.Type = type;
        var gradient = new Engine.Effects.Gradient();
        // White stands off centre at a quarter, so colouring only the corners would miss it: both
        // ends are black and would blend to plain black.
        gradient.SetKeys([new(Color.Black, 0), new(Color.White, 0.25f), new(Color.Black, 1)], [new(1, 0), new(1, 1)]);
        image.GameObject.AddComponent<GradientEffect>().Gradient = gradient;
        Frame();
        var vertices = image.VertexHelper.Vertices;
        // The stop a quarter of the way up (y = -25) is a line of vertices in its full colour.
        var atStop = vertices.Where(v => Math.Abs(v.position.Y + 25) < 0.01f).ToList();
        Assert.NotEmpty(atStop);
        Assert.All(atStop, v => Assert.Equal((byte)255, v.color.r));
        // Top and bottom edges stay black, so the bright line is confined to the inside.
        Assert.All(vertices.Where(v => v.position.Y is -50 or 50), v => Assert.Equal((byte)0, v.color.r));
        // Every vertex carries the gradient's colour at its height, so the triangles blend between the stops only.
        Assert.All(vertices, v => Assert.Equal(gradient.Evaluate((v.position.Y + 50) / 100).r * 255, v.color.r, 1.01));
        // The cut pieces still cover the rectangle exactly once.
        float area = 0;
        // Summing triangle areas catches both holes and overlaps, since either would move the
        // total away from 300 * 100.
        for (int i = 0; i < image.VertexHelper.CurrentIndexCount; i += 3)
        {
            var (a, b, c) = (vertices[image.VertexHelper.Indices[i]].position, vertices[image.VertexHelper.Indices[i + 1]].position, vertices[image.VertexHelper.Indices[i + 2]].position);
            // Half the absolute cross product of two edges is the triangle's area, whichever way
            // it winds.
            area += Math.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        Assert.Equal(300 * 100, area, 1);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_unless_a_group_ignores_its_parents()
    {
        var canvas = MakeCanvas();
        var outer = UIObjects.Create("outer", canvas.Transform);
        var outerGroup = outer.GameObject.AddComponent<CanvasGroup>();
        outerGroup.Alpha = 0.5f;
        outerGroup.Interactable = false;
        var inner = UIObjects.Create("inner", outer.Transform);
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var leaf = UIObjects.Create("leaf", inner.Transform);
        // Both groups count: 0.5 * 0.5 = 0.25. Likewise the outer group's Interactable = false
        // reaches the leaf although the inner group allows input.
        Assert.Equal(0.25f, CanvasGroup.AlphaOf(leaf.Transform), 4);
        Assert.False(CanvasGroup.InputOf(leaf.Transform).Interactable);
        // From here the walk up the tree stops at the inner group, leaving its own alpha of 0.5
        // and its own Interactable.
        innerGroup.IgnoreParentGroups = true;
        Assert.Equal(0.5f, CanvasGroup.AlphaOf(leaf.Transform), 4);
        Assert.True(CanvasGroup.InputOf(leaf.Transform).Interactable);
    }

    [Fact]
    public void An_immediate_rebuild_lays_out_at_once_without_waiting_for_the_frame()
    {
        var canvas = MakeCanvas();
        var row = UIObjects.Create("row", canvas.Transform);
        row.SizeDelta = new Vector2(300, 50);
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        // The group sets the children's widths, so two equal children share the 300 and get 150
        // each.
        group.ChildControlWidth = true;
        var a = UIObjects.Create("a", row.Transform);
        var b = UIObjects.Create("b", row.Transform);
        // No Frame call follows; the sizes below must come from this call alone.
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        Assert.Equal(150, a.Rect.Width, 3);
        Assert.Equal(150, b.Rect.Width, 3);
        // The sum is b's left edge in the row's space. It lies at -150 + 150 = 0, right where a
        // ends.
        Assert.Equal(0, b.Transform.LocalPosition.X + b.Rect.XMin, 3);
    }
}
