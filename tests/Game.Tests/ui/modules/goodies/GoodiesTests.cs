/*
 * Checks two UI add-ons: a rect scaler that rewrites a rectangle's anchors and scale, and a
 * gradient that recolours mesh vertices by height. The scaler tests read the rectangle straight
 * after a write, with no frame in between. The gradient tests build an image under the fixture's
 * canvas and run a frame. Colours are then sampled by feeding a hand-made mesh to the gradient,
 * while the rebuild test watches the graphic's own rebuild count.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.UI.Modules.Polygons;
using VModules.UIGoodies;

namespace Game.Tests.UI.Modules.Goodies;

public sealed class GoodiesTests : PolygonFixture
{
    /// <summary>
    /// The anchors sit at 0.5 ± 0.5 / scale: scale 2 gives 0.25 and 0.75, half of the 200 by 100
    /// parent, and doubling that covers the parent again.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(2f, 0.25f, 0.75f)]
    [InlineData(0.5f, -0.5f, 1.5f)]
    public void A_rect_scaler_lays_its_rectangle_over_a_share_of_the_parent_and_scales_it_to_cover_the_parent(float scale, float low, float high)
    {
        var parent = UIObjects.Create("parent", Canvas.Transform);
        parent.SizeDelta = new Vector2(200, 100);
        var rt = UIObjects.Create("scaled", parent.Transform);
        rt.SizeDelta = new Vector2(33, 44);
        var scaler = rt.GameObject.AddComponent<RectScaler>();
        // Needed by the row with scale 1: writing the scale it already has is ignored, so the
        // anchors would otherwise stay unset.
        scaler.ApplyChanges();
        scaler.scale = scale;

        Assert.Equal((new Vector2(low), new Vector2(high), Vector2.Zero), (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta));
        Assert.Equal(new Vector2(scale), rt.Transform.LocalScale);
        Assert.Equal(new Vector2(200, 100), rt.Rect.Size * scale);
    }

    [Fact]
    public void Writing_the_scale_it_has_changes_nothing()
    {
        var rt = UIObjects.Create("scaled", Canvas.Transform);
        var scaler = rt.GameObject.AddComponent<RectScaler>();
        // A marker that laying the rectangle out again would overwrite with 0.
        rt.AnchorMin = new Vector2(0.1f);
        scaler.scale = 1;
        Assert.Equal(new Vector2(0.1f), rt.AnchorMin);
    }

    private UIGradient Gradient(UIGradient.BlendMode mode, Color vertexColour)
    {
        var rt = UIObjects.Create("box", Canvas.Transform);
        rt.SizeDelta = new Vector2(100, 100);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = vertexColour;
        var g = rt.GameObject.AddComponent<UIGradient>();
        g.topLeftColor = g.topRightColor = new Color32(255, 255, 255, 255);
        g.bottomLeftColor = g.bottomRightColor = new Color32(0, 0, 0, 255);
        g.blendMode = mode;
        // Lets the first rebuild happen here, so that a count read by the caller starts from a
        // settled graphic.
        Frame();
        return g;
    }

    /// <summary>
    /// The quad spans y -50 to 50 and so sets the gradient's range; the fifth vertex, index 4, is
    /// the probe, and at y 0 it reads the halfway colour.
    /// </summary>
    private static Color32 At(Graphic g, float y)
    {
        var vh = new VertexHelper();
        vh.AddQuad(new Vector2(-50, -50), new Vector2(50, 50), g.Color, Vector2.Zero, Vector2.One);
        vh.AddVert(new Vector2(0, y), g.Color, Vector2.Zero);
        g.GameObject.GetComponent<UIGradient>()!.ModifyMesh(vh);
        return vh.GetVert(4).color;
    }

    [Theory]
    // None takes the gradient's colour, Multiply multiplies, Additive adds and saturates; alpha multiplies in all three.
    [InlineData(UIGradient.BlendMode.None, 1f, 0.5f, 50f, 255, 128)]
    [InlineData(UIGradient.BlendMode.None, 1f, 1f, -50f, 0, 255)]
    [InlineData(UIGradient.BlendMode.None, 1f, 1f, 0f, 127, 255)]
    [InlineData(UIGradient.BlendMode.Multiply, 0.5f, 0.5f, 50f, 128, 128)]
    [InlineData(UIGradient.BlendMode.Multiply, 1f, 1f, 0f, 127, 255)]
    [InlineData(UIGradient.BlendMode.Additive, 0.5f, 1f, 50f, 255, 255)]
    [InlineData(UIGradient.BlendMode.Additive, 0.5f, 1f, -50f, 128, 255)]
    public void The_gradient_runs_from_bottom_to_top_and_blends_by_its_mode(UIGradient.BlendMode mode, float grey, float alpha, float y, int red, int a)
    {
        var g = Gradient(mode, new Color(grey, grey, grey, alpha));
        var c = At(g.GameObject.GetComponent<Graphic>()!, y);
        Assert.Equal((red, a), (c.r, c.a));
    }

    [Fact]
    public void A_gradient_colour_written_again_does_not_rebuild_and_a_new_one_does()
    {
        var g = Gradient(UIGradient.BlendMode.None, Color.White);
        var graphic = g.GameObject.GetComponent<Graphic>()!;
        int rebuilds = graphic.RebuildCount;
        g.topLeftColor = new Color32(255, 255, 255, 255);
        Frame();
        Assert.Equal(rebuilds, graphic.RebuildCount);
        g.topLeftColor = new Color32(255, 0, 0, 255);
        Frame();
        Assert.Equal(rebuilds + 1, graphic.RebuildCount);
        // Vertex 1 of the image's quad is its top-left corner, the one just recoloured.
        Assert.Equal(new Color32(255, 0, 0, 255), graphic.VertexHelper.GetVert(1).color);
    }
}
