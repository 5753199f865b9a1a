using Engine.Animation;
using Engine.Audio;
using Engine.Objects;
using Engine.Platform;
using Engine.Serialization;
using VModules.Stylizer;

namespace VModules.Buttons;

/// <summary>
/// Something a button does in answer to its gestures and state changes. It sits on the button's
/// element; the button's <see cref="FeedbackController"/> initialises and calls it.
/// </summary>
public abstract class AFeedback : Component
{
    [SerializeField] protected bool m_isEnabled = true;

    public VButtonUI? button { get; set; }

    /// <summary>A feedback switched off here is never initialised nor called.</summary>
    public bool isEnabled { get => m_isEnabled; set => m_isEnabled = value; }

    public void Initialize(VButtonUI button)
    {
        this.button = button;
        OnInitialized();
    }

    public virtual void OnInitialized() { }
    public virtual void OnButtonPressed() { }
    public virtual void OnButtonReleased() { }
    public virtual void OnButtonTapped() { }
    public virtual void OnButtonDoubleTapped() { }
    public virtual void OnButtonLongPressed() { }
    public virtual void OnButtonEnabled() { }
    public virtual void OnButtonDisabled() { }
    public virtual void OnButtonExpired() { }

    protected override bool WantsLoop => false;
}

/// <summary>A feedback with one datum per notification; each notification does the effect with its own datum.</summary>
public abstract class AFeedback<T> : AFeedback
{
    [SerializeField] protected T? m_onPress, m_onRelease, m_onTap, m_onDoubleTap, m_onLongPress, m_onEnable, m_onDisable, m_onExpired;

    public T? pressData { get => m_onPress; set => m_onPress = value; }
    public T? releaseData { get => m_onRelease; set => m_onRelease = value; }
    public T? tapData { get => m_onTap; set => m_onTap = value; }
    public T? doubleTapData { get => m_onDoubleTap; set => m_onDoubleTap = value; }
    public T? longPressData { get => m_onLongPress; set => m_onLongPress = value; }
    public T? enableData { get => m_onEnable; set => m_onEnable = value; }
    public T? disableData { get => m_onDisable; set => m_onDisable = value; }
    public T? expiredData { get => m_onExpired; set => m_onExpired = value; }

    public override void OnButtonPressed() => DoFeedback(m_onPress);
    public override void OnButtonReleased() => DoFeedback(m_onRelease);
    public override void OnButtonTapped() => DoFeedback(m_onTap);
    public override void OnButtonDoubleTapped() => DoFeedback(m_onDoubleTap);
    public override void OnButtonLongPressed() => DoFeedback(m_onLongPress);
    public override void OnButtonEnabled() => DoFeedback(m_onEnable);
    public override void OnButtonDisabled() => DoFeedback(m_onDisable);
    public override void OnButtonExpired() => DoFeedback(m_onExpired);

    protected virtual void DoFeedback(T? data) { }
}

/// <summary>Forwards the button's notifications to the enabled feedbacks of its element, in component order.</summary>
public sealed class FeedbackController
{
    private readonly AFeedback[] m_allFeedback;

    public FeedbackController(VButtonUI button)
    {
        m_allFeedback = button.GameObject.GetComponents<AFeedback>().ToArray();
        foreach (var f in m_allFeedback)
            if (f.isEnabled) f.Initialize(button);
    }

    public IReadOnlyList<AFeedback> allFeedback => m_allFeedback;

    public void OnButtonPressed() { foreach (var f in m_allFeedback) if (f.isEnabled) f.OnButtonPressed(); }
    public void OnButtonReleased() { foreach (var f in m_allFeedback) if (f.isEnabled) f.OnButtonReleased(); }
    public void OnButtonTapped() { foreach (var f in m_allFeedback) if (f.isEnabled) f.OnButtonTapped(); }
    public void OnButtonDoubleTapped() { foreach (var f in m_allFeedback) if (f.isEnabled) f.OnButtonDoubleTapped(); }
    public void OnButtonLongPressed() { foreach (var f in m_allFeedback) if (f.isEnabled) f.OnButtonLongPressed(); }
    public void OnButtonEnabled() { foreach (var f in m_allFeedback) if (f.isEnabled) f.OnButtonEnabled(); }
    public void OnButtonDisabled() { foreach (var f in m_allFeedback) if (f.isEnabled) f.OnButtonDisabled(); }
    public void OnButtonExpired() { foreach (var f in m_allFeedback) if (f.isEnabled) f.OnButtonExpired(); }
}

