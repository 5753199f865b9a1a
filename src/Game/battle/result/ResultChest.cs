using System.Numerics;
using Engine.Animation;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.App.Managers;
using Game.Battle.Modes;
using Rewards;
using UIComponents;

namespace Game.Battle.Result;

/// <summary>
/// The island's trophy chest after a map win: its slider counts the new trophy in while the chest's
/// animation plays, and when the animation ends the chest presents the reward the win completed.
/// </summary>
public sealed class ResultChest : Component
{
    public static readonly int HasRewardsHash = Animator.StringToHash("HasRewards");
    public const string ControllerName = "ResultChest";
    /// <summary>Seconds the new trophy takes to fly in.</summary>
    public const float FillSeconds = 1.2f;

    private readonly LazyManagers m_managers = new();
    private readonly ResultChestFlow m_flow = new();
    private readonly UIEvent m_onFinishWithoutReward = new();
    private readonly UIEvent m_onFinishWithReward = new();
    private Slider m_slider = null!;
    private TextLabel m_sliderText = null!;
    private float m_sliderAnimation;
    private GameObject m_skipButton = null!;
    private string m_rewardContainerId = "";
    private Animator m_animator = null!;
    private IChestRewards? m_rewards;

    public ResultChestFlow flow => m_flow;
    public UIEvent onFinishWithoutReward => m_onFinishWithoutReward;
    public UIEvent onFinishWithReward => m_onFinishWithReward;
    public Slider slider => m_slider;
    public string sliderText => m_sliderText.Text;
    public bool skipButtonShown => m_skipButton.ActiveSelf;
    public Animator animator => m_animator;

    /// <summary>The rewards manager's side of the chest; tests put a recording one in its place.</summary>
    public IChestRewards rewards
    {
        get => m_rewards ??= new ManagerChestRewards(m_managers);
        set => m_rewards = value;
    }

    static ResultChest()
    {
        AnimatableProperties.RegisterFloat<ResultChest>("m_sliderAnimation", c => c.m_sliderAnimation, (c, v) => c.m_sliderAnimation = v);
        AnimationLibrary.RegisterController(ControllerName, Controller);
    }

    /// <summary>
    /// The trophy flies in and the chest's flow finishes; a chest that holds a reward then shakes
    /// while the reward is presented, an empty one rests.
    /// </summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController(ControllerName);
        c.AddParameter("HasRewards", AnimatorControllerParameterType.Bool);
        var fill = new AnimationClip("ResultChestFill") { WrapMode = WrapMode.Once };
        fill.SetCurve("", nameof(ResultChest), "m_sliderAnimation", AnimationCurve.EaseInOut(0, 0, FillSeconds, 1));
        var bob = new AnimationCurve(new Keyframe(0, 1f), new Keyframe(FillSeconds * 0.5f, 1.06f), new Keyframe(FillSeconds, 1f));
        fill.SetCurve("Picture", "Transform", "LocalScale.x", bob);
        fill.SetCurve("Picture", "Transform", "LocalScale.y", bob);
        fill.AddEvent(FillSeconds, nameof(OnFinish));
        c.AddState("Fill", fill);
        var shake = new AnimationClip("ResultChestShake") { WrapMode = WrapMode.Loop };
        shake.SetCurve("Picture", "Transform", "LocalRotation", new AnimationCurve(
            new Keyframe(0, 0), new Keyframe(0.08f, 6f), new Keyframe(0.16f, -6f), new Keyframe(0.24f, 0), new Keyframe(0.9f, 0)));
        c.AddState("Shake", shake);
        c.AddState("Rest");
        c.DefaultState = "Fill";
        c.FindState("Fill")!.AddExitTransition("Shake", 1f, new AnimatorCondition(AnimatorConditionMode.If, "HasRewards"));
        c.FindState("Fill")!.AddExitTransition("Rest", 1f, new AnimatorCondition(AnimatorConditionMode.IfNot, "HasRewards"));
        return c;
    }

    /// <summary>The chest on its plate under <paramref name="parent"/>, with its skip button made by the caller.</summary>
    public static ResultChest Create(Transform parent, GameObject skipButton, string rewardContainerId)
    {
        var plate = ScreenKit.Plate("Chest", parent);
        plate.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(-96, 460));
        // Made while inactive, the chest's animation starts only when its sequence shows it.
        plate.GameObject.SetActive(false);
        var animator = plate.GameObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimationLibrary.GetController(ControllerName);
        var chest = plate.GameObject.AddComponent<ResultChest>();
        chest.m_animator = animator;
        chest.m_skipButton = skipButton;
        chest.m_rewardContainerId = rewardContainerId;

        var picture = ScreenKit.Box("Picture", plate.Transform, Color.White);
        picture.Sprite = SpriteLibrary.Get(VisualRewardContainer.ClosedPicture(chest.m_managers.configs.visualRewardContainers.Get(rewardContainerId)));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(220, 220));

        chest.m_sliderText = ScreenKit.Label("SliderText", plate.Transform, 40, TextAnchorUI.MiddleCenter, ScreenKit.Ink, bold: true);
        chest.m_sliderText.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(-40, 60));
        var track = ScreenKit.Plate("Slider", plate.Transform);
        track.Color = ScreenKit.Hex(0x8A4F26);
        track.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(-96, 44));
        var fillArea = UIObjects.Create("FillArea", track.Transform);
        fillArea.Stretch(8, 8, 8, 8);
        var fill = ScreenKit.Plate("Fill", fillArea.Transform);
        fill.Color = ScreenKit.Hex(0xFFCB3D);
        fill.RectTransform.Stretch();
        chest.m_slider = track.GameObject.AddComponent<Slider>();
        chest.m_slider.FillRect = fill.RectTransform;
        chest.m_slider.Interactable = false;
        plate.GameObject.SetActive(true);
        return chest;
    }

    /// <summary>Sets the chest up for the win over <paramref name="opponent"/>; false when the island shows no chest flow.</summary>
    public bool Init(IslandOpponent opponent)
    {
        bool runs = m_flow.Init(opponent, rewards);
        var analytics = m_managers.profile.gameplayAnalytics;
        analytics.currentTrophies = m_flow.analytics.trophies;
        analytics.currentTrophiesRequirement = m_flow.analytics.requirement;
        if (!runs) return false;
        m_skipButton.SetActive(m_flow.skipButtonShown);
        m_sliderAnimation = 0f;
        RefreshSlider();
        return true;
    }

    protected override void OnEnable()
    {
        m_animator.SetBool(HasRewardsHash, m_flow.isRewardClaiming);
    }

    protected override void Update() => RefreshSlider();

    private void RefreshSlider()
    {
        m_slider.SetValueWithoutNotify(m_flow.SliderFill(m_sliderAnimation));
        m_sliderText.Text = m_flow.SliderText(m_sliderAnimation);
    }

    /// <summary>The chest's animation ends: on to the way out, presenting the completed reward first.</summary>
    public void OnFinish() => _ = Finish();

    private async Task Finish()
    {
        if (!m_flow.finishesWithReward)
        {
            m_onFinishWithoutReward.Invoke();
            return;
        }
        // An unknown reward id gave an empty reward, which the manager does not present.
        if (m_flow.reward != null) await rewards.Show(m_flow.reward, new RewardsScreenVisualSettings(m_rewardContainerId));
        using (Game.App.Managers.ManagersLocator.Get<Canvases.CanvasManager>().HideAll()) m_onFinishWithReward.Invoke();
    }
}
