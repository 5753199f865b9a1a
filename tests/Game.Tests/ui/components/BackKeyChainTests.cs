/*
 * Checks which handler answers the back key when several are present. Handlers made by
 * EngineButton and Wooden join the chain of the world's BackButtonController, and each button
 * writes its name to m_clicks, so the list shows who answered and in what order. The chain acts
 * when the key comes up, while the VButtonUI module acts when it goes down, which is why a press
 * takes two frames.
 */
using Components.Inner;
using Engine.Input;
using Engine.Objects;
using Engine.UI;
using UIComponents;
using VModules.Buttons;

namespace Game.Tests.UI.Components;

public sealed class BackKeyChainTests : IDisposable
{
    private readonly ButtonsWorld m_world = new();
    private readonly List<string> m_clicks = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// The Button is added before its BackButton, which exposes it as button; tests switch that off
    /// to make the handler refuse.
    /// </summary>
    private BackButton EngineButton(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<Button>().OnClick.AddListener(() => m_clicks.Add(name));
        return go.AddComponent<BackButton>();
    }

    private WoodenBackButton Wooden(string name)
    {
        var button = WoodenButtonTemplate.Create(UIObjects.Create("parent", null).Transform, WoodenButtonSettings.Load()!,
            WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Regular, name, name: name);
        button.onClick.AddListener(() => m_clicks.Add(name));
        return button.GameObject.AddComponent<WoodenBackButton>();
    }

    /// <summary>
    /// Runs a whole press, key down for one frame and up for the next, not just the release.
    /// </summary>
    private void Release() => m_world.PressEscape();

    [Fact]
    public void The_newest_enabled_handler_answers_and_disabling_it_hands_the_key_to_the_older()
    {
        var first = Wooden("first");
        var second = Wooden("second");
        Release();
        second.Enabled = false;
        Release();
        // Enabling puts the handler back in front, so second answers again.
        second.Enabled = true;
        Release();
        Assert.Equal(["second", "first", "second"], m_clicks);
    }

    [Fact]
    public void A_wooden_button_that_takes_no_touches_is_still_clicked_by_the_key()
    {
        var handler = Wooden("locked");
        // Not being interactable stops touches but not the key, unlike a disabled engine button,
        // which is passed over.
        handler.button!.interactable = false;
        Release();
        Assert.Equal(["locked"], m_clicks);
    }

    [Fact]
    public void An_ignoring_handler_swallows_the_key_and_a_handler_whose_button_is_inactive_is_passed_over()
    {
        EngineButton("older");
        var hidden = EngineButton("hidden");
        hidden.button!.Enabled = false;
        Release();
        Assert.Equal(["older"], m_clicks);

        // The ignoring handler is now the newest, so it takes both presses and older hears nothing
        // until it is disabled.
        var ignore = new GameObject("ignore").AddComponent<IgnoreBackButton>();
        Release();
        Release();
        Assert.Equal(["older"], m_clicks);
        ignore.Enabled = false;
        Release();
        Assert.Equal(["older", "older"], m_clicks);
    }

    [Fact]
    public void Holding_the_key_does_nothing_until_it_is_released()
    {
        EngineButton("back");
        Input.SetKey(KeyCode.Escape, true);
        m_world.loop.RunFrames(10);
        Assert.Empty(m_clicks);
        Input.SetKey(KeyCode.Escape, false);
        m_world.loop.RunFrames(1);
        Assert.Equal(["back"], m_clicks);
    }

    [Fact]
    public void Handlers_that_all_refuse_keep_the_chain_alive_but_no_handler_at_all_enters_the_exit_state_until_one_appears()
    {
        // The handler itself stays enabled and only its button is off, so the chain is not empty
        // and the press does not lead to the exit state. Disabling the handler as well empties it.
        var refusing = EngineButton("refusing");
        refusing.button!.Enabled = false;
        Release();
        Assert.False(m_world.controller.inExitPopup);

        refusing.Enabled = false;
        Release();
        Assert.True(m_world.controller.inExitPopup);
        Assert.Empty(m_clicks);

        // A handler showing up ends the exit state, so the key works again.
        EngineButton("back");
        Assert.False(m_world.controller.inExitPopup);
        Release();
        Assert.Equal(["back"], m_clicks);
    }

    [Fact]
    public void One_press_acts_once_when_the_button_module_answered_it_on_the_way_down()
    {
        EngineButton("chain");
        var module = new GameObject("module").AddComponent<VButtonUI>();
        module.OnTap += () => m_clicks.Add("module");
        module.respondToBackButton = true;
        // The component was already enabled when respondToBackButton was set; switching it off and
        // on makes it enable again with the flag in place.
        module.Enabled = false;
        module.Enabled = true;

        // The module answers on the down frame, and the release of that same press must not reach
        // the chain too.
        Release();
        Assert.Equal(["module"], m_clicks);
        // The module's stack is empty now: the next press goes to the chain.
        Release();
        Assert.Equal(["module", "chain"], m_clicks);
    }
}
