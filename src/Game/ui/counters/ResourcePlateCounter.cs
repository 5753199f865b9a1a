/*
 * Draws one number on a plate in one of three forms and drives the animator that reacts to its
 * changes. The three Set methods share a pattern: they tell the animator first, then store the
 * values and the mode, then switch the views and write the texts. The stored values serve two
 * ends: UpdateAnimator compares them with the next ones, and UpdateValue feeds them back into the
 * matching Set method when the settings change. Unlimited and upgraded values share one view and
 * label, while limited values have a view of their own with two labels.
 */
using System.Globalization;
using Engine.Animation;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using TextUtils;

namespace Components;

/// <summary>
/// One number on a plate: a single value, a value out of a maximum, or a value with its change after
/// an upgrade. It remembers what it showed, so new settings draw it again and the animator can tell a
/// change from a repeat.
/// </summary>
public sealed class ResourcePlateCounter : Component
{
    private enum Mode { None, Unlimited, Limited, Upgraded }

    public struct CounterSettings : IEquatable<CounterSettings>
    {
        public bool hideIfEmpty;
        public bool hideIfNegative;
        public bool useKMB;
        public bool showPlus;
        public Color overflowColor;
        public Color upgradeColor;
        public bool showAnimation;

        public static CounterSettings GetDefault() => new()
        {
            hideIfEmpty = false,
            hideIfNegative = false,
            useKMB = false,
            showPlus = true,
            overflowColor = Color.Red,
            upgradeColor = Color.Green,
            showAnimation = true,
        };

        /// <summary>
        /// The settings property skips the redraw when this returns true, so a field added to the
        /// struct must be compared here and hashed below, or a change to it alone would go
        /// unnoticed.
        /// </summary>
        public readonly bool Equals(CounterSettings other) =>
            hideIfEmpty == other.hideIfEmpty && hideIfNegative == other.hideIfNegative && useKMB == other.useKMB &&
            showPlus == other.showPlus && overflowColor == other.overflowColor && upgradeColor == other.upgradeColor &&
            showAnimation == other.showAnimation;

        public override readonly bool Equals(object? obj) => obj is CounterSettings other && Equals(other);
        public override readonly int GetHashCode() => HashCode.Combine(hideIfEmpty, hideIfNegative, useKMB, showPlus, overflowColor, upgradeColor, showAnimation);
    }

    /// <summary>
    /// The hashes stand for animator parameters found by name, so these strings must match the
    /// names in the animator's controller.
    /// </summary>
    private static readonly int s_changeValue = Animator.StringToHash("ChangeValue");
    private static readonly int s_changeMaxValue = Animator.StringToHash("ChangeMaxValue");
    private static readonly int s_overflow = Animator.StringToHash("Overflow");

    [SerializeField] internal GameObject? m_unlimitedValue;
    [SerializeField] internal TextLabel? m_unlimitedValueText;
    [SerializeField] internal GameObject? m_limitedValue;
    [SerializeField] internal TextLabel? m_limitedValueText;
    [SerializeField] internal TextLabel? m_limitedMaxValueText;
    [SerializeField] internal Animator? m_animator;
    [SerializeField] internal CounterSettings m_settings = CounterSettings.GetDefault();
    /// <summary>
    /// Null until a value is first shown, which keeps the first number from setting off the change
    /// animation.
    /// </summary>
    private int? m_value;
    private int? m_upgradedValue;
    private int? m_maxValue;
    private Mode m_mode;

    public GameObject? unlimitedValue { get => m_unlimitedValue; set => m_unlimitedValue = value; }
    public TextLabel? unlimitedValueText { get => m_unlimitedValueText; set => m_unlimitedValueText = value; }
    public GameObject? limitedValue { get => m_limitedValue; set => m_limitedValue = value; }
    public TextLabel? limitedValueText { get => m_limitedValueText; set => m_limitedValueText = value; }
    public TextLabel? limitedMaxValueText { get => m_limitedMaxValueText; set => m_limitedMaxValueText = value; }
    public Animator? animator { get => m_animator; set => m_animator = value; }

    public CounterSettings settings
    {
        get => m_settings;
        set
        {
            if (m_settings.Equals(value)) return;
            m_settings = value;
            UpdateValue();
        }
    }

    public void SetUnlimitedValue(int value)
    {
        // Must run before m_value is overwritten, since it compares the old value with the new
        // one. The value also serves as its own maximum, so the overflow flag is cleared.
        UpdateAnimator(value, value);
        m_value = value;
        m_upgradedValue = null;
        m_maxValue = null;
        m_mode = Mode.Unlimited;
        // With hideIfEmpty a 0 hides the whole object, and with hideIfNegative a -3 does. The
        // value is stored before this point, so a later change of settings can bring the object
        // back.
        bool shown = (value != 0 || !m_settings.hideIfEmpty) && (value >= 0 || !m_settings.hideIfNegative);
        GameObject.SetActive(shown);
        if (!shown) return;
        ShowViews(limited: false);
        if (m_unlimitedValueText != null) m_unlimitedValueText.Text = TryAddPlus(value, TryKMB(value));
    }

