using System.Numerics;
using Engine.Animation;
using Engine.Objects;
using Engine.UI;
using UIComponents;

namespace Game.Battle;

/// <summary>
/// The screen layer over a fight: a health bar per side, the fight timer, the give-up button with
/// the free period's countdown, the tap-to-start prompt, the skip button of the after-fight pause and
/// the ready-ultimate hint. It holds no rules: the battle controller feeds it every frame. Without
/// its widgets (a headless battle) it keeps the same state and texts.
/// </summary>
public class GameplayUI
{
    /// <summary>The give-up text once the free period is over: giving up now costs a life.</summary>
    public const string FleeCostText = "-1 <sprite name=Life>";

    private static readonly int s_showWarningTimer = Animator.StringToHash("ShowWarningTimer");
    private static readonly int s_hideTimer = Animator.StringToHash("HideTimer");
    private static readonly int s_started = Animator.StringToHash("Started");

    private GameplayHealthBar? m_playerHealthBar;
    private GameplayHealthBar? m_opponentHealthBar;
    private TextLabel? m_timerText;
    private Animator? m_timerAnimator;
    private TextLabel? m_fleeTimerText;
    private GameObject? m_fleeBadge;
    private GameObject? m_fleeButton;
    private ShowHideControllerAnimator? m_fleeController;
    private ShowHideControllerAnimator? m_ultimateHintController;
    private Animator? m_startButtonAnimator;
    private ShowHideControllerAnimator? m_skipButton;
    private bool m_timerWarningActivated;
    private bool m_timerHidden;
    private float m_timerWarningDuration;
    private bool m_fleeTimerIsFixed;
    private bool m_ultimateHintShown;
    private bool m_started;
    private bool m_fleeAvailable = true;
    private bool m_fleeShown = true;
    private string m_timer = "";
    private string m_flee = "";
    private TaskCompletionSource? m_skip;

    public GameplayUI(float timerWarningDuration = 0f) => m_timerWarningDuration = timerWarningDuration;

    /// <summary>The widgets it drives, as the battle scene builds them.</summary>
    public void Bind(GameplayHealthBar? player, GameplayHealthBar? opponent, TextLabel? timer, Animator? timerAnimator,
        TextLabel? fleeTimer, ShowHideControllerAnimator? fleeController, ShowHideControllerAnimator? ultimateHintController,
        Animator? startButtonAnimator, ShowHideControllerAnimator? skipButton)
    {
        m_playerHealthBar = player;
        m_opponentHealthBar = opponent;
        m_timerText = timer;
        m_timerAnimator = timerAnimator;
        m_fleeTimerText = fleeTimer;
        m_fleeController = fleeController;
        m_fleeButton = fleeController?.GameObject;
        // The plate the countdown stands on, unless the text sits on the button itself.
        var badge = fleeTimer?.Transform.Parent?.GameObject;
        m_fleeBadge = badge != null && badge != m_fleeButton ? badge : null;
        m_ultimateHintController = ultimateHintController;
        m_startButtonAnimator = startButtonAnimator;
        m_skipButton = skipButton;
        m_fleeController?.ShowNow();
        m_fleeButton?.SetActive(true);
        m_skipButton?.GameObject.SetActive(false);
    }

    public float timerWarningDuration { get => m_timerWarningDuration; set => m_timerWarningDuration = value; }
    public bool timerWarningActivated => m_timerWarningActivated;
    public bool timerHidden => m_timerHidden;
    public bool fleeTimerIsFixed => m_fleeTimerIsFixed;

    /// <summary>
    /// Whether a give-up after the free seconds costs a life (set by the battle controller before the
    /// first update): where it costs nothing, the badge goes once the countdown ends instead of promising a lost life.
    /// </summary>
    public bool giveUpCostsLife { get; set; } = true;

    public bool fleeBadgeShown => m_fleeBadge?.ActiveSelf ?? m_flee.Length > 0;
    public bool fleeShown => m_fleeAvailable && m_fleeShown;
    public bool started => m_started;
    public string timerText => m_timer;
    public string fleeText => m_flee;
    public GameplayHealthBar? playerHealthBar => m_playerHealthBar;
    public GameplayHealthBar? opponentHealthBar => m_opponentHealthBar;

