/*
 * Tests the rules and parts the HUD view is made of, without a HudManager. The first theories
 * check pure functions that choose a clip, a direction or a gap from what was shown before and
 * what is shown now. The next tests build the actual top HUD and look at its object tree, its
 * press handling and its clip paths. The last ones drive single components and check what they
 * announce, remember and call.
 */
using Engine.Objects;
using Engine.UI;
using Hud;
using static Hud.HudExtendebleButton;
using static Hud.HudTransitions;

namespace Game.Tests.UI.Hud;

public sealed class HudViewTests
{
    /// <summary>
    /// All nine pairs of states. An unchanged state jumps to the end of a clip instead of playing
    /// it, so a redraw does not animate again. Opposite moves share a clip: Shown to ExpandedShown
    /// plays Expand forwards, and the way back plays it backwards.
    /// </summary>
    [Theory]
    [InlineData(State.Hidden, State.Hidden, Clip.Show, How.JumpToFirst)]
    [InlineData(State.Hidden, State.Shown, Clip.Show, How.PlayForwards)]
    [InlineData(State.Hidden, State.ExpandedShown, Clip.ShowExpanded, How.PlayForwards)]
    [InlineData(State.Shown, State.Hidden, Clip.Show, How.PlayBackwards)]
    [InlineData(State.Shown, State.Shown, Clip.Show, How.JumpToLast)]
    [InlineData(State.Shown, State.ExpandedShown, Clip.Expand, How.PlayForwards)]
    [InlineData(State.ExpandedShown, State.Hidden, Clip.ShowExpanded, How.PlayBackwards)]
    [InlineData(State.ExpandedShown, State.Shown, Clip.Expand, How.PlayBackwards)]
    [InlineData(State.ExpandedShown, State.ExpandedShown, Clip.Expand, How.JumpToLast)]
    public void A_button_picks_its_clip_and_direction_from_the_state_drawn_last(State previous, State next, Clip clip, How how)
    {
        Assert.Equal((clip, how), Button(previous, next));
    }

    [Theory]
    [InlineData(false, false, How.JumpToFirst)]
    [InlineData(false, true, How.PlayForwards)]
    [InlineData(true, false, How.PlayBackwards)]
    [InlineData(true, true, How.JumpToLast)]
    public void A_two_state_part_plays_only_when_its_visibility_flips(bool was, bool now, How how) =>
        Assert.Equal(how, TwoState(was, now));

    /// <summary>
    /// All eight combinations of three plates. The first spacing follows the first plate. The
    /// second needs the middle plate, but closes when the first plate shows and the last does not:
    /// "110" gives "10", while "010" gives "01".
    /// </summary>
    [Theory]
    [InlineData("111", "11")]
    [InlineData("000", "00")]
    [InlineData("100", "10")]
    [InlineData("110", "10")]
    [InlineData("011", "01")]
    [InlineData("101", "10")]
    [InlineData("001", "00")]
    [InlineData("010", "01")]
    public void Spacings_follow_the_plates_around_them(string plates, string spacings)
    {
        var shown = plates.Select(c => c == '1').ToArray();
        Assert.Equal(spacings, string.Concat(Spacings(shown).Select(b => b ? '1' : '0')));
    }

    /// <summary>
    /// Built a part a frame (the game's own start), the top HUD's view is the one built whole: it is
    /// handed out only once whole, and stays asleep till then.
    /// </summary>
    [Fact]
    public void The_top_HUD_built_a_part_a_frame_is_the_view_built_whole()
    {
        using var loop = new Engine.Loop.GameLoop();
        // The flag is static, so its value is kept here and put back in the finally block, even
        // when an assertion fails.
        bool previous = TopHudScene.buildOverFrames;
        try
        {
            TopHudScene.buildOverFrames = false;
            // With the flag off, the view is there as soon as Build returns, and its shape serves
            // as the reference.
            var whole = Shape(BuildTopHud().view!.GameObject.Transform);

            TopHudScene.buildOverFrames = true;
            var stepped = BuildTopHud();
            // The view must still be missing before each of the four frames and present after the
            // last. Splitting the build into more or fewer steps changes this count.
            for (int frame = 0; frame < 4; frame++)
            {
                Assert.Null(stepped.view);
                loop.Frame(1f / 60f);
            }

            Assert.NotNull(stepped.view);
            // The finished view is handed over inactive, so receiving it does not mean that it is
            // already on screen.
            Assert.False(stepped.view!.GameObject.ActiveSelf);
            Assert.Equal(whole, Shape(stepped.view.GameObject.Transform));
        }
        finally
        {
            TopHudScene.buildOverFrames = previous;
        }
    }

