using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using Game.App.Managers;
using NewWorkshop.Components;
using Workshop;

namespace Game.Desktop.Tests.Showcases;

/// <summary>The workshop's list, dragging and block plate in the real screen, over the shipped configuration and a new player.</summary>
public sealed class WorkshopListTests : IDisposable
{
    private readonly GameLoop m_loop;
    private readonly LazyManagers m_managers = new();
    private readonly WorkshopController m_workshop;

    public WorkshopListTests()
    {
        m_loop = DesktopProgram.CreateLoop(WorkshopController.SceneName);
        WorkshopController? workshop = null;
        Assert.True(m_loop.RunUntil(() =>
        {
            if (LoadedScenes.Find<WorkshopController>() is { } w && w.initTask != null) m_managers.popups.CloseAllOpenedPopups();
            return (workshop = LoadedScenes.Find<WorkshopController>()) is { isStarted: true };
        }, 3000), "the workshop did not open");
        m_workshop = workshop!;
        m_loop.RunFrames(3);
    }

    public void Dispose() => m_loop.Dispose();

    [Fact]
    public void Debug_dump()
    {
        var c = m_workshop.blocksList!.container!;
        var lines = c.nodes.Select(n => $"{n.block.blockType} {n.block.unitType} vis={n.hasVisual} active={n.rect.GameObject.ActiveSelf} rect={n.rect.WorldRect} scale={n.visual?.Transform.LocalScale}");
        Assert.Fail(string.Join("\n", lines));
    }
}
