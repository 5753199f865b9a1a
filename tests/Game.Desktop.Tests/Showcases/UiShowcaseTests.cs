/*
 * Builds the showcase screen in code and plays a pointer over it by passing positions and a
 * pressed flag to the event system. The tap, the list drag and the link click run in that order on
 * one screen, and the status label shows after each what the screen took the gesture for.
 */
using System.Numerics;
using Engine.Loop;
using Engine.UI;
using Game.Scenes.Showcases;

namespace Game.Desktop.Tests.Showcases;

public sealed class UiShowcaseTests : IDisposable
{
    private readonly GameLoop m_loop = new();

    public void Dispose()
    {
        // The UI system is reset through static calls, so one test's screen must not reach the
        // next.
        UISystem.Reset();
        m_loop.Dispose();
    }

    private static Vector2 ScreenCentre(RectTransform rt) => rt.WorldRect.Center;

    [Fact]
    public void The_screen_answers_taps_drags_and_link_clicks()
    {
        UISystem.Reset();
        var screen = UiShowcase.Build();
        var events = EventSystem.Current!;
        // The pointer states come from the test alone; real input would mix with them.
        events.ReadsInput = false;
        // A list still moving would shift the rows and spoil the positions measured below.
        screen.List!.Velocity = Vector2.Zero;
        m_loop.RunFrames(2);
        Canvas.ForceUpdateCanvases();

        var battle = ScreenCentre(screen.Battle!.GameObject.GetComponent<RectTransform>()!);
        events.Process(battle, false, Vector2.Zero);
        Assert.Equal(Selectable.SelectionState.Highlighted, screen.Battle!.CurrentSelectionState);
        events.Process(battle, true, Vector2.Zero);
        events.Process(battle, false, Vector2.Zero);
        var status = screen.GameObject.Transform.Find("Status")!.GameObject.GetComponent<TextLabel>()!;
        Assert.Equal("Battles started: 1", status.Text);

        // Dragging a row's upgrade button scrolls the list instead of pressing the button.
        var content = screen.List.Content!;
        float before = content.AnchoredPosition.Y;
        var start = ScreenCentre(screen.List.Viewport!);
        events.Process(start, true, Vector2.Zero);
        events.Process(start + new Vector2(0, 40), true, Vector2.Zero);
        events.Process(start + new Vector2(0, 120), true, Vector2.Zero);
        events.Process(start + new Vector2(0, 120), false, Vector2.Zero);
        Assert.True(content.AnchoredPosition.Y > before + 60);
        Assert.Equal("Battles started: 1", status.Text);

        var text = screen.Briefing!;
        // The link's rectangle is in the label's own space and has to be converted before the
        // pointer can hit it.
        var link = text.Transform.TransformPoint(text.Links[0].Rects[0].Center);
        events.Process(link, true, Vector2.Zero);
        events.Process(link, false, Vector2.Zero);
        Assert.Equal("Link: rules", status.Text);
    }
}