    /// <summary>Seconds as "mm:ss", each part rounded down; a time below zero reads as none left.</summary>
    public static string FormatTime(float seconds)
    {
        if (!(seconds > 0f)) seconds = 0f;
        int minutes = (int)MathF.Floor(seconds / 60f);
        int rest = (int)MathF.Floor(seconds - minutes * 60f);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, rest);
    }

    public virtual void Init(bool fleeAvailable, float playerHealth, float opponentHealth, string opponentName)
    {
        m_fleeAvailable = fleeAvailable;
        m_fleeButton?.SetActive(fleeAvailable);
        m_playerHealthBar?.Init((int)playerHealth, "");
        m_opponentHealthBar?.Init((int)opponentHealth, opponentName);
        m_started = false;
        m_startButtonAnimator?.SetBool(s_started, false);
    }

    public virtual void OnTapToStart()
    {
        m_started = true;
        m_startButtonAnimator?.SetBool(s_started, true);
    }

    public virtual void UpdateHealth(float playerHealth, float opponentHealth)
    {
        m_playerHealthBar?.SetCurrentHealth((int)playerHealth);
        m_opponentHealthBar?.SetCurrentHealth((int)opponentHealth);
    }

    public virtual void UpdateFleeTimer(float timePassed, float freeDuration, bool finished)
    {
        if (finished)
        {
            m_fleeShown = false;
            m_fleeButton?.SetActive(false);
            return;
        }
        if (m_fleeTimerIsFixed) return;
        float remaining = freeDuration - timePassed;
        if (remaining <= 0f)
        {
            m_fleeTimerIsFixed = true;
            SetFlee(giveUpCostsLife ? FleeCostText : "");
            if (!giveUpCostsLife) m_fleeBadge?.SetActive(false);
            return;
        }
        SetFlee(FormatTime(remaining));
    }

    private void SetFlee(string text)
    {
        if (text == m_flee) return;
        m_flee = text;
        if (m_fleeTimerText != null) m_fleeTimerText.Text = text;
    }

    public virtual void UpdateTimer(float timeLeft, bool finished)
    {
        if (!m_timerWarningActivated && timeLeft <= m_timerWarningDuration + 1f)
        {
            m_timerWarningActivated = true;
            m_timerAnimator?.SetTrigger(s_showWarningTimer);
        }
        if (!m_timerHidden && finished)
        {
            m_timerHidden = true;
            m_timerAnimator?.SetTrigger(s_hideTimer);
        }
        string text = FormatTime(timeLeft);
        if (text == m_timer) return;
        m_timer = text;
        if (m_timerText != null) m_timerText.Text = text;
    }

    /// <summary>Shows the skip button; completes when it is pressed. A run left pending completes first.</summary>
    public virtual Task ShowSkipButton()
    {
        m_skip?.TrySetResult();
        if (m_skipButton != null)
        {
            m_skipButton.GameObject.SetActive(true);
            m_skipButton.Show();
        }
        m_skip = new TaskCompletionSource();
        return m_skip.Task;
    }

    public void OnSkipButton()
    {
        var run = m_skip;
        m_skip = null;
        run?.TrySetResult();
    }

    public void PressSkip() => OnSkipButton();

    /// <summary>The hint that the player's ultimate is ready; the ultimates experiment writes it.</summary>
    public virtual bool ultimateHintShown
    {
        get => m_ultimateHintShown;
        set
        {
            if (value == m_ultimateHintShown) return;
            m_ultimateHintShown = value;
            m_ultimateHintController?.ChangeVisibility(value);
        }
    }
}

/// <summary>One side's kings as a row of icons, one per king, crossed out as they fall.</summary>
public sealed class GameplayHealthBar : Component
{
    private Func<Transform, GameplayHealthIcon>? m_healthIconTemplate;
    private Transform? m_healthIconsContainer;
    private bool m_reversedOrder;
    private TextLabel? m_playerName;
    private readonly List<GameplayHealthIcon> m_icons = new();
    private int m_currentHealth;

    public IReadOnlyList<GameplayHealthIcon> icons => m_icons;
    public int currentHealth => m_currentHealth;

    public void Configure(Func<Transform, GameplayHealthIcon> iconTemplate, Transform container, bool reversedOrder, TextLabel? playerName)
    {
        m_healthIconTemplate = iconTemplate;
        m_healthIconsContainer = container;
        m_reversedOrder = reversedOrder;
        m_playerName = playerName;
    }

    public void Init(int initialHealth, string playerName)
    {
        if (!string.IsNullOrEmpty(playerName) && m_playerName != null) m_playerName.Text = playerName;
        m_currentHealth = initialHealth;
        foreach (var icon in m_icons) GameObject.Destroy(icon.GameObject);
        m_icons.Clear();
        var container = m_healthIconsContainer ?? Transform;
        for (int i = 0; i < initialHealth; i++)
        {
            var icon = m_healthIconTemplate != null ? m_healthIconTemplate(container) : new GameObject("HealthIcon", container).AddComponent<GameplayHealthIcon>();
            icon.Transform.LocalScale = Vector2.One;
            m_icons.Add(icon);
        }
        if (m_reversedOrder) m_icons.Reverse();
    }

    public void SetCurrentHealth(int health)
    {
        if (health == m_currentHealth) return;
        m_currentHealth = health;
        for (int i = 0; i < m_icons.Count; i++) m_icons[i].isDestroyed = i >= health;
    }
}

/// <summary>One king's icon: dimmed and crossed out once the king falls.</summary>
public sealed class GameplayHealthIcon : Component
{
    private Image? m_healthIcon;
    private GameObject? m_crossIcon;
    private float m_destroyedIconAlpha = 0.4f;
    private bool m_isDestroyed;

    public void Configure(Image? healthIcon, GameObject? crossIcon, float destroyedIconAlpha)
    {
        m_healthIcon = healthIcon;
        m_crossIcon = crossIcon;
        m_destroyedIconAlpha = destroyedIconAlpha;
        UpdateIcon();
    }

    public float destroyedIconAlpha => m_destroyedIconAlpha;

    public bool isDestroyed
    {
        get => m_isDestroyed;
        set
        {
            if (value == m_isDestroyed) return;
            m_isDestroyed = value;
            UpdateIcon();
        }
    }

    public float alpha => m_healthIcon?.Color.a ?? (m_isDestroyed ? m_destroyedIconAlpha : 1f);
    public bool crossed => m_crossIcon?.ActiveSelf ?? m_isDestroyed;

    public void UpdateIcon()
    {
        m_crossIcon?.SetActive(m_isDestroyed);
        if (m_healthIcon != null) m_healthIcon.Color = new Engine.Rendering.Color(1f, 1f, 1f, m_isDestroyed ? m_destroyedIconAlpha : 1f);
    }
}
