using System.Numerics;
using Canvases;
using Engine.Objects;
using Engine.Platform;
using Engine.Serialization;
using Engine.UI;
using Game.App.Managers;
using Game.App.Scenes;
using UIComponents;

namespace Rewards;

/// <summary>
/// The rewards screen: the container's opening (when one was asked for), the single rewards one
/// by one, each waiting for a tap, then the list of all of them; one more tap closes the screen.
/// The steps follow the clips of the box, the single-reward transition and the list.
/// </summary>
public class RewardsScreenController : Component, IRewardsScreen
{
    [SerializeField] internal string m_gachaBoxTemplate = RewardsScreenTemplates.GachaBox;
    [SerializeField] internal string m_singleRewardTemplate = RewardsScreenTemplates.SingleReward;
    [SerializeField] internal string m_rewardsListTemplate = RewardsScreenTemplates.RewardsList;
    private FinalRewardsList? m_finalRewardsList;
    [SerializeField] internal RectTransform? m_gachaBoxPlace;
    [SerializeField] internal RectTransform? m_singleRewardPlace;
    [SerializeField] internal RectTransform? m_rewardsListPlace;
    [SerializeField] internal SkipButton? m_skipButton;
    [SerializeField] internal ShowHideControllerAnimator? m_skipTitle;
    [SerializeField] internal ShowHideControllerAnimator? m_background;
    [SerializeField] internal bool m_showSingleRewards = true;
    private Action? m_onSkip;
    private IToken? m_canvasesHideToken;
    private PreparedRewardsScreenVisualSettings m_settings;
    private readonly LazyManagers m_managers = new();
    private bool m_closed;

    /// <summary>What closing does; the scene's own closing unless a showcase hosts the screen.</summary>
    public Action<RewardsScreenController>? onClose { get; set; }

    /// <summary>Whether the single rewards are shown one by one before the list.</summary>
    public bool showSingleRewards { get => m_showSingleRewards; set => m_showSingleRewards = value; }

    public bool isShowing { get; private set; }

    /// <summary>Whether a tap is awaited now.</summary>
    public bool skipAllowed => m_onSkip != null;

    public PreparedGachaBox? gachaBox => m_gachaBoxPlace?.GameObject.GetComponentInChildren<PreparedGachaBox>();
    public SingleRewardTransition? singleReward => m_singleRewardPlace?.GameObject.GetComponentInChildren<SingleRewardTransition>();
    public FinalRewardsList? finalRewardsList => m_finalRewardsList;
    public ShowHideControllerAnimator? background => m_background;
    public IToken? canvasesHideToken => m_canvasesHideToken;

    /// <summary>The screen's own scene: a canvas above the others.</summary>
    public static void BuildScene(Engine.Scenes.Scene scene)
    {
        var canvasObject = new GameObject("RewardsScreenCanvas") { Layer = 5 };
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = 100;
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        canvasObject.AddComponent<CanvasCameraFinder>().showOnTheTop = true;
        Create(canvasObject.RectTransform());
    }

    /// <summary>The screen's places, background, skip button and caption under the root, with the controller on it.</summary>
    public static RewardsScreenController Create(RectTransform root)
    {
        var parts = RewardsScreenTemplates.BuildScreen(root);
        var screen = root.GameObject.AddComponent<RewardsScreenController>();
        screen.m_gachaBoxPlace = parts.gachaBoxPlace;
        screen.m_singleRewardPlace = parts.singleRewardPlace;
        screen.m_rewardsListPlace = parts.rewardsListPlace;
        screen.m_skipButton = parts.skipButton;
        screen.m_skipTitle = parts.skipTitle;
        screen.m_background = parts.background;
        parts.skipButton.m_button?.OnClick.AddListener(screen.OnSkip);
        return screen;
    }

    public void ShowGacha(Reward reward, PreparedRewardsScreenVisualSettings settings) => _ = Present(() => GachaSequence(reward), settings);

    public void ShowReward(Reward reward, PreparedRewardsScreenVisualSettings settings) => _ = Present(() => RewardSequence(reward), settings);

    /// <remarks>The rewards manager waits for the screen to close, so a step that fails still closes it.</remarks>
    private async Task Present(Func<Task> sequence, PreparedRewardsScreenVisualSettings settings)
    {
        m_settings = settings;
        m_closed = false;
        isShowing = true;
        try
        {
            PrepareController();
            await sequence();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
        }
        finally
        {
            Close();
        }
    }

