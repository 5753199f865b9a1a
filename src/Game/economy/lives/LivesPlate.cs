using System.Collections;
using System.Globalization;
using Components;
using Engine.Animation;
using Engine.Loop;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Game.App.Managers;
using Timers;
using UIComponents;

namespace Lives;

/// <summary>
/// The lives on the HUD: the count out of the maximum, the time to the next life counting down while
/// a life is missing, the infinite-lives time while it runs, and on the first island a plate saying
/// that a loss costs nothing, which pops once after a loss that was free. It refreshes on every
/// change of the lives, when it becomes visible and when its countdown runs out.
/// </summary>
public sealed class LivesPlate : Component
{
    private static readonly int s_showMessage = Animator.StringToHash("ShowMessge");
    private static readonly int s_hasInfiniteLives = Animator.StringToHash("HasInfiniteLives");
    private static readonly int s_hasNextLivesTimer = Animator.StringToHash("HasNextLivesTimer");

    // The infinite time may drift from the countdown's own clock by a frame or two; only a real
    // addition of time counts as a restore.
    private const float InfiniteGrowthSeconds = 1f;

    [SerializeField] internal List<ResourcePlateCounter> m_counters = new();
    [SerializeField] internal AShowHideController? m_nextTimerContainer;
    [SerializeField] internal TextLabel? m_nextTimer;
    [SerializeField] internal GameObject? m_mainPlate;
    [SerializeField] internal GameObject? m_freePlate;
    [SerializeField] internal Animator? m_freePlateAnimator;
    [SerializeField] internal Animator? m_commonPlateAnimator;
    [SerializeField] internal GameObject? m_restoreFx;
    [SerializeField] internal VisualTimer? m_infiniteLivesTimer;
    private readonly LazyManagers m_managers = new();
    private FrameRoutine? m_updateRoutine;
    private int? m_previousLivesCount;
    private bool? m_ribbonShown;
    private bool m_refreshing;

    public List<ResourcePlateCounter> counters => m_counters;
    public AShowHideController? nextTimerContainer { get => m_nextTimerContainer; set => m_nextTimerContainer = value; }
    public TextLabel? nextTimer { get => m_nextTimer; set => m_nextTimer = value; }
    public GameObject? mainPlate { get => m_mainPlate; set => m_mainPlate = value; }
    public GameObject? freePlate { get => m_freePlate; set => m_freePlate = value; }
    public Animator? freePlateAnimator { get => m_freePlateAnimator; set => m_freePlateAnimator = value; }
    public Animator? commonPlateAnimator { get => m_commonPlateAnimator; set => m_commonPlateAnimator = value; }
    public GameObject? restoreFx { get => m_restoreFx; set => m_restoreFx = value; }
    public VisualTimer? infiniteLivesTimer { get => m_infiniteLivesTimer; set => m_infiniteLivesTimer = value; }

    /// <summary>Whether the last refresh played the restore effect.</summary>
    public bool restored { get; private set; }

    protected override void Awake()
    {
        if (m_managers.dependencies.isReady) Refresh();
    }

    protected override void OnEnable()
    {
        VEventManager.EventManager.Instance.RemoveListener<OnLivesChanged>(OnChanged);
        VEventManager.EventManager.Instance.AddListener<OnLivesChanged>(OnChanged);
        ListenToInfiniteEnd();
        if (m_managers.dependencies.isReady) Refresh();
    }

    // Nothing announces the end of infinite lives (they end by the clock alone): their countdown does.
    // A plate is wired after it was enabled, so the first frame listens again.
    private void ListenToInfiniteEnd()
    {
        if (m_infiniteLivesTimer == null) return;
        m_infiniteLivesTimer.onExpired.RemoveListener(Refresh);
        m_infiniteLivesTimer.onExpired.AddListener(Refresh);
    }

    // The managers may come up after the plate was built; the first frame catches up.
    protected override void Start()
    {
        ListenToInfiniteEnd();
        Refresh();
    }

    protected override void OnDisable()
    {
        VEventManager.EventManager.Instance.RemoveListener<OnLivesChanged>(OnChanged);
        m_infiniteLivesTimer?.onExpired.RemoveListener(Refresh);
        StopTimerRoutine();
    }

    private void OnChanged(OnLivesChanged e) => Refresh();

