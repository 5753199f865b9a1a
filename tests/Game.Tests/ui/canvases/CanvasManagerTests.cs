/*
 * Checks how the canvas manager orders registered screens, picks the top one and hides canvases
 * through disposable tokens. Each test gets its own PopupsWorld, whose Screen helper makes a
 * canvas holder and registers it unless told not to. Hiding lasts as long as the token that asked
 * for it, so the tests follow canvasEnabled through taking and disposing tokens, and CanvasEvents
 * through registering and unregistering.
 */
using Game.Tests.UI.Popups;

namespace Game.Tests.UI.Canvases;

public sealed class CanvasManagerTests : IDisposable
{
    private readonly PopupsWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void A_canvas_registered_on_top_goes_above_the_highest_and_hiding_all_but_the_top_spares_it()
    {
        // B is registered before A, yet the holders come out as A (0), B (5), popup: the list
        // follows sorting order, not registration. On top means one above the highest, 5 + 1 = 6.
        var b = m_world.Screen("B", order: 5);
        var a = m_world.Screen("A", order: 0);
        var popup = m_world.Screen("Popup", register: false);
        m_world.Canvases.Register(popup, showOnTop: true);

        Assert.Equal(6, popup.canvas.SortingOrder);
        Assert.Equal([a, b, popup], m_world.Canvases.holders);
        Assert.Same(popup, m_world.Canvases.topActiveCanvas);

        var token = m_world.Canvases.HideAllExceptTop();
        Assert.False(a.canvasEnabled);
        Assert.False(b.canvasEnabled);
        Assert.True(popup.canvasEnabled);

        token.Dispose();
        Assert.True(a.canvasEnabled && b.canvasEnabled);
        Assert.True(token.isDisposed);
    }

    [Fact]
    public void A_canvas_held_by_two_tokens_shows_again_only_when_both_are_released()
    {
        var screen = m_world.Screen("Screen");
        m_world.Screen("Top", order: 1);
        var first = m_world.Canvases.HideAllExceptTop();
        var second = m_world.Canvases.HideAll();

        first.Dispose();
        Assert.False(screen.canvasEnabled);
        // Disposing the same token twice must release its hold only once; otherwise it would use
        // up the hold of the second token.
        first.Dispose();
        Assert.False(screen.canvasEnabled);
        second.Dispose();
        Assert.True(screen.canvasEnabled);
    }

    [Fact]
    public void A_token_over_a_canvas_hidden_by_other_means_shows_it_when_released()
    {
        var screen = m_world.Screen("Screen");
        screen.canvasEnabled = false;
        int events = m_world.CanvasEvents;
        // Hiding a canvas that is already off raises no event, and the token does not remember
        // that it was off, so releasing it turns the canvas on.
        var token = m_world.Canvases.HideAll();
        Assert.Equal(events, m_world.CanvasEvents);
        token.Dispose();
        Assert.True(screen.canvasEnabled);
    }

    [Fact]
    public void A_service_canvas_is_never_hidden_nor_the_top()
    {
        // The value is a bit mask of layers, so 1 << 6 selects layer 6. The Hud has the higher
        // order, 50, and still is not the top.
        m_world.Canvases.serviceLayers = 1 << 6;
        var hud = m_world.Screen("Hud", order: 50, layer: 6);
        var screen = m_world.Screen("Screen");
        Assert.Same(screen, m_world.Canvases.holders[0]);
        Assert.Same(screen.canvas, m_world.Canvases.topCanvas);

        using (m_world.Canvases.HideAll())
        {
            Assert.True(hud.canvasEnabled);
            Assert.False(screen.canvasEnabled);
        }
        // The only available canvas is the top: nothing is hidden.
        using (m_world.Canvases.HideAllExceptTop()) Assert.True(screen.canvasEnabled);
    }

    [Fact]
    public void With_no_canvas_the_top_falls_back_and_tokens_hide_nothing()
    {
        Assert.Null(m_world.Canvases.topCanvas);
        Assert.Equal(0, m_world.Canvases.topSortingOrder);
        m_world.Canvases.HideAllExceptTop().Dispose();
        m_world.Canvases.HideAll().Dispose();
    }

    [Fact]
    public void The_event_tells_of_a_new_top_visible_canvas_only()
    {
        var hidden = m_world.Screen("Hidden", register: false);
        hidden.canvasEnabled = false;
        m_world.Canvases.Register(hidden, showOnTop: false);
        Assert.Equal(0, m_world.CanvasEvents);

        // Lower becomes the top (1), Upper at order 3 replaces it (2), and removing Upper brings
        // Lower back (3).
        var lower = m_world.Screen("Lower");
        Assert.Equal(1, m_world.CanvasEvents);
        var upper = m_world.Screen("Upper", order: 3);
        Assert.Equal(2, m_world.CanvasEvents);

        m_world.Canvases.Unregister(upper);
        Assert.Equal(3, m_world.CanvasEvents);
        Assert.Same(lower, m_world.Canvases.topActiveCanvas);

        // A token taken before the holder left skips it when released.
        var token = m_world.Canvases.HideAll();
        m_world.Canvases.Unregister(lower);
        token.Dispose();
        Assert.False(lower.canvasEnabled);
    }
}
