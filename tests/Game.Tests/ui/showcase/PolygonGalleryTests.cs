/*
 * Builds the polygon gallery and checks that its shapes produce geometry and that its buttons
 * shrink while pressed, first by direct calls and then by the gallery's own play. UI, mesh cache
 * and button state are static, so they are reset around the test.
 */
using Engine.Loop;
using Engine.Platform;
using Engine.UI;
using Game.Tests.Core;
using UIShowcases;
using VModules.Buttons;
using VModules.ProceduralPolygons;

namespace Game.Tests.UI.Showcase;

public sealed class PolygonGalleryTests : IDisposable
{
    private readonly GameLoop m_loop = new();

    public void Dispose()
    {
        UISystem.Reset();
        MeshGenerator.ResetCache();
        VButtonUI.ResetStatics();
        m_loop.Dispose();
    }

    [Fact]
    public void The_gallery_draws_every_shape_and_its_buttons_react_to_presses_by_themselves_without_errors()
    {
        UISystem.Reset();
        MeshGenerator.ResetCache();
        using var log = new LogCapture(thisThreadOnly: true);
        var gallery = PolygonGallery.Build();
        m_loop.RunFrames(2, 1f / 60f);
        Assert.All(gallery.Shapes, s => Assert.NotEqual(0, s.VertexHelper.CurrentVertCount));

        var fight = gallery.Pressables.Single(p => p.Caption == "Fight");
        var wrapper = fight.Transform.Find("ScaleWrapper")!;
        fight.Press();
        Assert.True(wrapper.LocalScale.X < 1);
        Assert.Equal("Fight", gallery.LastPressed);
        fight.Release();
        Assert.Equal(1, wrapper.LocalScale.X);

        // Twelve seconds pass without input from the test. LastPressed no longer being "Fight"
        // therefore proves that the gallery pressed another button itself.
        m_loop.RunFrames(60 * 12, 1f / 60f);
        Assert.True(gallery.Pressables.Count(p => p.IsPressed) <= 1);
        Assert.NotEqual("Fight", gallery.LastPressed);
        Assert.Empty(log.Of(LogType.Warning).Concat(log.Of(LogType.Error)).Concat(log.Of(LogType.Exception)));
    }
}