    public void SetUpgradedValue(int value, int upgradedValue)
    {
        UpdateAnimator(value, value);
        m_value = value;
        m_upgradedValue = upgradedValue;
        m_maxValue = null;
        m_mode = Mode.Upgraded;
        // A value that the upgrade changes stays visible whatever the flags say: 0 going to 5
        // shows 0 followed by a coloured +5 even with hideIfEmpty, while 0 staying at 0 is hidden.
        bool hidden = upgradedValue == value && ((value == 0 && m_settings.hideIfEmpty) || (value < 0 && m_settings.hideIfNegative));
        GameObject.SetActive(!hidden);
        if (hidden) return;
        ShowViews(limited: false);
        if (m_unlimitedValueText != null)
            m_unlimitedValueText.Text = TryAddPlus(value, TryKMB(value)) + DeltaToString(upgradedValue - value);
    }

    public void SetLimitedValue(int value, int maxValue)
    {
        // Passes the real maximum, unlike the other two forms, so the animator can report a
        // changed maximum and an overflow.
        UpdateAnimator(value, maxValue);
        m_value = value;
        m_maxValue = maxValue;
        m_upgradedValue = null;
        m_mode = Mode.Limited;
        ShowViews(limited: true);
        string valueText = TryKMB(value), maxText = TryKMB(maxValue);
        // A shortened pair that reads the same (or a value above its maximum) is written out in full.
        if (valueText == maxText || value > maxValue)
        {
            // Equal numbers come here too, since 10 of 10 yields two equal texts.
            valueText = value.ToString(CultureInfo.InvariantCulture);
            maxText = maxValue.ToString(CultureInfo.InvariantCulture);
        }
        if (m_limitedValueText != null)
        {
            m_limitedValueText.Text = valueText;
            // A value of 12 out of 10 gets the overflow colour. At 10 out of 10 or below, the
            // label takes the maximum label's colour, which also undoes an earlier overflow colour
            // when that label exists.
            m_limitedValueText.Color = value > maxValue
                ? m_settings.overflowColor
                : m_limitedMaxValueText?.Color ?? m_limitedValueText.Color;
        }
        if (m_limitedMaxValueText != null) m_limitedMaxValueText.Text = maxText;
    }

    /// <summary>Shows the stored value again in the mode it was last set in; nothing when none was ever set.</summary>
    public void UpdateValue()
    {
        if (m_value is not { } value) return;
        switch (m_mode)
        {
            // Going through the Set methods with the stored numbers repeats the drawing without a
            // change trigger, because old and new values are equal.
            case Mode.Upgraded: SetUpgradedValue(value, m_upgradedValue ?? value); break;
            case Mode.Limited: SetLimitedValue(value, m_maxValue ?? value); break;
            case Mode.Unlimited: SetUnlimitedValue(value); break;
        }
    }

    public string TryKMB(int value) =>
        m_settings.useKMB ? NumbersFormatter.ToKMB(value) : value.ToString(CultureInfo.InvariantCulture);

    public string TryAddPlus(int value, string text) => TryAddPlus(value, text, m_settings.showPlus);

    public static string TryAddPlus(int value, string text, bool needPlus) => value > 0 && needPlus ? "+" + text : text;

    /// <summary>
    /// The plus sign is forced here whatever showPlus says, because the text follows another number
    /// directly: 10 with a change of 3 reads as 10+3 and not as 103. A zero change adds no text,
    /// not even an empty colour tag.
    /// </summary>
    public string DeltaToString(int delta) =>
        delta == 0 ? "" : ColoredText(TryAddPlus(delta, TryKMB(delta), true), m_settings.upgradeColor);

    /// <summary>The text inside a colour tag of six upper-case hexadecimal digits (alpha dropped).</summary>
    public static string ColoredText(string text, Color color)
    {
        // Clamps before scaling so that a channel outside 0 to 1 still fits two digits: 0.5
        // becomes 127.5, rounds to 128 and prints as 80, while 1.4 prints as FF.
        static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0, 1) * 255);
        return $"<color=#{Byte(color.r):X2}{Byte(color.g):X2}{Byte(color.b):X2}>{text}</color>";
    }

    private void ShowViews(bool limited)
    {
        m_unlimitedValue?.SetActive(!limited);
        m_limitedValue?.SetActive(limited);
    }

    /// <summary>
    /// Relies on the fields still holding the previous numbers, so callers run it before storing
    /// the new ones.
    /// </summary>
    private void UpdateAnimator(int value, int maxValue)
    {
        if (m_animator == null) return;
        if (m_animator.Enabled != m_settings.showAnimation) m_animator.Enabled = m_settings.showAnimation;
        // The callers store their values even when animation is off, so switching it on later does
        // not replay the changes made meanwhile.
        if (!m_settings.showAnimation) return;
        if (m_value is { } old && old != value) m_animator.SetTrigger(s_changeValue);
        if (m_maxValue is { } oldMax && oldMax != maxValue) m_animator.SetTrigger(s_changeMaxValue);
        // A value equal to its maximum is not an overflow.
        m_animator.SetBool(s_overflow, maxValue < value);
    }
}
