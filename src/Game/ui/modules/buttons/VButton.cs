using Engine.UI;

namespace VModules.Buttons;

public enum EVButtonState
{
    ENABLED = 0,
    PRESSED = 1,
    EXPIRED = 2,
    DISABLED = 3,
}

/// <summary>What the press and release events tell about the current (or last) press.</summary>
public struct EventData
{
    /// <summary>The number of this press in a series of quick presses; 1 for the first.</summary>
    public int timesPressed;
    /// <summary>Seconds the current or last press has been held.</summary>
    public float lastPressDuration;
    /// <summary>Unscaled real time at which the last press started.</summary>
    public float lastPressStartTime;
    public bool longPressHasBeenInvoked;

    public void Reset() => this = default;
}

/// <summary>An event carrying the press data, so that listeners can read the series and the held time.</summary>
public sealed class VButtonEvent : UIEvent<EventData>;

/// <summary>
/// The gestures of a button, free of any UI: press (again every frame while held), release, tap,
/// double tap and long press, with an optional number of presses after which the button expires.
/// Times are unscaled real time in seconds.
/// </summary>
[Serializable]
public class VButton
{
    private readonly float m_multiPressDelay = 0.3f;
    private readonly float m_longPressTime = 1f;
    private int m_pressLimit;
    private readonly VButtonEvent m_onPress = new();
    private readonly VButtonEvent m_onRelease = new();
    private readonly UIEvent m_onTap = new();
    private readonly UIEvent m_onDoubleTap = new();
    private readonly UIEvent m_onLongPress = new();
    private EventData m_eventData;
    private int m_pressCountSinceLastPressLimitWasSet;
    private readonly List<Action> m_longPressListeners = new();

    public VButton()
    {
    }

    public VButton(float multiPressDelay, float longPressTime)
    {
        m_multiPressDelay = multiPressDelay;
        m_longPressTime = longPressTime;
    }

    public EVButtonState state { get; set; }

    /// <summary>Every press so far.</summary>
    public int pressCount { get; set; }

    public float multiPressDelay => m_multiPressDelay;
    public float longPressTime => m_longPressTime;
    public int pressLimit => m_pressLimit;
    public EventData eventData => m_eventData;

    /// <summary>Listeners set as data on <see cref="onLongPressEvent"/> and those registered in code.</summary>
    public int longPressListenerCount => m_onLongPress.ListenerCount;

    /// <summary>Listeners set on the long-press event as data, not through <see cref="OnLongPress"/>.</summary>
    public UIEvent onLongPressEvent => m_onLongPress;

    public event Action<EventData> OnPress { add => m_onPress.AddListener(value); remove => m_onPress.RemoveListener(value); }
    public event Action<EventData> OnRelease { add => m_onRelease.AddListener(value); remove => m_onRelease.RemoveListener(value); }
    public event Action OnTap { add => m_onTap.AddListener(value); remove => m_onTap.RemoveListener(value); }
    public event Action OnDoubleTap { add => m_onDoubleTap.AddListener(value); remove => m_onDoubleTap.RemoveListener(value); }

    /// <summary>Listeners registered here are counted: a long press fires only with at least two.</summary>
    public event Action OnLongPress
    {
        add
        {
            m_onLongPress.AddListener(value);
            m_longPressListeners.Add(value);
        }
        remove
        {
            m_onLongPress.RemoveListener(value);
            int i = m_longPressListeners.LastIndexOf(value);
            if (i >= 0) m_longPressListeners.RemoveAt(i);
        }
    }

    public void Press(float time)
    {
        if (state != EVButtonState.ENABLED) return;
        if (time > m_eventData.lastPressStartTime + m_multiPressDelay) m_eventData.timesPressed = 1;
        else m_eventData.timesPressed++;
        m_eventData.longPressHasBeenInvoked = false;
        m_eventData.lastPressStartTime = time;
        m_eventData.lastPressDuration = 0;
        state = EVButtonState.PRESSED;
        pressCount++;
        m_pressCountSinceLastPressLimitWasSet++;
        m_onPress.Invoke(m_eventData);
    }

    public void KeepPressing(float duration)
    {
        if (state != EVButtonState.PRESSED) return;
        m_onPress.Invoke(m_eventData);
        m_eventData.lastPressDuration += duration;
        // The UI component always listens itself (its feedbacks), so one listener means nobody else cares.
        if (!m_eventData.longPressHasBeenInvoked && m_eventData.lastPressDuration > m_longPressTime && longPressListenerCount >= 2)
        {
            m_eventData.longPressHasBeenInvoked = true;
            m_onLongPress.Invoke();
        }
    }

    public void Release()
    {
        if (state != EVButtonState.PRESSED) return;
        SetExpiredOrEnabled();
        m_onRelease.Invoke(m_eventData);
        if (m_eventData.longPressHasBeenInvoked) return;
        m_onTap.Invoke();
        if (m_eventData.timesPressed == 2) m_onDoubleTap.Invoke();
    }

    public void Cancel()
    {
        if (state != EVButtonState.PRESSED) return;
        m_eventData.Reset();
        SetExpiredOrEnabled();
    }

    public void Enable()
    {
        if (state != EVButtonState.DISABLED) return;
        m_eventData.Reset();
        SetExpiredOrEnabled();
    }

    public void Disable() => state = EVButtonState.DISABLED;

    public void SetExpiredOrEnabled() =>
        state = m_pressLimit > 0 && m_pressCountSinceLastPressLimitWasSet == m_pressLimit ? EVButtonState.EXPIRED : EVButtonState.ENABLED;

    public void SetPressLimit(int pressLimit)
    {
        m_pressCountSinceLastPressLimitWasSet = 0;
        m_pressLimit = pressLimit;
    }

    public void RemovePressLimit()
    {
        m_pressCountSinceLastPressLimitWasSet = 0;
        m_pressLimit = 0;
        if (state == EVButtonState.EXPIRED) state = EVButtonState.ENABLED;
    }

    public void ResetPressCount()
    {
        m_pressCountSinceLastPressLimitWasSet = 0;
        pressCount = 0;
        if (state == EVButtonState.EXPIRED) state = EVButtonState.ENABLED;
    }
}
