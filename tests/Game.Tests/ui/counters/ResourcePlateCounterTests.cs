/*
 * Tests how a resource counter turns numbers into label text, colour and visibility. One counter
 * is wired to three labels: one for single and upgraded values, and two for a limited value and
 * its maximum. A test sets the settings if it needs other than the starting ones, passes a value,
 * and reads the labels straight away, with no frames run. The counter remembers its last value and
 * mode, so assigning new settings draws it again.
 */
using Components;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.UI.Counters;

public sealed class ResourcePlateCounterTests : IDisposable
{
    private readonly GameObject m_root = new("Counter");
    private readonly ResourcePlateCounter m_counter;
    private readonly TextLabel m_single, m_value, m_max;

    public ResourcePlateCounterTests()
    {
        m_counter = m_root.AddComponent<ResourcePlateCounter>();
        m_single = new GameObject("Single").AddComponent<TextLabel>();
        m_value = new GameObject("Value").AddComponent<TextLabel>();
        m_max = new GameObject("Max").AddComponent<TextLabel>();
        m_max.Color = Color.White;
        m_counter.unlimitedValue = m_single.GameObject;
        m_counter.unlimitedValueText = m_single;
        m_counter.limitedValue = m_value.GameObject;
        m_counter.limitedValueText = m_value;
        m_counter.limitedMaxValueText = m_max;
    }

    public void Dispose()
    {
        // The labels are not parented to the counter, so destroying the root would leave them
        // behind.
        foreach (var o in new[] { m_root, m_single.GameObject, m_value.GameObject, m_max.GameObject }) GameObject.DestroyImmediate(o);
    }

    [Theory]
    [InlineData(7, "+7")]
    [InlineData(-3, "-3")]
    [InlineData(0, "0")]
    public void A_single_value_gets_a_plus_only_when_positive(int value, string text)
    {
        m_counter.SetUnlimitedValue(value);
        Assert.Equal(text, m_single.Text);
    }

    /// <summary>
    /// The difference is the upgraded value less the base: 13 - 10 gives +3 and 8 - 10 gives -2. A
    /// loss uses the same colour as a gain, and a zero difference adds no text.
    /// </summary>
    [Theory]
    [InlineData(10, 10, "+10")]
    [InlineData(10, 13, "+10<color=#00FF00>+3</color>")]
    [InlineData(10, 8, "+10<color=#00FF00>-2</color>")]
    public void An_upgrade_appends_its_difference_in_the_upgrade_colour(int value, int upgraded, string text)
    {
        m_counter.SetUpgradedValue(value, upgraded);
        Assert.Equal(text, m_single.Text);
    }

    /// <summary>
    /// Both numbers must be zero for the counter to hide. Going from 5 to 5 has no difference
    /// either, yet it stays visible because the value itself is not empty.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 2, true)]
    [InlineData(5, 5, true)]
    public void Hide_if_empty_hides_an_upgrade_only_when_it_changes_nothing(int value, int upgraded, bool shown)
    {
        m_counter.settings = ResourcePlateCounter.CounterSettings.GetDefault() with { hideIfEmpty = true };
        m_counter.SetUpgradedValue(value, upgraded);
        Assert.Equal(shown, m_root.ActiveSelf);
    }

    [Fact]
    public void A_hidden_empty_counter_stays_hidden_for_a_limited_value_and_shows_for_a_single_one()
    {
        m_counter.settings = ResourcePlateCounter.CounterSettings.GetDefault() with { hideIfEmpty = true };
        m_counter.SetUnlimitedValue(0);
        Assert.False(m_root.ActiveSelf);
        // A limited value does not switch the object back on, even when it is not zero; the next
        // non-zero single value does.
        m_counter.SetLimitedValue(3, 5);
        Assert.False(m_root.ActiveSelf);
        m_counter.SetUnlimitedValue(5);
        Assert.True(m_root.ActiveSelf);
    }

    /// <summary>
    /// Short forms are used only while they tell the two numbers apart: 12,100 and 12,400 would
    /// both read 12K, so both are written out. A value above its maximum is also written in full,
    /// and in red.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 5, "3", "5", false)]
    [InlineData(false, 6, 5, "6", "5", true)]
    [InlineData(true, 12_000, 19_000, "12K", "19K", false)]
    [InlineData(true, 12_100, 12_400, "12100", "12400", false)]
    [InlineData(true, 25_000, 10_000, "25000", "10000", true)]
    public void A_limited_value_writes_out_equal_short_forms_and_overflow_in_full(bool kmb, int value, int max, string valueText, string maxText, bool overflow)
    {
        m_counter.settings = ResourcePlateCounter.CounterSettings.GetDefault() with { useKMB = kmb };
        m_counter.SetLimitedValue(value, max);
        Assert.Equal((valueText, maxText), (m_value.Text, m_max.Text));
        Assert.Equal(overflow ? Color.Red : Color.White, m_value.Color);
        Assert.False(m_single.GameObject.ActiveSelf);
    }

    [Fact]
    public void New_settings_draw_the_last_value_again_in_its_mode()
    {
        m_counter.settings = ResourcePlateCounter.CounterSettings.GetDefault() with { showPlus = false };
        // No value has been given yet, so new settings have nothing to draw and the label stays
        // empty.
        Assert.Equal("", m_single.Text);
        m_counter.SetUpgradedValue(4, 6);
        // The default settings bring the plus sign back, and the redraw keeps the upgrade form
        // with its difference of 6 - 4.
        m_counter.settings = ResourcePlateCounter.CounterSettings.GetDefault();
        Assert.Equal("+4<color=#00FF00>+2</color>", m_single.Text);
    }
}
