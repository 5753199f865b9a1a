using System.Collections;
using Engine.Loop;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using VLocalizationSystem;

namespace Timers;

public class TickWithProgress : UIEvent<float>
{
}

/// <summary>
/// Shows a running countdown in a label and raises tick and expiry events. Between ticks it sleeps
/// for as long as the shown text cannot change. Settings are made before the object is activated
/// (the template is localized when the component wakes).
/// </summary>
public class VisualTimer : Component
{
    [SerializeField] internal TimeFormatter.Format m_format = TimeFormatter.Format.Short;
    [SerializeField] internal TextLabel? m_timerText;
    [SerializeField] internal LocalizationKey m_templateKey = LocalizationAlias.CODE_LOCALIZATION;
    public UIEvent onTick = new();
    public TickWithProgress onTickWithProgress = new();
    public UIEvent onExpired = new();
    private readonly Timer m_timer = new();
    private string m_template = "{0}";
    private FrameRoutine? m_tick;

    public float secondsLeft => (float)m_timer.secondsLeft;

    public string template
    {
        get => m_template;
        set
        {
            m_template = value;
            UpdateText(m_timer.secondsLeft);
        }
    }

    protected override void Awake() => LocalizeTemplate();

    protected override void OnEnable()
    {
        if (m_timer.isRunning) StartTick();
    }

    public void Launch(double secondsLeft) => Launch(secondsLeft, secondsLeft);

    public void Launch(double secondsLeft, double fullDuration)
    {
        m_timer.Restart(secondsLeft, fullDuration);
        // An inactive timer starts ticking when it is enabled again.
        if (IsActiveAndEnabled) StartTick();
    }

    public void Stop()
    {
        m_timer.Pause();
        StopAllCoroutines();
        m_tick = null;
    }

    // One tick routine at a time: a second launch (or re-enabling a running timer) replaces the
    // routine, so the events are raised once per tick and expiry is raised once.
    private void StartTick()
    {
        StopCoroutine(m_tick);
        m_tick = StartCoroutine(RunTick());
    }

    private void LocalizeTemplate() =>
        m_template = m_templateKey == LocalizationAlias.CODE_LOCALIZATION ? "{0}" : Localization.GetText(m_templateKey);

    private float UpdateText(double secondsLeft)
    {
        var formatted = TimeFormatter.CustomFormat(m_format, secondsLeft + 1);
        if (m_timerText != null) m_timerText.Text = m_template.Replace("{0}", formatted.value, StringComparison.Ordinal);
        return formatted.timeToChangingInSeconds;
    }

    private IEnumerator RunTick()
    {
        while (m_timer.secondsLeft > 0)
        {
            onTick.Invoke();
            onTickWithProgress.Invoke(m_timer.progress);
            UpdateText(m_timer.secondsLeft);
            var sleep = TimeFormatter.CustomFormat(m_format, m_timer.secondsLeft).timeToChangingInSeconds;
            yield return new WaitForSeconds(sleep);
        }
        UpdateText(0);
        m_timer.Pause();
        m_tick = null;
        onTick.Invoke();
        onExpired.Invoke();
    }

    internal Timer timer => m_timer;
}
