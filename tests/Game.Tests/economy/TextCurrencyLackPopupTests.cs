/*
 * Tests the text popup shown when a currency runs short, both on screen in a popups world and as
 * built content. The first test awaits the answer the popup gives for the pressed button; the
 * second reads the built content without showing it.
 */
using Currencies;
using Game.Tests.UI.Popups;
using Hud;
using Popups;
using VLocalizationSystem;

namespace Game.Tests.Economy;

public sealed class TextCurrencyLackPopupTests : IDisposable
{
    private readonly PopupsWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// The amounts carry their icons as sprite tags in the text and begin with two spaces, which
    /// the first test shows do not both survive in the message.
    /// </summary>
    private static CurrencyLackPopupContent Content(bool shopExpanded) => new(
        LocalizationAlias.LACK_POPUP_TITLE, LocalizationAlias.LACK_POPUP_MESSAGE, "  <sprite name=Coin>70",
        LocalizationAlias.LACK_POPUP_BUTTON, "  <sprite name=Rune>1", [Currency.Soft, Currency.Hard], shopExpanded);

    [Theory]
    [InlineData(BasePopupButtonType.Single, CurrencyLackChoice.Button)]
    [InlineData(BasePopupButtonType.Close, CurrencyLackChoice.Close)]
    public void The_text_popup_shows_the_lack_and_answers_the_pressed_button(BasePopupButtonType pressed, CurrencyLackChoice expected)
    {
        var answer = new TextCurrencyLackPopup().Show(Content(shopExpanded: true));
        m_world.Frames(2);
        var popup = m_world.Popups.scene!.FindFirst<TextPopup>()!;
        var frame = popup.baseVisualController!;
        Assert.Equal("Not enough", frame.titleText);
        Assert.Equal("You need <sprite name=Coin>70 more.", popup.bodyText!.Text);
        Assert.True(frame.singleButtonAreaShown);
        // The answer must stay open until a button is pressed, or the press below would prove
        // nothing.
        Assert.False(answer.IsCompleted);

        if (pressed == BasePopupButtonType.Single) frame.singleButton!.onClick.Invoke();
        else frame.closeButton!.OnClick.Invoke();

        Assert.Equal(expected, m_world.Await(answer));
    }

    [Fact]
    public void The_hud_shows_the_currencies_involved_and_the_shop_button_unless_the_shop_is_open()
    {
        var content = TextCurrencyLackPopup.Build(Content(shopExpanded: true));
        Assert.Equal("Get for <sprite name=Rune>1", content.singleButton);
        Assert.Equal(UIComponents.WoodenButtonFillKey.Green, content.singleButtonStyle);
        Assert.True(content.hasCloseButton);
        // Sorted by currency, so the check does not depend on the order in which the settings hold
        // them.
        Assert.Equal([(Currency.Soft, HudElementStatus.Shown), (Currency.Hard, HudElementStatus.Shown)],
            content.hudSettings.currencies.Select(c => (c.Key, c.Value)).OrderBy(c => c.Key));
        Assert.Equal(HudElementStatus.ExpandedShown, content.hudSettings.buttons[HudButton.Shop].status);

        // With the shop closed the button has no entry at all, rather than an entry with another
        // status.
        Assert.False(TextCurrencyLackPopup.Build(Content(shopExpanded: false)).hudSettings.buttons.ContainsKey(HudButton.Shop));
    }
}