    private void PrepareController()
    {
        if (m_background == null) return;
        if (m_settings.disableBackground)
        {
            m_background.GameObject.SetActive(false);
            return;
        }
        m_background.GameObject.SetActive(true);
        _ = ShowBackground(m_background);
    }

    private async Task ShowBackground(ShowHideControllerAnimator background)
    {
        await background.ShowAsync();
        if (m_closed || IsDestroyed) return;
        m_canvasesHideToken?.Dispose();
        m_canvasesHideToken = Game.App.Managers.ManagersLocator.Get<Canvases.CanvasManager>().HideAllExceptTop();
    }

    private async Task GachaSequence(Reward reward)
    {
        ClearScreen();
        var box = CreateGachaBox();
        AllowSkip(box.Skip);
        await box.Launch(m_settings.rewardContainer);
        await RewardSequence(reward);
    }

    private async Task RewardSequence(Reward mainReward)
    {
        await ContentSequence(mainReward);
        await WaitSkip();
    }

    private async Task ContentSequence(Reward mainReward)
    {
        var rewards = mainReward.Split();
        SortRewardsAndBlocks(rewards);
        if (m_showSingleRewards)
        {
            var transition = CreateSingleReward();
            foreach (var settings in RewardsToPlateSettings(rewards))
            {
                await transition.Launch(settings);
                settings.reward.managers?.rewards.MarkShown(settings.reward);
                // A reward without a plate ends the transition; the list still shows the rest.
                if (transition.isFinished) break;
                await WaitSkip();
            }
            await transition.Finish();
        }
        m_finalRewardsList = CreateRewardsList();
        AllowSkip(m_finalRewardsList.Skip);
        m_finalRewardsList.Init(RewardsToPlateSettings(rewards));
        foreach (var shown in rewards) shown.managers?.rewards.MarkShown(shown);
        await m_finalRewardsList.Launch();
        DisallowSkip();
    }

    private static void SortRewardsAndBlocks(List<Reward> rewards) =>
        RewardsPresentation.SortRewardsAndBlocks(rewards, r => r.managers?.blocks.cache.GetDynamic(r.blocks.First()));

    private IEnumerable<RewardPlateSettings> RewardsToPlateSettings(IEnumerable<Reward> rewards) =>
        RewardsPresentation.RewardsToPlateSettings(rewards, m_settings.starBadgesCount);

    private PreparedGachaBox CreateGachaBox() => Templates.Instantiate<PreparedGachaBox>(m_gachaBoxTemplate, m_gachaBoxPlace?.Transform ?? Transform);

    private SingleRewardTransition CreateSingleReward() => Templates.Instantiate<SingleRewardTransition>(m_singleRewardTemplate, m_singleRewardPlace?.Transform ?? Transform);

    private FinalRewardsList CreateRewardsList() => Templates.Instantiate<FinalRewardsList>(m_rewardsListTemplate, m_rewardsListPlace?.Transform ?? Transform);

    private void ClearScreen()
    {
        foreach (var place in new[] { m_gachaBoxPlace, m_singleRewardPlace, m_rewardsListPlace })
            if (place != null) RewardsScreenTemplates.DestroyChildren(place.Transform);
        m_finalRewardsList = null;
    }

    // ---- skipping ----

    private Task WaitSkip()
    {
        var tapped = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        AllowSkip(() => tapped.TrySetResult());
        return tapped.Task;
    }

    private void AllowSkip(Action action)
    {
        m_onSkip = action;
        m_skipButton?.GameObject.SetActive(true);
        m_skipTitle?.Show();
    }

    private void DisallowSkip()
    {
        m_onSkip = null;
        m_skipTitle?.HideNow();
        m_skipButton?.GameObject.SetActive(false);
    }

    /// <summary>The skip button's press: runs what the awaited tap does; nothing while no tap is awaited.</summary>
    public void OnSkip()
    {
        var action = m_onSkip;
        DisallowSkip();
        action?.Invoke();
    }

    /// <summary>Ends the screen: the other canvases come back, then its scene closes.</summary>
    public void Close()
    {
        if (m_closed) return;
        m_closed = true;
        isShowing = false;
        DisallowSkip();
        m_background?.HideNow();
        m_canvasesHideToken?.Dispose();
        m_canvasesHideToken = null;
        if (onClose != null) onClose(this);
        else ScenesManager.CloseCurrent(this);
    }

    protected override void OnDestroy()
    {
        m_canvasesHideToken?.Dispose();
        m_canvasesHideToken = null;
    }
}
