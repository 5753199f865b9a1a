using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace UIComponents;

/// <summary>A preferred range of font sizes for a text; several limiters may bound one text.</summary>
public sealed class TextSizeLimiter : Component
{
    [SerializeField] private float m_preferredMinFontSize;
    [SerializeField] private float m_preferredMaxFontSize = 75;

    public float preferredMinFontSize
    {
        get => m_preferredMinFontSize;
        set { m_preferredMinFontSize = value; Validate(); }
    }

    public float preferredMaxFontSize
    {
        get => m_preferredMaxFontSize;
        set { m_preferredMaxFontSize = value; Validate(); }
    }

    private void Validate()
    {
        m_preferredMinFontSize = Math.Max(0, m_preferredMinFontSize);
        m_preferredMaxFontSize = Math.Max(m_preferredMinFontSize, m_preferredMaxFontSize);
    }

    protected override bool WantsLoop => false;
}

/// <summary>
/// Combines the limiters of its text into the text's smallest and largest font size and applies them
/// again when the string, the limits or the rectangle change. In a <see cref="TextSizeGroup"/> the
/// largest size comes from the group, so texts that belong together share one size.
/// </summary>
public sealed class TextResizer : Component
{
    public const float MaxFontSize = 1000;

    [SerializeField] private TextLabel? m_text;
    [SerializeField] private TextSizeGroup? m_group;
    [SerializeField] private TextSizeLimiter[] m_limits = [];
    private string? m_previousString;
    private float m_cachedMinFontSize, m_cachedMaxFontSize, m_cachedGroupMax;
    private TextSizeLimiter? m_minFontReason, m_maxFontReason;
    private RectTransform? m_watchedRect;

    public TextLabel? text { get => m_text ??= GameObject.GetComponent<TextLabel>(); set => m_text = value; }

    /// <summary>Sizes a text to fit its rectangle, between the two font sizes, with a limiter and a resizer of its own.</summary>
    public static TextResizer Fit(TextLabel text, float minFontSize, float maxFontSize)
    {
        var limiter = text.GameObject.AddComponent<TextSizeLimiter>();
        limiter.preferredMinFontSize = minFontSize;
        limiter.preferredMaxFontSize = maxFontSize;
        var resizer = text.GameObject.AddComponent<TextResizer>();
        resizer.text = text;
        resizer.limits = [limiter];
        return resizer;
    }

    /// <summary>The group it belongs to while enabled; set it before the component is enabled.</summary>
    public TextSizeGroup? group { get => m_group; set => m_group = value; }

    public TextSizeLimiter[] limits { get => m_limits; set => m_limits = value ?? []; }

    public (float Min, TextSizeLimiter? MinReason, float Max, TextSizeLimiter? MaxReason, float GroupMax, float FontSize) GetCachedSizesWithReasons() =>
        (m_cachedMinFontSize, m_minFontReason, m_cachedMaxFontSize, m_maxFontReason, m_cachedGroupMax, text?.FontSizeUsed ?? 0);

    protected override void OnEnable()
    {
        if (text is { } t)
        {
            t.EnableAutoSizing = true;
            m_watchedRect = t.RectTransform;
            m_watchedRect.SizeChanged += OnRectSizeChanged;
        }
        m_group?.Register(this);
        DoChecks();
    }

    protected override void OnDisable()
    {
        if (m_watchedRect != null) m_watchedRect.SizeChanged -= OnRectSizeChanged;
        m_watchedRect = null;
        m_group?.Unregister(this);
    }

    protected override void Update() => DoChecks();

    public void DoChecks()
    {
        CheckString();
        CheckLimits();
    }

    /// <summary>Remembers the string as seen and asks for a new size.</summary>
    public void UpdateString(string? value)
    {
        m_previousString = value;
        RequestSizeUpdate();
    }

    private void CheckString()
    {
        var current = text?.Text;
        // An equal string assigned again is a new object and counts as a change.
        if (!ReferenceEquals(current, m_previousString)) UpdateString(current);
    }

