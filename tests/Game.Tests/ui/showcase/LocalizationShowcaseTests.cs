/*
 * Follows the localization showcase through one full cycle of its panels and checks the texts and
 * button colours it builds. Localization is reset before each build, because its state is static
 * and could come from another test. The panels move only as the loop runs, so the checks are
 * placed at frame counts where they are fully shown or hidden.
 */
using Engine.Loop;
using Engine.Platform;
using Engine.UI;
using Game.Tests.Core;
using UIComponents;
using UIShowcases;
using VLocalizationSystem;

namespace Game.Tests.UI.Showcase;

public sealed class LocalizationShowcaseTests : IDisposable
{
    private readonly GameLoop m_loop = new();
    public void Dispose() => m_loop.Dispose();

    [Fact]
    public void The_showcase_writes_its_texts_and_its_panels_come_and_go_in_a_loop()
    {
        LocalizationManager.ResetForTests();
        using var log = new LogCapture(thisThreadOnly: true);
        var showcase = LocalizationShowcase.Build();
        var labels = showcase.GameObject.GetComponentsInChildren<TextLabel>();
        Assert.Contains(labels, l => l.Text == VLocalizationSystem.Localization.GetText(LocalizationAlias.RESULT_SCREEN_VICTORY_TITLE));
        Assert.DoesNotContain(labels, l => l.Text.Contains("Wrong Localization", StringComparison.Ordinal));

        // At 60 frames a second the checks fall at 2 seconds (shown), after 380 more frames at
        // about 8.3 seconds (hidden), and after another 150 at about 10.8 seconds (shown again).
        // Changing the showcase's timing means moving these points.
        m_loop.RunFrames(120, 1f / 60f);
        Assert.True(showcase.Victory!.isShown);
        Assert.True(showcase.GiveUp!.isShown);
        Assert.All(showcase.Cards, c => Assert.True(c.showHideController.isShown));

        m_loop.RunFrames(6 * 60 + 20, 1f / 60f);
        Assert.False(showcase.Victory.isShown);
        Assert.False(showcase.GiveUp.isShown);
        Assert.All(showcase.Cards, c => Assert.False(c.showHideController.isShown));

        m_loop.RunFrames(150, 1f / 60f);
        Assert.True(showcase.Victory.isShown);
        Assert.Empty(log.Of(LogType.Warning).Concat(log.Of(LogType.Error)));
    }

    [Fact]
    public void Its_buttons_are_the_games_wooden_buttons_with_the_paint_of_their_action()
    {
        LocalizationManager.ResetForTests();
        var showcase = LocalizationShowcase.Build();
        // Buttons are keyed by their caption, so two with the same text would make ToDictionary
        // throw. Inactive ones are included because no frame has run and panels may still be
        // hidden.
        var fills = showcase.GameObject.GetComponentsInChildren<WoodenButton>(includeInactive: true)
            .ToDictionary(b => b.GameObject.GetComponentInChildren<TextLabel>(includeInactive: true)!.Text, b => b.fillKey);
        Assert.Equal(WoodenButtonFillKey.Red, fills[VLocalizationSystem.Localization.GetText(LocalizationAlias.GIVE_UP_POPUP_BUTTON_GIVE_UP)]);
        Assert.Equal(WoodenButtonFillKey.Regular, fills[VLocalizationSystem.Localization.GetText(LocalizationAlias.BUTTON_BACK)]);
        Assert.Equal(WoodenButtonFillKey.Green, fills[VLocalizationSystem.Localization.GetText(LocalizationAlias.CLAIM_BUTTON)]);
    }
}
