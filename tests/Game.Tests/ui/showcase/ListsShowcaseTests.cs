using Engine.Loop;
using Engine.Platform;
using Engine.Rendering;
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
        Assert.True(showcase.Skip!.m_button!.Enabled);
        Assert.Equal(2, showcase.Links!.links.Count);
        Assert.Empty(log.Of(LogType.Warning).Concat(log.Of(LogType.Error)));
    }
}
