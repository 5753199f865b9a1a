using System.Numerics;
using Engine.Animation;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using UIComponents;

namespace Rewards;

/// <summary>
/// A reward container (a box, a chest) dropping in, shaking and bursting open. Its animator's clips
/// call <see cref="OnFinished"/> when the lid flies off and <see cref="OnPreparedToDestroy"/> when
/// the box has faded away.
/// </summary>
public sealed class PreparedGachaBox : Component
{
    private static readonly int s_openKey = Animator.StringToHash("Open");

    [SerializeField] internal Animator? m_animator;
    [SerializeField] internal RectTransform? m_gachaBoxPlace;
    private TaskCompletionSource? m_task;
    private VisualRewardContainer? m_container;

    public Animator? animator { get => m_animator; set => m_animator = value; }
    public RectTransform? gachaBoxPlace { get => m_gachaBoxPlace; set => m_gachaBoxPlace = value; }
    public VisualRewardContainer? container => m_container;

    protected override void Awake()
    {
        m_animator ??= GameObject.GetComponent<Animator>();
        if (m_animator != null) m_animator.Enabled = false;
    }

    /// <summary>Plays the container's opening; completes when it is open. A second launch while one runs completes at once.</summary>
    public Task Launch(VisualRewardContainer? container)
    {
        if (m_task != null) return Task.CompletedTask;
        m_container = container;
        if (m_animator != null) m_animator.Enabled = true;
        CreateVisual();
        var task = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        m_task = task;
        return task.Task;
    }

    private void CreateVisual()
    {
        if (m_gachaBoxPlace == null) return;
        RewardsScreenTemplates.DestroyChildren(m_gachaBoxPlace.Transform);
        if (m_container == null) return;
        var visual = RewardsScreenTemplates.BuildContainerVisual(m_container, m_gachaBoxPlace.Transform);
        var bottomCentre = new Vector2(0.5f, 0);
        visual.Set(bottomCentre, bottomCentre, bottomCentre, Vector2.Zero, visual.SizeDelta);
    }

    /// <summary>The box opens at once.</summary>
    public void Skip() => m_animator?.SetTrigger(s_openKey);

    /// <summary>Animation event: the box is open.</summary>
    public void OnFinished() => RunTask();

    /// <summary>Animation event: the opened box has gone.</summary>
    public void OnPreparedToDestroy()
    {
        RunTask();
        GameObject.Destroy(GameObject);
    }

    private void RunTask()
    {
        var task = m_task;
        m_task = null;
        task?.TrySetResult();
    }
}

/// <summary>
/// The single rewards one after another on one big plate. Its animator's clips call
/// <see cref="OnNextRewardPreparedToShow"/> where the old plate has gone and the new one is to
/// grow, <see cref="OnRewardShown"/> when a plate stands fully shown, and <see cref="OnFinished"/>
/// at the end of hiding.
/// </summary>
public sealed class SingleRewardTransition : Component
{
    private static readonly int s_showNextKey = Animator.StringToHash("ShowNext");
    private static readonly int s_hideKey = Animator.StringToHash("Hide");

    [SerializeField] internal RewardPlatesSet? m_rewardPlatesSet;
    [SerializeField] internal Animator? m_animator;
    [SerializeField] internal RectTransform? m_rewardPlace;
    [SerializeField] internal TextLabel? m_title;
    private TaskCompletionSource? m_task;
    private bool m_isFirstReward = true;
    private RewardPlateSettings? m_nextReward;

    public RewardPlatesSet? rewardPlatesSet { get => m_rewardPlatesSet; set => m_rewardPlatesSet = value; }
    public Animator? animator { get => m_animator; set => m_animator = value; }
    public RectTransform? rewardPlace { get => m_rewardPlace; set => m_rewardPlace = value; }
    public TextLabel? title { get => m_title; set => m_title = value; }

    /// <summary>The plate shown now, or none.</summary>
    public RewardPlate? plate { get; private set; }

    /// <summary>Set once the transition has hidden, or has removed itself for a reward it has no plate for.</summary>
    public bool isFinished { get; private set; }

    protected override void Awake()
    {
        m_animator ??= GameObject.GetComponent<Animator>();
        if (m_animator != null) m_animator.Enabled = false;
    }

    /// <summary>Shows the reward (the first grows in, a later one replaces the one shown); completes when it stands shown.</summary>
    public Task Launch(RewardPlateSettings settings)
    {
        if (m_task != null || isFinished) return Task.CompletedTask;
        var task = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        m_task = task;
        if (m_isFirstReward)
        {
            m_isFirstReward = false;
            InitReward(settings);
            if (m_animator != null && !isFinished) m_animator.Enabled = true;
        }
        else
        {
            m_nextReward = settings;
            m_animator?.SetTrigger(s_showNextKey);
        }
        return task.Task;
    }

    /// <summary>Hides the plate; completes when it has gone.</summary>
    public Task Finish()
    {
        if (m_task != null || isFinished) return Task.CompletedTask;
        var task = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        m_task = task;
        m_animator?.SetTrigger(s_hideKey);
        return task.Task;
    }

    /// <summary>Animation event: the swap point, where the next reward's plate takes the place.</summary>
    public void OnNextRewardPreparedToShow()
    {
        var next = m_nextReward;
        m_nextReward = null;
        if (next != null) InitReward(next);
    }

    /// <summary>Animation event: the plate is fully shown.</summary>
    public void OnRewardShown() => RunTask();

    /// <summary>Animation event at the end of hiding; also the end for a reward that has no plate.</summary>
    public void OnFinished()
    {
        isFinished = true;
        RunTask();
        GameObject.Destroy(GameObject);
    }

    private void InitReward(RewardPlateSettings settings)
    {
        plate = null;
        if (m_rewardPlace != null)
        {
            RewardsScreenTemplates.DestroyChildren(m_rewardPlace.Transform);
            if (m_rewardPlatesSet?.Create(settings, m_rewardPlace.Transform) is { } copy)
            {
                copy.FitInParent();
                plate = copy;
                return;
            }
        }
        OnFinished();
    }

    private void RunTask()
    {
        var task = m_task;
        m_task = null;
        task?.TrySetResult();
    }
}

/// <summary>The list of all single rewards at the end of a showing, their plates appearing one by one.</summary>
public sealed class FinalRewardsList : Component
{
    [SerializeField] internal SmartRewardsContainer? m_rewardsContainer;

    public SmartRewardsContainer? rewardsContainer { get => m_rewardsContainer; set => m_rewardsContainer = value; }

    public void Init(IEnumerable<RewardPlateSettings> plates) => m_rewardsContainer?.Init(plates);

    /// <summary>Completes when the last plate has appeared.</summary>
    public Task Launch() => m_rewardsContainer?.ShowWithDurationAsync() ?? Task.CompletedTask;

    /// <summary>Every plate still hidden appears at once.</summary>
    public void Skip() => m_rewardsContainer?.ShowNow();

    public void RemoveReward(AnimatedContainer container) => m_rewardsContainer?.RemoveReward(container);
}