    private void CheckLimits()
    {
        float min = 0, max = MaxFontSize;
        TextSizeLimiter? minReason = null, maxReason = null;
        foreach (var limiter in m_limits)
        {
            if (limiter == null) continue;
            if (limiter.preferredMinFontSize >= min) { min = limiter.preferredMinFontSize; minReason = limiter; }
            if (limiter.preferredMaxFontSize <= max) { max = limiter.preferredMaxFontSize; maxReason = limiter; }
        }
        min = Math.Max(0, min);
        max = Math.Max(min, max);
        m_minFontReason = minReason;
        m_maxFontReason = maxReason;
        if (min == m_cachedMinFontSize && max == m_cachedMaxFontSize) return;
        m_cachedMinFontSize = min;
        m_cachedMaxFontSize = max;
        RequestSizeUpdate();
    }

    private void OnRectSizeChanged(RectTransform _) => RequestSizeUpdate();

    private void RequestSizeUpdate()
    {
        if (m_group != null) m_group.TryUpdateSizesDeferred();
        else SetSize(m_cachedMaxFontSize);
    }

    internal void SetSize(float value)
    {
        value = Math.Clamp(value, m_cachedMinFontSize, m_cachedMaxFontSize);
        m_cachedGroupMax = value;
        if (text is not { } t) return;
        t.FontSizeMin = m_cachedMinFontSize;
        t.FontSizeMax = value;
    }

    /// <summary>The size the automatic sizing picks for this text alone, within its own limits.</summary>
    internal float CalculateCurrentAvailableMaxFontSize()
    {
        if (text is not { } t || string.IsNullOrEmpty(t.Text)) return m_cachedMaxFontSize;
        t.FontSizeMin = m_cachedMinFontSize;
        t.FontSizeMax = m_cachedMaxFontSize;
        t.FontSize = m_cachedMaxFontSize;
        t.ForceMeshUpdate();
        return t.FontSizeUsed;
    }
}

/// <summary>
/// Gives its texts one largest font size: the smallest of the sizes each would reach alone. Changes
/// are gathered and measured once, late in the frame.
/// </summary>
public sealed class TextSizeGroup : Component
{
    private readonly List<TextResizer> m_resizers = new();
    private bool m_needUpdate;

    public IReadOnlyList<TextResizer> resizers => m_resizers;

    public void Register(TextResizer textResizer)
    {
        if (!m_resizers.Contains(textResizer)) m_resizers.Add(textResizer);
        TryUpdateSizesDeferred();
    }

    public void Unregister(TextResizer textResizer)
    {
        m_resizers.Remove(textResizer);
        TryUpdateSizesDeferred();
    }

    public void TryUpdateSizesDeferred() => m_needUpdate = true;

    protected override void LateUpdate()
    {
        if (!m_needUpdate) return;
        UpdateSizesNow();
    }

    /// <summary>Measures every active text and gives them all the smallest size.</summary>
    public void UpdateSizesNow()
    {
        m_needUpdate = false;
        float x = float.MaxValue;
        foreach (var r in m_resizers)
            if (r.IsActiveAndEnabled) x = Math.Min(x, r.CalculateCurrentAvailableMaxFontSize());
        foreach (var r in m_resizers)
            if (r.IsActiveAndEnabled) r.SetSize(x);
    }
}

/// <summary>Writes a string into a UI text among its children.</summary>
public sealed class ChildGUIText : Component
{
    [SerializeField] private TextLabel? m_text;
    [SerializeField] private string m_string = string.Empty;

    public string text
    {
        get => m_string;
        set
        {
            m_string = value ?? string.Empty;
            m_text ??= GameObject.GetComponentInChildren<TextLabel>(includeInactive: true);
            if (m_text != null) m_text.Text = m_string;
        }
    }

    protected override bool WantsLoop => false;
}
