/*
 * Checks the life of popups from launch to result: showing returns a task, and closing the popup
 * completes it with the button that was pressed. Popups live in a scene of their own, which is
 * active while one is open and gives way to the previous scene afterwards. A popup that has
 * finished showing holds a token that hides what lies beneath it, and gives it back when it
 * closes. The tests drive time by hand through a shared world, whose frames must run for the show
 * and hide to progress.
 */
using Engine.Objects;
using Engine.Scenes;
using Popups;

namespace Game.Tests.UI.Popups;

public sealed class PopupsManagerTests : IDisposable
{
    private readonly PopupsWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    private static TextPopupContent Question() => new()
    {
        title = "Sure?",
        text = "Really?",
        doubleLeftButton = "No",
        doubleRightButton = "Yes",
    };

    /// <summary>
    /// Finds popups in launch order, so 0 is the lowest of a stack. The popups scene must already
    /// exist, so a popup has to be shown first.
    /// </summary>
    private TextPopup Open(int nth = 0) => m_world.Popups.scene!.FindAll<TextPopup>()[nth];

    [Fact]
    public void A_pressed_button_is_the_result_and_the_canvas_goes_with_the_popup()
    {
        var screen = m_world.Screen("Screen");
        var before = SceneManager.ActiveScene;
        var task = m_world.Popups.ShowTextPopup(Question());
        var scene = m_world.Popups.scene;
        Assert.Equal(PopupsManager.m_sceneName, scene!.Name);
        // Whatever is made while a popup is open lands in the popups scene.
        Assert.Same(scene, SceneManager.ActiveScene);
        Assert.True(m_world.Popups.hasOpenedPopups);

        // Enough frames for the show to end. The screen beneath is hidden only once the popup
        // holds its token.
        m_world.Frames(40);
        var popup = Open();
        Assert.Equal("TextPopup", popup.GameObject.Name);
        Assert.Equal("TextPopupCanvas", popup.Transform.Parent!.GameObject.Name);
        Assert.Equal("Really?", popup.bodyText!.Text);
        Assert.True(popup.holdsHidingToken);
        Assert.False(screen.canvasEnabled);

        popup.baseVisualController!.doubleRightButton!.onClick.Invoke();
        // Released as the close starts, not when the hide ends.
        Assert.True(screen.canvasEnabled);
        var result = m_world.Await(task);
        Assert.Equal(BasePopupButtonType.DoubleRight, result!.pressedButton);
        // One more frame is run before looking for leftovers; inactive objects are searched too,
        // so a popup that was merely hidden would be found.
        m_world.Frames(1);
        Assert.Empty(scene.FindAll<TextPopup>(includeInactive: true));
        Assert.False(m_world.Popups.hasOpenedPopups);
        Assert.Same(before, SceneManager.ActiveScene);

        // The scene is made once and reused.
        var again = m_world.Popups.ShowTextPopup(Question());
        Assert.Same(scene, m_world.Popups.scene);
        m_world.Popups.CloseAllOpenedPopups();
        m_world.Await(again);
    }

    [Fact]
    public void A_stacked_popup_hides_the_first_until_it_closes()
    {
        var screen = m_world.Screen("Screen");
        var first = m_world.Popups.ShowTextPopup(Question());
        m_world.Frames(40);
        var second = m_world.Popups.ShowTextPopup(new TextPopupContent { title = "Note", singleButton = "OK" });
        m_world.Frames(40);
        var (lower, upper) = (Open(0), Open(1));
        // The second popup hides the first by switching off its canvas, while the object stays in
        // the scene and its task stays open.
        Assert.False(lower.Transform.Parent!.GameObject.GetComponent<Engine.UI.Canvas>()!.Enabled);

        upper.baseVisualController!.singleButton!.onClick.Invoke();
        Assert.Equal(BasePopupButtonType.Single, m_world.Await(second)!.pressedButton);
        Assert.True(lower.Transform.Parent!.GameObject.GetComponent<Engine.UI.Canvas>()!.Enabled);
        // The lower popup is visible again and still covers the screen, so the screen waits for
        // that one to close as well.
        Assert.False(screen.canvasEnabled);

        lower.baseVisualController!.closeButton!.OnClick.Invoke();
        Assert.Equal(BasePopupButtonType.Close, m_world.Await(first)!.pressedButton);
        Assert.True(screen.canvasEnabled);
    }

    [Fact]
    public void Closing_all_popups_ends_every_wait_at_once_as_a_close()
    {
        // With nothing open this must simply return.
        m_world.Popups.CloseAllOpenedPopups();
        var first = m_world.Popups.ShowTextPopup(Question());
        var second = m_world.Popups.ShowTextPopup(Question());
        m_world.Frames(40);

        m_world.Popups.CloseAllOpenedPopups();
        m_world.Frames(1);
        // Checked after a single frame and before any Await, which could run further frames and so
        // hide a slow close.
        Assert.True(first.IsCompleted && second.IsCompleted);
        Assert.Equal(BasePopupButtonType.Close, m_world.Await(first)!.pressedButton);
        Assert.Equal(BasePopupButtonType.Close, m_world.Await(second)!.pressedButton);
        Assert.False(m_world.Popups.hasOpenedPopups);
    }

    [Fact]
    public void The_first_close_wins_and_a_popup_closed_while_showing_never_hides_the_others()
    {
        var screen = m_world.Screen("Screen");
        var task = m_world.Popups.ShowTextPopup(Question());
        // Only 3 frames, against 40 elsewhere, so the popup is still showing and has not taken its
        // token.
        m_world.Frames(3);
        var popup = Open();
        popup.Close();
        // The second close must neither fail nor disturb the first; the wait still ends with a
        // result.
        popup.CloseNow();
        Assert.False(m_world.Await(task) is null);
        Assert.True(screen.canvasEnabled);
        Assert.False(popup.holdsHidingToken);
    }

    [Fact]
    public void A_failed_launch_reaches_the_caller_and_leaves_nothing_behind()
    {
        // The template builds a bare object without the requested popup component, so the launch
        // cannot succeed.
        Templates.Register("Test/NotAPopup", parent => new GameObject("NotAPopup", parent));
        var before = SceneManager.ActiveScene;
        var task = m_world.Popups.Show<TextPopup, TextPopupContent, TextPopup.Result>("Test/NotAPopup", Question());
        // The task has failed by the time Show returns; no frame is needed, and the previous scene
        // is active again.
        Assert.True(task.IsFaulted);
        Assert.False(m_world.Popups.hasOpenedPopups);
        Assert.Same(before, SceneManager.ActiveScene);
        m_world.Frames(1);
        Assert.Null(m_world.Popups.scene!.FindFirst<Engine.UI.Canvas>(includeInactive: true));
        // Closing everything after a failed launch must find no half-made popup to trip over.
        m_world.Popups.CloseAllOpenedPopups();
    }

    [Fact]
    public void Each_popup_canvas_is_named_after_its_popup_and_the_scene_goes_with_the_manager()
    {
        // The task is dropped on purpose: this popup is not answered, just looked at.
        _ = m_world.Popups.Show(StandardPopupTemplates.RateMePopup);
        var scene = m_world.Popups.scene!;
        Assert.NotNull(scene.Roots.FirstOrDefault(r => r.Name == "RateMePopupCanvas")?.Transform.Find("RateMePopup"));

        // Destroying the manager takes its scene along, but the unloading is given a few frames to
        // finish.
        GameObject.DestroyImmediate(m_world.Popups.GameObject);
        m_world.Frames(3);
        Assert.False(scene.IsLoaded);
    }
}