/// <summary>Plays a clip on the element's animation player; a negative speed runs the clip backwards from where it stands.</summary>
public sealed class AnimationFeedback : AFeedback<AnimationFeedback.AnimationData>
{
    [Serializable]
    public sealed class AnimationData
    {
        public AnimationClip? clip;
        public float speed = 1;
    }

    private AnimationPlayer? m_player;

    public override void OnInitialized()
    {
        m_player = GameObject.GetComponent<AnimationPlayer>();
        if (m_player == null) return;
        foreach (var data in new[] { m_onPress, m_onRelease, m_onTap, m_onDoubleTap, m_onLongPress, m_onEnable, m_onDisable, m_onExpired })
            if (data?.clip is { } clip && m_player.GetClip(clip.Name) != clip) m_player.AddClip(clip, clip.Name);
    }

    protected override void DoFeedback(AnimationData? data)
    {
        if (data?.clip is not { } clip || m_player == null) return;
        m_player.Clip = clip;
        var state = m_player[clip.Name];
        if (state == null) { m_player.AddClip(clip, clip.Name); state = m_player[clip.Name]!; }
        // The player restarts a clip that is not playing; keep its time so a reversal goes on from here.
        float time = state.Time;
        m_player.Play(clip.Name);
        time = Math.Clamp(time, 0, state.Length);
        if (data.speed < 0 && time == 0) time = state.Length;
        state.Time = time;
        state.Speed = data.speed;
    }
}

/// <summary>Plays a sound through the element's audio source.</summary>
public sealed class AudioFeedback : AFeedback<AudioClip>
{
    private AudioSource? m_source;

    public override void OnInitialized() => m_source = GameObject.GetComponent<AudioSource>();

    protected override void DoFeedback(AudioClip? data)
    {
        if (data == null || m_source == null) return;
        m_source.Clip = data;
        m_source.Play();
    }
}

/// <summary>One short vibration of the device for each notification whose flag is set.</summary>
public sealed class VibrationFeedback : AFeedback<bool>
{
    protected override void DoFeedback(bool data)
    {
        if (data) Device.Current.Vibrate();
    }
}

/// <summary>
/// Switches the element's look through its stylizer: the notification's style while it lasts, and
/// back to the element's own (default) style on release and enabling. A style set by other code
/// while the button rests becomes the new default.
/// </summary>
public abstract class AStyleFeedback<T> : AFeedback<T> where T : AStyle
{
    [SerializeField] protected AStylizer<T>? m_stylizer;
    [SerializeField] protected T? m_defaultStyle;
    private bool m_ignoreStyleChange;

    public AStylizer<T>? stylizer { get => m_stylizer; set => m_stylizer = value; }
    public T? defaultStyle => m_defaultStyle;

    public override void OnInitialized()
    {
        m_stylizer ??= GameObject.GetComponent<AStylizer<T>>();
        if (m_stylizer == null) return;
        m_defaultStyle = m_stylizer.style;
        m_stylizer.OnStyleChanged += () =>
        {
            if (!m_ignoreStyleChange) m_defaultStyle = m_stylizer.style;
        };
    }

    public override void OnButtonReleased() => SetStyle(m_defaultStyle);
    public override void OnButtonEnabled() => SetStyle(m_defaultStyle);

    protected override void DoFeedback(T? data)
    {
        if (data != null) SetStyle(data);
    }

    private void SetStyle(T? style)
    {
        if (m_stylizer == null) return;
        m_ignoreStyleChange = true;
        try { m_stylizer.style = style; }
        finally { m_ignoreStyleChange = false; }
    }
}
