using System.Globalization;
using System.Numerics;
using Analytics;
using Engine.Loop;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Game.App.Managers;
using Game.App.Scenes;
using Popups;
using VEventManager;
using VLocalizationSystem;

namespace Lives;

/// <summary>
/// The out-of-lives popup: what a refill of every life costs and a button that buys it. It closes
/// itself as soon as a life is back (one came back by the clock, a reward gave one). A paid refill
/// blocks the screen while its animation plays, then closes; a refill that could not be paid leaves
/// it open for another try.
/// </summary>
public sealed class LivesLackPopup : UnmanagedPopup<IPopupContent, IPopupResult>
{
    public const string Template = "Popups/LivesLackPopup";

    [SerializeField] internal TextLabel? m_restorationDescrption;
    [SerializeField] internal TextLabel? m_buttonText;
    [SerializeField] internal float m_refillDuration = 0.8f;
    [SerializeField] internal Image? m_heart;
    private bool m_used;
    private bool m_buying;
    private double m_refillStart = -1;
    private readonly LazyManagers m_managers = new();

    public bool used => m_used;
    public float refillDuration { get => m_refillDuration; set => m_refillDuration = value; }

    protected override void InitVisual(IPopupContent? content)
    {
        var lives = m_managers.lives;
        if (m_restorationDescrption != null)
            m_restorationDescrption.Text = Localization.GetText(LocalizationAlias.LIVES_POPUP_LACK_MESSAGE) + "\n"
                + string.Format(CultureInfo.InvariantCulture, Localization.GetText(LocalizationAlias.LIVES_POPUP_RESTORE_DESCRIPTION), lives.maxLives);
        if (m_baseVisualController != null) m_baseVisualController.singleButtonText = lives.livesRestorationPrice.humanReadable;
        else if (m_buttonText != null) m_buttonText.Text = lives.livesRestorationPrice.humanReadable;
        // Over the popup the HUD shows what the refill is about: the lives and what pays for them.
        var hud = new Hud.HudStateSettings();
        hud.Set(Hud.HudElementType.Lives, Hud.HudElementStatus.Shown);
        foreach (var (currency, _) in lives.livesRestorationPrice.currencies) hud.Set(currency, Hud.HudElementStatus.Shown);
        m_baseVisualController?.ApplyHudSettings(hud);
    }

    protected override void OnEnable()
    {
        // Removed first, so a popup enabled twice still listens once.
        EventManager.Instance.RemoveListener<OnLivesChanged>(OnLivesChanged);
        EventManager.Instance.AddListener<OnLivesChanged>(OnLivesChanged);
    }

    protected override void OnDisable() => EventManager.Instance.RemoveListener<OnLivesChanged>(OnLivesChanged);

    private void OnLivesChanged(OnLivesChanged _)
    {
        if (m_managers.lives.hasLives) Close();
    }

    protected override void OnButton(BasePopupButtonType buttonType)
    {
        if (buttonType == BasePopupButtonType.Single)
        {
            _ = OnBuyButton();
            return;
        }
        // Nothing closes the popup while a paid refill plays.
        if (!m_used) base.OnButton(buttonType);
    }

    /// <summary>The refill of every life for its price: asked only while a life is missing, and again before the runes are taken.</summary>
    public async Task OnBuyButton()
    {
        if (m_used || m_buying) return;
        var lives = m_managers.lives;
        if (lives.hasAllLives)
        {
            Close();
            return;
        }
        m_buying = true;
        bool spent;
        try
        {
            spent = await m_managers.currencies.TrySpend(lives.livesRestorationPrice,
                new SpentMetadata(CurrencySpentReason.LivesRefill, null, null), () => !lives.hasAllLives);
        }
        finally
        {
            m_buying = false;
        }
        if (!spent || IsDestroyed) return;
        EventManager.Instance.RemoveListener<OnLivesChanged>(OnLivesChanged);
        m_used = true;
        using (LoadingManager.DisableTouches())
        {
            lives.TryRestoreLivesToLimit();
            m_refillStart = Time.UnscaledTime;
            await Awaitable.WaitForSecondsRealtimeAsync(m_refillDuration);
            m_refillStart = -1;
        }
        if (!IsDestroyed) Close();
    }

    // The refill: the heart swells and settles while the lives fill up.
    protected override void Update()
    {
        if (m_heart == null) return;
        float scale = 1f;
        if (m_refillStart >= 0 && m_refillDuration > 0)
        {
            float t = Math.Clamp((float)((Time.UnscaledTime - m_refillStart) / m_refillDuration), 0f, 1f);
            scale = 1f + 0.35f * MathF.Sin(MathF.PI * t);
        }
        m_heart.Transform.LocalScale = new Vector2(scale, scale);
    }

    /// <summary>The popup's template: the standard frame with the lives' heart, the refill's description and its price on the button.</summary>
    public static GameObject Build(Transform? parent)
    {
        var (popup, frame) = StandardPopupTemplates.Frame<LivesLackPopup>("LivesLackPopup", parent, new Vector2(640, 560));
        frame.visual.titleText = Localization.GetText(LocalizationAlias.LIVES_POPUP_LACK_TITLE);
        var heart = StandardPopupTemplates.Box("Heart", frame.plate, Engine.Rendering.Color.White);
        heart.Sprite = Engine.Rendering.SpriteLibrary.Get("Life");
        heart.PreserveAspect = true;
        heart.RaycastTarget = false;
        StandardPopupTemplates.Place(heart.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -112), new Vector2(120, 120));
        popup.m_heart = heart;
        var body = StandardPopupTemplates.Label("Text", frame.plate, 32, TextAnchorUI.MiddleCenter, StandardPopupTemplates.Ink);
        body.EnableWordWrapping = true;
        StandardPopupTemplates.Place(body.RectTransform, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(-90, -380));
        popup.m_restorationDescrption = body;
        frame.visual.singleButtonText = "";
        frame.visual.singleButtonStyle = UIComponents.WoodenButtonFillKey.Green;
        frame.visual.hasCloseButton = true;
        popup.m_buttonText = frame.visual.singleButton?.GameObject.GetComponentInChildren<TextLabel>();
        return popup.GameObject;
    }
}
