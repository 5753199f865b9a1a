/*
 * Drives two small UI components by direct calls, without a game loop: `TextShadow`, which copies
 * a label's text and enabled state, and `SkipButton`, which can hold its buttons back until a
 * later moment.
 */
using Engine.Objects;
using Engine.UI;
using UIComponents;

namespace Game.Tests.UI.Components;

public sealed class SmallEffectsTests
{
    /// <summary>
    /// With icons on, "tint=1" is put into each sprite tag and an existing "tint=0" becomes
    /// "tint=1", which is why the second tag carries it twice.
    /// </summary>
    [Theory]
    [InlineData(true, "<sprite name=Coin> 5 <sprite tint=0 name=Rune>", "<sprite tint=1 name=Coin> 5 <sprite tint=1 tint=1 name=Rune>")]
    [InlineData(false, "<sprite name=Coin> 5 <sprite tint=0 name=Rune>", "<sprite name=Coin> 5 <sprite tint=0 name=Rune>")]
    public void A_shadow_mirrors_its_source_and_tints_icons_when_asked(bool icons, string source, string shadow)
    {
        var go = new GameObject("Text");
        var sourceText = go.AddComponent<TextLabel>();
        sourceText.Text = source;
        var shadowText = new GameObject("Shadow", go.Transform).AddComponent<TextLabel>();
        var mirror = shadowText.GameObject.AddComponent<TextShadow>();
        mirror.m_sourceText = sourceText;
        mirror.m_autoAddShadowsToIcons = icons;
        mirror.Mirror();
        Assert.Equal(shadow, shadowText.Text);

        sourceText.Enabled = false;
        mirror.Mirror();
        Assert.False(shadowText.Enabled);
    }

    [Fact]
    public void A_skip_button_may_wait_for_the_late_skip_moment()
    {
        var go = new GameObject("Skip");
        var skip = go.AddComponent<SkipButton>();
        skip.m_button = go.AddComponent<Button>();
        skip.m_backButton = go.AddComponent<global::Components.Inner.BackButton>();
        skip.Init(true);
        Assert.False(skip.m_button.Enabled);
        Assert.False(skip.m_backButton.Enabled);
        skip.LateSkipTime();
        Assert.True(skip.m_button.Enabled);
        Assert.True(skip.m_backButton.Enabled);
        // The late moment also clears the flag set by `Init(true)`.
        Assert.False(skip.m_disableEarlySkip);

        // Switched off first, so that `Init(false)` must enable the button itself for the check to
        // pass.
        skip.EnableButtons(false);
        skip.Init(false);
        Assert.True(skip.m_button.Enabled);
    }
}