    /// <summary>
    /// Takes the last root of the scene because the test builds two top HUDs in the same scene and
    /// needs the one just added.
    /// </summary>
    private static TopHudCanvas BuildTopHud()
    {
        var scene = Engine.Scenes.SceneManager.ActiveScene;
        TopHudScene.Build(scene);
        return scene.Roots.Last().GetComponent<TopHudCanvas>()!;
    }

    // Every object under the view, with its components, in order.
    private static string Shape(Transform root)
    {
        var text = new System.Text.StringBuilder();
        // Walks depth first and indents by depth, so a changed parent, order, name or component
        // type changes the text. Positions and field values are not part of it.
        void Walk(Transform t, int depth)
        {
            text.Append(' ', depth).Append(t.GameObject.Name).Append(':')
                .AppendJoin(',', t.GameObject.GetComponents<Component>().Select(c => c.GetType().Name)).Append('\n');
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), depth + 1);
        }
        Walk(root, 0);
        return text.ToString();
    }

    [Fact]
    public void A_press_on_the_shop_buttons_tag_is_a_press_of_the_button_and_the_tag_still_slides_out()
    {
        using var loop = new Engine.Loop.GameLoop();
        var canvas = new GameObject("HudCanvas").AddComponent<Engine.UI.Canvas>();
        HudViewBuilder.BuildView(canvas.GameObject.RectTransform());
        var shop = canvas.GameObject.GetComponentsInChildren<HudExtendebleButton>().Single(b => b.buttonType == global::Hud.HudButton.Shop);
        // Single makes the test fail if the shop ever has no image named Tag, or more than one.
        var tag = shop.GameObject.GetComponentsInChildren<Engine.UI.Image>().Single(i => i.GameObject.Name == "Tag").GameObject;

        // Looks up from the tag for the object that would receive the press. It has to be the
        // shop's own button object; a handler on the tag itself would swallow the press.
        var handler = Engine.UI.ExecuteEvents.GetEventHandler<Engine.UI.IPointerDownHandler>(tag);
        Assert.NotNull(handler);
        Assert.NotNull(handler!.GetComponent<VModules.Buttons.VButtonUI>());
        Assert.Same(shop.button!.technicalSettings.vButton!.GameObject, handler);
        // The expanding clip reaches the tag where it now lives.
        var binding = shop.expandAnimationClip!.Curves.First(c => c.Path.EndsWith("Tag", StringComparison.Ordinal));
        Assert.Same(tag.Transform, Engine.Animation.AnimatableProperties.FindTarget(shop.GameObject, binding.Path, typeof(Transform)));
    }

    [Fact]
    public void An_element_announces_every_call_and_remembers_what_it_drew()
    {
        var element = new GameObject("Lives").AddComponent<HudElement>();
        var seen = new List<bool>();
        element.onStateChanged.AddListener(seen.Add);
        // The first call with false and the repeated true are both reported: listeners hear about
        // calls, not only about changes.
        element.SetState(false);
        element.SetState(true);
        element.SetState(true);
        Assert.Equal([false, true, true], seen);
        GameObject.DestroyImmediate(element.GameObject);
    }

    [Fact]
    public void A_button_keeps_only_the_newest_callback()
    {
        var button = new GameObject("Help").AddComponent<HudExtendebleButton>();
        // Assigned by hand because the component is made on its own here, without the view
        // builder.
        button.button = button.GameObject.AddComponent<UIComponents.WoodenButton>();
        int first = 0, second = 0;
        button.SetButtonState(State.Shown, () => first++, null);
        // Replaces the first action instead of adding to it, so one click gives (0, 1) and not (1,
        // 1).
        button.SetButtonState(State.ExpandedShown, () => second++, null);
        button.button.onClick.Invoke();
        Assert.Equal((0, 1), (first, second));
        Assert.Equal(State.ExpandedShown, button.previousState);
        // Hiding with null removes the action as well, and a click on the hidden button does
        // nothing: the count stays at 1.
        button.SetButtonState(State.Hidden, null, null);
        button.button.onClick.Invoke();
        Assert.Equal(1, second);
        GameObject.DestroyImmediate(button.GameObject);
    }
}
