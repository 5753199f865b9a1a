using System.Collections;
using Analytics;
using Components.Inner;
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using Game.App.Managers;
using Game.App.Profile;
using Tutorials;
using UIComponents;
using VEventManager;

namespace Popups;

/// <summary>Asks the player to rate the game; the right button opens the rating page.</summary>
public sealed class RateMePopup : UnmanagedPopup
{
    /// <summary>The store page of this application on the phone.</summary>
    public static string storeAddress => "market://details?id=" + Application.ProductName;

    /// <summary>
    /// Where rating leads: the store page on the phone; elsewhere the configuration's page for other
    /// platforms, since a desktop has no store that could open the phone's address.
    /// </summary>
    public static string RateAddress(bool onPhone, Game.App.Config.Settings settings) => onPhone ? storeAddress : settings.rateMeOtherLink;

    protected override void OnButton(BasePopupButtonType buttonType)
    {
        bool rate = buttonType == BasePopupButtonType.DoubleRight;
        EventManager.Instance.Raise(new PopupPopupShown(PopupPopupShown.Reason.RateMe, rate ? PopupPopupShown.Result.Rate : PopupPopupShown.Result.Close));
        if (rate) OpenRateMe();
        base.OnButton(buttonType);
    }

    private static void OpenRateMe()
    {
        ManagersLocator.Get<PlayerProfileManager>().settings.rateMeShown = true;
        var settings = ManagersLocator.Get<Game.App.Config.ConfigManager>().config.Settings;
        // The one link checker decides; an address it does not open is refused and logged.
        LinkOpener.Open(RateAddress(OperatingSystem.IsAndroid(), settings));
    }
}

/// <summary>One page of an animated help.</summary>
public sealed class AnimatedHelpPopupElement : Component
{
    public enum Type
    {
        WorkshopDrag = 0,
        WorkshopKingProvidesPower = 1,
        WorkshopRightCastle = 2,
        WorkshopKingProvidesMana = 3,
        WorkshopSellAndUpgrade = 4,
        GameplayUltimate = 5,
        WorkshopKingsHaveLimit = 6,
    }

    [SerializeField] internal TutorialPopupStage m_stage;
    [SerializeField] internal Type m_type;
    [SerializeField] internal TutorialScreenShown.Stage m_analyticStage;
    [SerializeField] internal Image? m_picture;
    [SerializeField] internal string m_pictureName = "";

    public TutorialPopupStage stage { get => m_stage; set => m_stage = value; }
    /// <summary>The page's picture, and the sprite it shows unless a help asks for another.</summary>
    public Image? picture { get => m_picture; set => m_picture = value; }
    public string pictureName { get => m_pictureName; set => m_pictureName = value ?? ""; }
    public Type type { get => m_type; set => m_type = value; }
    public TutorialScreenShown.Stage analyticStage { get => m_analyticStage; set => m_analyticStage = value; }
}

/// <summary>
/// A paged help. The pages shown are those of the asked stages, else of the asked type. A forced
/// help can be left only through the finish button on its last page, and after each page its
/// buttons wait a moment before they answer.
/// </summary>
public sealed class AnimatedHelpPopup : UnmanagedPopup<AnimatedHelpPopup.Content, IPopupResult>
{
    public sealed class Content : IPopupContent
    {
        public HashSet<TutorialPopupStage>? suitableStages;
        public AnimatedHelpPopupElement.Type? suitableType;
        public bool isForced;
        /// <summary>The sprite of the weapon the ultimate page is about (the one charged now); the page's own picture when unset.</summary>
        public string? weaponPicture;
    }

    [SerializeField] internal List<AnimatedHelpPopupElement> m_animations = new();
    [SerializeField] internal WoodenButton? m_nextButton;
    [SerializeField] internal WoodenButton? m_finishButton;
    [SerializeField] internal float m_disabledButtonDelay = 1f;
    [SerializeField] internal IgnoreBackButton? m_forcedBackKey;
    [SerializeField] internal WoodenBackButton? m_nextBackKey;
    [SerializeField] internal WoodenBackButton? m_finishBackKey;
    private readonly List<AnimatedHelpPopupElement> m_currentAnimations = new();
    private int m_currentAnimationIndex;
    private Content? m_content;
    private FrameRoutine? m_enableButtons;

    public List<AnimatedHelpPopupElement> animations => m_animations;
    public WoodenButton? nextButton { get => m_nextButton; set => m_nextButton = value; }
    public WoodenButton? finishButton { get => m_finishButton; set => m_finishButton = value; }
    public float disabledButtonDelay { get => m_disabledButtonDelay; set => m_disabledButtonDelay = value; }

    /// <summary>Uses up the back key while the help is forced, so it never reaches a popup or screen below.</summary>
    public IgnoreBackButton? forcedBackKey { get => m_forcedBackKey; set => m_forcedBackKey = value; }

