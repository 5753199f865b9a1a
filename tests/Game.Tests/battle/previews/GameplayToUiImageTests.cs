/*
 * Checks how GameplayToUiImage fits a pictured object into its rectangle, when it hides outside
 * the root canvas, and what mesh it builds. The constructor sets up a canvas with one image in its
 * middle and counts the image's show and hide callbacks. FitContent and WithMargins are tested as
 * pure functions; the other tests set a texture or move the image, call UpdateVisibility, and then
 * read the flags, counters or vertices.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using GameplayToUi;

namespace Game.Tests.Battle.Previews;

public sealed class GameplayToUiImageTests : IDisposable
{
    private readonly GameLoop m_loop = new();
    private readonly RectTransform m_root;
    private readonly GameplayToUiImage m_image;
    private readonly Texture2D m_texture = new(8, 8);
    /// <summary>
    /// Raised by the two callbacks given to Init, so they count changes of visibility and not calls
    /// of UpdateVisibility.
    /// </summary>
    private int m_shown, m_hidden;

    public GameplayToUiImageTests()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        m_root = canvas.RectTransform();
        // Centred anchors and pivot make the canvas span -200 to 200 on both axes, and the 100
        // unit image below span -50 to 50; the expected numbers in the tests rest on this.
        m_root.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var rt = UIObjects.Create("Image", m_root.Transform);
        rt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        m_image = rt.GameObject.AddComponent<GameplayToUiImage>();
        m_image.Init(() => m_shown++, () => m_hidden++);
    }

    public void Dispose() => m_loop.Dispose();

    [Fact]
    public void A_small_object_is_fitted_by_its_minimum_size_and_centred()
    {
        var rect = new Rect(-50, -50, 100, 100);
        var content = GameplayToUiImage.FitContent(rect, new Rect(3, 7, 2, 1), new Vector2(4, 4), ContentAnchor.MiddleCenter);
        // Scale min(100 / 4, 100 / 4) = 25: 50 × 25 in the middle.
        Assert.Equal(new Rect(-25, -12.5f, 50, 25), content);
        // The anchor moves the fitted 50 × 25 box without resizing it. LowerLeft puts it at the
        // corner (-50, -50); UpperRight starts it at 50 - 50 = 0 and 50 - 25 = 25, as y grows
        // upwards.
        Assert.Equal(new Rect(-50, -50, 50, 25), GameplayToUiImage.FitContent(rect, new Rect(3, 7, 2, 1), new Vector2(4, 4), ContentAnchor.LowerLeft));
        Assert.Equal(new Rect(0, 25, 50, 25), GameplayToUiImage.FitContent(rect, new Rect(3, 7, 2, 1), new Vector2(4, 4), ContentAnchor.UpperRight));
        // Margins of 1 unit on a 2 × 1 object add half the width and the whole height on each side.
        Assert.Equal(Rect.MinMaxRect(-50, -37.5f, 50, 37.5f), GameplayToUiImage.WithMargins(content, new Rect(3, 7, 2, 1), Margins.All(1f)));
    }

    [Fact]
    public void Without_a_texture_the_content_is_the_whole_rectangle_and_the_aspect_its_own()
    {
        m_image.RectTransform.SizeDelta = new Vector2(200, 100);
        Assert.Equal(m_image.RectTransform.Rect, m_image.contentRect);
        Assert.Equal(2f, m_image.aspectRatio);
        // The rectangle is now 200 × 100, so the scale is min(200 / 4, 100 / 4) = 25 and the 2 × 1
        // object again takes 50 × 25. Its aspect of 2 happens to equal that of the rectangle.
        m_image.SetTexture(m_texture, default, new Vector2(4, 4), new Rect(0, 0, 2, 1));
        Assert.Equal(new Rect(-25, -12.5f, 50, 25), m_image.contentRect);
        Assert.Equal(2f, m_image.aspectRatio);
    }

    [Fact]
    public void Out_of_the_root_canvas_the_image_hides_unless_its_margins_still_reach_in()
    {
        // A left margin of 10 units on a 2 units wide object spans five times the fitted width.
        m_image.SetTexture(m_texture, new Margins(10f, 0f, 0f, 0f), new Vector2(4, 4), new Rect(0, 0, 2, 1));
        m_image.UpdateVisibility();
        Assert.False(m_image.isHiddenOutOfCanvas);
        Assert.True(m_image.isVisibleContent);

        // Its own rectangle starts 10 past the canvas edge; the margin reaches back 250.
        m_image.RectTransform.AnchoredPosition = new Vector2(260, 0);
        m_image.UpdateVisibility();
        Assert.False(m_image.isHiddenOutOfCanvas);
        // The image counted as visible from the start, so neither callback has run yet.
        Assert.Equal((0, 0), (m_shown, m_hidden));

        // Dropping the texture drops the margin's reach too. What remains is the image's own
        // rectangle, from 210 to 310, wholly past the canvas edge at 200, so the next update hides
        // it and empties its mesh.
        m_image.ResetTexture();
        m_image.UpdateVisibility();
        Assert.True(m_image.isHiddenOutOfCanvas);
        Assert.Equal((0, 1), (m_shown, m_hidden));
        Assert.Equal(0, m_image.VertexHelper.CurrentVertCount);

        m_image.RectTransform.AnchoredPosition = Vector2.Zero;
        // Coming back raises the shown callback once; the hide count stays at 1.
        m_image.UpdateVisibility();
        Assert.Equal((1, 1), (m_shown, m_hidden));
    }

    [Fact]
    public void With_culling_disabled_the_image_never_hides()
    {
        m_image.disableCulling = true;
        // At 5000 the image is far beyond the canvas, so culling would hide it if it were on.
        m_image.RectTransform.AnchoredPosition = new Vector2(5000, 0);
        m_image.UpdateVisibility();
        Assert.False(m_image.isHiddenOutOfCanvas);
        Assert.Equal((0, 0), (m_shown, m_hidden));
    }

    [Fact]
    public void The_mesh_is_one_quad_over_the_content_with_margins()
    {
        m_image.SetTexture(m_texture, Margins.All(1f), new Vector2(4, 4), new Rect(0, 0, 2, 1));
        m_image.UpdateVisibility();
        m_image.Rebuild();
        var vh = m_image.VertexHelper;
        Assert.Equal(4, vh.CurrentVertCount);
        Assert.Equal(6, vh.CurrentIndexCount);
        // The fitted content starts at (-25, -12.5) and a margin of 1 unit at scale 25 takes 25
        // more from each side, giving (-50, -37.5). Four vertices and six indices make the quad's
        // two triangles.
        Assert.Equal(new Vector2(-50, -37.5f), new Vector2(vh.GetVert(0).position.X, vh.GetVert(0).position.Y));
        Assert.Same(m_texture, m_image.MainTexture);
    }
}
