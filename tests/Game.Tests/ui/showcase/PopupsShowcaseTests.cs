/*
 * Plays the popup showcase from start to end and counts the open popups at fixed moments, so its
 * checks depend on the script's timing. The showcase presses keys itself, which is why Frames
 * begins an input frame before each loop step.
 */
using Engine.Platform;
using Game.Tests.Core;
using Game.Tests.UI.Popups;
using Popups;
using UIShowcases;

namespace Game.Tests.UI.Showcase;

public sealed class PopupsShowcaseTests : IDisposable
{
    private readonly PopupsWorld m_world = new();
    public void Dispose() => m_world.Dispose();

    // Frames as the window runs them: the keys are read at the start of each.
    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Engine.Input.Input.BeginFrame();
            m_world.Frames(1);
        }
    }

    /// <summary>
    /// Zero when the popup scene does not exist, so it can be asked before a popup was opened.
    /// </summary>
    private int Open<T>() where T : Engine.Objects.Component => m_world.Popups.scene?.FindAll<T>().Count ?? 0;

    [Fact]
    public void The_showcase_stacks_popups_closes_them_by_the_back_key_and_pages_the_help()
    {
        using var log = new LogCapture(thisThreadOnly: true);
        PopupsShowcase.Build();
        // The checks fall at frames 60, 260, 380, 470, 530 and 910 counted from the start.
        Frames(60);
        Assert.Equal(1, Open<TextPopup>());
        Frames(200);
        Assert.Equal(2, Open<TextPopup>());
        // One press of the back key closes the top popup only.
        Frames(120);
        Assert.Equal(1, Open<TextPopup>());
        Frames(90);
        Assert.Equal(0, Open<TextPopup>());
        Frames(60);
        Assert.Equal(1, Open<AnimatedHelpPopup>());
        Frames(6 * 60 + 20);
        Assert.Equal(0, Open<AnimatedHelpPopup>());
        Assert.False(m_world.Popups.hasOpenedPopups);
        Assert.Empty(log.Of(LogType.Warning).Concat(log.Of(LogType.Error)).Concat(log.Of(LogType.Exception)));
    }
}