    /// <summary>
    /// The back key on a forced help: a tap on Next while pages are left, on Finish on the last page.
    /// A help that is not forced leaves them off, and the key closes it by its close button.
    /// </summary>
    public WoodenBackButton? nextBackKey { get => m_nextBackKey; set => m_nextBackKey = value; }
    public WoodenBackButton? finishBackKey { get => m_finishBackKey; set => m_finishBackKey = value; }
    public IReadOnlyList<AnimatedHelpPopupElement> currentAnimations => m_currentAnimations;
    public int currentAnimationIndex => m_currentAnimationIndex;

    private bool isForced => m_content?.isForced == true;

    public override Task<IPopupResult?> Launch(Content? content)
    {
        m_content = content;
        return base.Launch(content);
    }

    protected override void InitVisual(Content? content)
    {
        m_currentAnimations.Clear();
        foreach (var page in m_animations)
        {
            page.GameObject.SetActive(false);
            if (Suits(page, content)) m_currentAnimations.Add(page);
            ShowPicture(page, page.type == AnimatedHelpPopupElement.Type.GameplayUltimate ? content?.weaponPicture : null);
        }
        UpdateButtons();
        ChangeAnimationVisibility(m_currentAnimationIndex, true);
    }

    private static void ShowPicture(AnimatedHelpPopupElement page, string? asked)
    {
        if (page.picture == null) return;
        string name = string.IsNullOrEmpty(asked) ? page.pictureName : asked;
        if (name.Length > 0 && page.picture.Sprite?.Name != name) page.picture.Sprite = SpriteLibrary.Get(name);
    }

    private static bool Suits(AnimatedHelpPopupElement page, Content? content)
    {
        if (content?.suitableStages != null) return content.suitableStages.Contains(page.stage);
        if (content?.suitableType is { } type) return type == page.type;
        return false;
    }

    protected override void OnButton(BasePopupButtonType buttonType)
    {
        if (isForced && buttonType == BasePopupButtonType.Close) return;
        base.OnButton(buttonType);
    }

    public void OnNextButton()
    {
        ChangeAnimationVisibility(m_currentAnimationIndex, false);
        m_currentAnimationIndex++;
        ChangeAnimationVisibility(m_currentAnimationIndex, true);
        UpdateButtons();
    }

    public void OnFinishButton()
    {
        if (m_content?.suitableStages is { } stages)
        {
            var tutorials = ManagersLocator.Get<TutorialManager>();
            foreach (var stage in stages) tutorials.SetTutorialPopupShown(stage);
        }
        // Finishing closes even a forced help.
        base.OnButton(BasePopupButtonType.Close);
    }

    public void OnDebugSkipButton()
    {
        if (ApplicationSettings.configuration != Configuration.Development) return;
        while (m_currentAnimationIndex < m_currentAnimations.Count) OnNextButton();
        OnFinishButton();
    }

    private void ChangeAnimationVisibility(int index, bool visible)
    {
        if (index < 0 || index >= m_currentAnimations.Count) return;
        var page = m_currentAnimations[index];
        // The battle's ultimate page counts as a workshop help too.
        if (visible)
            EventManager.Instance.Raise(new TutorialScreenShown(page.analyticStage,
                isForced ? TutorialScreenShown.Reason.Forced : TutorialScreenShown.Reason.ButtonPressed, TutorialScreenShown.Type.Workshop));
        page.GameObject.SetActive(visible);
    }

    private void UpdateButtons()
    {
        int last = m_currentAnimations.Count - 1;
        if (m_baseVisualController != null) m_baseVisualController.hasCloseButton = !isForced;
        if (m_forcedBackKey != null) m_forcedBackKey.Enabled = isForced;
        // Enabled again after the key that uses it up, so the shown button answers before it.
        Rearm(m_nextBackKey);
        Rearm(m_finishBackKey);
        m_finishButton?.GameObject.SetActive(m_currentAnimationIndex >= last || !isForced);
        m_nextButton?.GameObject.SetActive(m_currentAnimationIndex < last);
        if (!isForced) return;
        SetInteractable(false);
        if (m_enableButtons != null) StopCoroutine(m_enableButtons);
        m_enableButtons = StartCoroutine(EnableButtonsLater());
    }

    private void Rearm(BackHandler? key)
    {
        if (key == null) return;
        key.Enabled = false;
        key.Enabled = isForced;
    }

    private IEnumerator EnableButtonsLater()
    {
        yield return new WaitForSecondsRealtime(m_disabledButtonDelay);
        m_enableButtons = null;
        SetInteractable(true);
    }

    private void SetInteractable(bool value)
    {
        if (m_nextButton != null) m_nextButton.interactable = value;
        if (m_finishButton != null) m_finishButton.interactable = value;
    }
}

/// <summary>Keeps a popup's group transparent until the popup's show animation raises it.</summary>
public sealed class PopupCanvasGroupWrapper : Component
{
    [SerializeField] internal CanvasGroup? m_canvasGroup;

    public CanvasGroup? canvasGroup { get => m_canvasGroup; set { m_canvasGroup = value; Clear(); } }

    protected override void Awake() => Clear();
    protected override void OnEnable() => Clear();
    protected override void Start() => Clear();

    private void Clear()
    {
        if (m_canvasGroup != null) m_canvasGroup.Alpha = 0;
    }
}