    /// <summary>Bound to the HUD element's visibility: a plate coming into view shows the lives of now.</summary>
    public void OnVisibilityChanged(bool isVisible)
    {
        if (isVisible) Refresh();
    }

    public void Refresh()
    {
        // Reading the lives regenerates them, which announces a change: the refresh under way
        // already reads the new state, so that announcement is not a second refresh.
        if (m_refreshing || !m_managers.dependencies.isReady) return;
        m_refreshing = true;
        try
        {
            Show(m_managers.lives);
        }
        finally
        {
            m_refreshing = false;
        }
    }

    private void Show(LivesManager lives)
    {
        var state = lives.currentState;
        int max = lives.maxLives;
        foreach (var counter in m_counters) counter.SetLimitedValue(state.lives, max);

        if (lives.losesIsFree)
        {
            m_freePlate?.SetActive(true);
            m_mainPlate?.SetActive(false);
            if (lives.hasFreeRestoredLife)
            {
                // The loss just played took no life: the plate says so once, the next free loss again.
                lives.hasFreeRestoredLife = false;
                m_freePlateAnimator?.SetTrigger(s_showMessage);
            }
            StopTimerRoutine();
        }
        else
        {
            m_freePlate?.SetActive(false);
            m_mainPlate?.SetActive(true);
            UpdateRibbon(state.lives, max, state.secondsUntilNextLife);
        }

        bool infinite = state.secondsUntilEndOfInfiniteLives > 0f;
        if (m_commonPlateAnimator != null)
        {
            m_commonPlateAnimator.SetBool(s_hasInfiniteLives, infinite);
            m_commonPlateAnimator.SetBool(s_hasNextLivesTimer, state.secondsUntilNextLife > 0f);
        }
        // What the countdown had left before this refresh: more infinite time than that was just given.
        float infiniteBefore = m_infiniteLivesTimer != null && m_infiniteLivesTimer.timer.isRunning ? m_infiniteLivesTimer.secondsLeft : 0f;
        if (infinite) m_infiniteLivesTimer?.Launch(state.secondsUntilEndOfInfiniteLives);
        else m_infiniteLivesTimer?.Stop();

        // The effect greets lives that came back, never the first look at the plate nor the mere
        // relaunch of a running infinite countdown.
        restored = m_previousLivesCount is { } previous
            && (state.lives > previous || infinite && state.secondsUntilEndOfInfiniteLives > infiniteBefore + InfiniteGrowthSeconds);
        if (restored) m_restoreFx?.SetActive(true);
        m_previousLivesCount = state.lives;
    }

    private void UpdateRibbon(int lives, int max, float secondsUntilNextLife)
    {
        StopTimerRoutine();
        bool waiting = lives < max;
        if (m_nextTimerContainer != null && m_ribbonShown != waiting)
        {
            // The first look and a plate out of view take the ribbon as it is; later changes slide it.
            if (m_ribbonShown == null || !m_nextTimerContainer.IsActiveAndEnabled) m_nextTimerContainer.ChangeVisibilityNow(waiting);
            else m_nextTimerContainer.ChangeVisibility(waiting);
            m_ribbonShown = waiting;
        }
        if (!waiting) return;
        if (m_nextTimer != null) m_nextTimer.Text = Label(secondsUntilNextLife);
        if (IsActiveAndEnabled) m_updateRoutine = StartCoroutine(RunTimer(secondsUntilNextLife));
    }

    private void StopTimerRoutine()
    {
        StopCoroutine(m_updateRoutine);
        m_updateRoutine = null;
    }

    private IEnumerator RunTimer(float seconds)
    {
        float remaining = seconds;
        double last = Time.UnscaledTime;
        while (true)
        {
            double now = Time.UnscaledTime;
            remaining -= (float)(now - last);
            last = now;
            if (remaining <= 0f) break;
            if (m_nextTimer != null) m_nextTimer.Text = Label(remaining);
            yield return new WaitForSecondsRealtime(Math.Min(Math.Max(remaining, 0f), 1f));
        }
        // The life is back: the manager regenerates on the read and the routine starts again if
        // another life is still missing.
        m_updateRoutine = null;
        Refresh();
    }

    /// <summary>The countdown caption: the remaining seconds plus one, as hours, minutes and seconds.</summary>
    public static string Label(float remaining)
    {
        long total = (long)remaining + 1;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", total / 3600, total / 60 % 60, total % 60);
    }
}
