/*
 * Checks the list showcase in two ways: first by letting its scripted demonstration play out, then
 * by swiping the strip with hand-fed pointer events. Both tests attach the render pipeline, build
 * the showcase and run 100 frames so that the demonstration has ended before anything is checked.
 * The loop belongs to the test and is disposed with it.
 */
using Engine.Loop;
using Engine.Platform;
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Core;
using UIShowcases;
using VModules.BetterScrollRect;

namespace Game.Tests.UI.Showcase;

public sealed class ListsShowcaseTests : IDisposable
{
    private readonly GameLoop m_loop = new();
    public void Dispose() => m_loop.Dispose();

    [Fact]
    public void The_strip_snaps_a_block_leaves_its_list_for_the_yard_and_the_news_sheet_blurs_what_lies_behind()
    {
        using var log = new LogCapture(thisThreadOnly: true);
        RenderPipeline.Attach(m_loop);
        var showcase = ListsShowcase.Build();
        // The drag, the snap and the blur play over time; 100 frames, about 1.7 seconds, bring
        // them to rest. The checks below describe that resting state.
        m_loop.RunFrames(100, 1f / 60f);

        Assert.True(showcase.Strip!.allItems[2].isFocus);
        Assert.True(showcase.Strip.GetIndexOfCentralItem(out int central));
        Assert.Equal(2, central);

        var card = showcase.DraggedCard!;
        Assert.False(card.Dragging);
        var yard = showcase.Yard!.WorldRect;
        Assert.True(yard.Contains(card.Ghost!.WorldRect.Center), $"the block lands in the yard {yard}, not at {card.Ghost.WorldRect}");
        Assert.Equal(1, card.PointerDowns);

        Assert.True(showcase.Blur!.image!.Enabled);
        Assert.False(showcase.Blur.inAnimation);
        Assert.Equal(7, showcase.Blur.blurStepsApplied);
        // Behind the sheet the whole screen is blurred: an edge of the blur across the screen would cut a row of the list.
        var backdrop = showcase.Blur.GameObject.RectTransform();
        var screen = backdrop.Transform.Parent!.GameObject.RectTransform();
        Assert.Equal(screen.Rect, backdrop.Rect);
        Assert.True(showcase.Skip!.m_button!.Enabled);
        Assert.Equal(2, showcase.Links!.links.Count);
        Assert.Empty(log.Of(LogType.Warning).Concat(log.Of(LogType.Error)));
    }

    [Fact]
    public void A_finger_swiping_the_strip_lets_it_settle_on_the_card_nearest_the_centre()
    {
        RenderPipeline.Attach(m_loop);
        var showcase = ListsShowcase.Build();
        m_loop.RunFrames(100, 1f / 60f);
        var events = EventSystem.Current!;
        // The event system stops reading input by itself, so the loop's frames do not mix the real
        // pointer with the positions passed to Process.
        events.ReadsInput = false;
        // The news sheet covers the screen until it is skipped.
        showcase.Skip!.m_button!.OnClick.Invoke();
        m_loop.RunFrames(1, 1f / 60f);

        // The strip's middle is 172 + 145 canvas units below the top of a 720 × 1280 screen.
        var start = new Vector2(360, 1280 - 317);
        events.Process(start, pressed: true, Vector2.Zero);
        // Eight moves of 24 units, one a frame, take the finger 192 units to the left. Spreading
        // the movement over frames gives the strip a speed to coast with.
        for (int i = 1; i <= 8; i++)
        {
            events.Process(start - new Vector2(24 * i, 0), pressed: true, Vector2.Zero);
            m_loop.RunFrames(1, 1f / 60f);
        }
        events.Process(start - new Vector2(24 * 8, 0), pressed: false, Vector2.Zero);
        // It coasts first; the snap comes once it has stopped.
        m_loop.RunFrames(360, 1f / 60f);

        var strip = showcase.Strip!;
        Assert.True(strip.GetIndexOfCentralItem(out int central), $"content at {strip.m_content!.AnchoredPosition}, visible {string.Join(",", strip.allItems.Select(i => i.IsVisible()))}");
        Assert.True(central > 2, $"the swipe moves the strip on, not back to {central}");
        Assert.True(strip.allItems[central].isFocus, $"focus {string.Join(",", strip.allItems.Select(i => i.isFocus))}");
        var item = strip.allItems[central];
        // Content offset, card position and half the card's width add up to the card's centre. It
        // must lie within one unit of 360, the middle of a 720 wide screen.
        Assert.InRange(strip.m_content.AnchoredPosition.X + item.GetPosition().X + item.GetSize().X / 2, 359, 361);
    }
}
