using System.Globalization;
using Engine.Loop;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Game.App.Managers;

namespace Lives;

/// <summary>
/// The lives on the HUD: the count, the time to the next life counting down every second while a
/// life is missing, the infinite-lives time while it runs, and on the first island a note that a
/// loss costs nothing, which pops once after a loss that was free. It refreshes on every change of
/// the lives and when its countdown runs out.
/// </summary>
public sealed class LivesPlate : Component
{
    [SerializeField] internal TextLabel? m_count;
    [SerializeField] internal TextLabel? m_nextTimer;
    [SerializeField] internal GameObject? m_restoreFx;
    private readonly LazyManagers m_managers = new();
    private int? m_previousLivesCount;
    private float m_remaining;
    private bool m_counting;
    private float m_messageTime = -1f;

    /// <summary>How long the free-loss note pops, and how much larger it grows at its height.</summary>
    internal const float MessageSeconds = 0.6f;
    internal const float MessageGrowth = 0.2f;

    public TextLabel? count { get => m_count; set => m_count = value; }
    public TextLabel? nextTimer { get => m_nextTimer; set => m_nextTimer = value; }
    public GameObject? restoreFx { get => m_restoreFx; set => m_restoreFx = value; }

    /// <summary>Whether the last refresh showed more lives than the one before.</summary>
    public bool restored { get; private set; }

    protected override void OnEnable()
    {
        VEventManager.EventManager.Instance.RemoveListener<OnLivesChanged>(OnChanged);
        VEventManager.EventManager.Instance.AddListener<OnLivesChanged>(OnChanged);
        if (m_managers.dependencies.isReady) Refresh();
    }

    protected override void Start() => Refresh();

    protected override void OnDisable() => VEventManager.EventManager.Instance.RemoveListener<OnLivesChanged>(OnChanged);

    private void OnChanged(OnLivesChanged e) => Refresh();

    public void Refresh()
    {
        if (!m_managers.dependencies.isReady) return;
        var lives = m_managers.lives;
        var state = lives.currentState;
        int max = lives.maxLives;
        bool infinite = state.secondsUntilEndOfInfiniteLives > 0f;
        if (m_count != null) m_count.Text = infinite ? "\u221E" : state.lives.ToString(CultureInfo.InvariantCulture);
        restored = m_previousLivesCount is { } previous && state.lives > previous;
        if (m_restoreFx != null) m_restoreFx.SetActive(restored);
        m_previousLivesCount = state.lives;
        if (lives.losesIsFree && lives.hasFreeRestoredLife)
        {
            // The loss just played took no life: the note says so once, the next loss says it again.
            lives.hasFreeRestoredLife = false;
            m_messageTime = 0f;
        }
        if (infinite) StartCountdown(state.secondsUntilEndOfInfiniteLives);
        else if (state.lives < max && state.secondsUntilNextLife > 0f) StartCountdown(state.secondsUntilNextLife);
        else
        {
            m_counting = false;
            if (m_nextTimer != null) m_nextTimer.Text = lives.losesIsFree ? "Free here" : "Full";
        }
    }

    private void StartCountdown(float seconds)
    {
        m_remaining = seconds;
        m_counting = true;
        WriteTimer();
    }

    protected override void Update()
    {
        if (m_messageTime >= 0f) PopMessage();
        if (!m_counting) return;
        m_remaining -= Time.UnscaledDeltaTime;
        if (m_remaining <= 0f)
        {
            // The life is back (or the infinite time is over): the manager regenerates on the read.
            m_counting = false;
            Refresh();
            return;
        }
        WriteTimer();
    }

    private void PopMessage()
    {
        m_messageTime += Time.UnscaledDeltaTime;
        float t = Math.Min(m_messageTime / MessageSeconds, 1f);
        float scale = 1f + MessageGrowth * MathF.Sin(MathF.PI * t);
        if (m_nextTimer != null) m_nextTimer.Transform.LocalScale = new System.Numerics.Vector2(scale, scale);
        if (t >= 1f) m_messageTime = -1f;
    }

    private void WriteTimer()
    {
        if (m_nextTimer != null) m_nextTimer.Text = Label(m_remaining);
    }

    /// <summary>The countdown caption: the remaining seconds plus one, as hours, minutes and seconds.</summary>
    public static string Label(float remaining)
    {
        long total = (long)remaining + 1;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", total / 3600, total / 60 % 60, total % 60);
    }
}
