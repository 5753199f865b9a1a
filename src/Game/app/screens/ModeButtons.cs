using System.Globalization;
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.App.Managers;
using Game.Battle.Modes;
using Progress;
using Tutorials;
using VEventManager;
using VLocalizationSystem;

namespace StartScreen;

/// <summary>The islands map's button: the current island and how many of its opponents are beaten.</summary>
public sealed class MapModeButton : Component
{
    private readonly LazyManagers m_managers = new();
    private readonly EventListenerToken m_events = new();
    internal TextLabel m_description = null!;

    public string description => m_description.Text;

    protected override void Start()
    {
        m_events.Add<MapOpponentConquered>(_ => UpdateDescription());
        UpdateDescription();
    }

    protected override void OnDestroy() => m_events.Dispose();

    public void UpdateDescription()
    {
        var island = m_managers.islands.islands.currentOrLast;
        if (island == null)
        {
            m_description.Text = "";
            return;
        }
        m_description.Text = string.Format(CultureInfo.InvariantCulture, Localization.GetText(LocalizationAlias.MAP_BUTTON_DESCRIPTION),
            Localization.GetText(new LocalizationKey(island.nameId)), island.winsCount, island.opponentsCount);
    }
}

/// <summary>The quick fights' button: locked until the feature opens, then the win streak and the line of wins toward the next box.</summary>
public sealed class QuickFightModeButton : Component
{
    internal GameObject m_unavailablePlaceholder = null!;
    internal GameObject m_button = null!;
    internal TextLabel m_winStreakValue = null!;
    internal string m_winStreakTemplate = "{0}";
    internal RectTransform m_boxProgressBar = null!;
    internal Image m_boxProgressFirstPoint = null!;
    internal Image m_boxProgressLastPoint = null!;
    internal Color m_boxProgressReachedColor = Color.White;
    internal Color m_boxProgressUnreachedColor = Color.Gray;
    private readonly LazyManagers m_managers = new();
    private readonly EventListenerToken m_events = new();
    private Image[] m_boxProgressPoints = [];

    public bool unlocked => m_button.ActiveSelf;
    public bool placeholderShown => m_unavailablePlaceholder.ActiveSelf;
    public string winStreakText => m_winStreakValue.Text;
    public IReadOnlyList<Image> boxProgressPoints => m_boxProgressPoints;
    public RectTransform boxProgressBar => m_boxProgressBar;

    private QuickFightModeManager quickFight => m_managers.gameModes.quickFight;

    protected override void Start()
    {
        m_events.Add<BoxProgressChanged>(_ => UpdateBoxProgress())
            .Add<WinstreakChanged>(_ => UpdateWinStreak())
            .Add<PlayerStageChanged>(_ => CheckAvailability());
        Init();
    }

    protected override void OnDestroy() => m_events.Dispose();

    private void Init()
    {
        CheckAvailability();
        UpdateWinStreak();
        CreateBoxProgress();
        UpdateBoxProgress();
    }

    public void CheckAvailability()
    {
        bool open = m_managers.progress.IsFeatureAvailable(UnlockingFeature.QuickFights);
        m_button.SetActive(open);
        m_unavailablePlaceholder.SetActive(!open);
    }

    public void UpdateWinStreak() =>
        m_winStreakValue.Text = string.Format(CultureInfo.InvariantCulture, m_winStreakTemplate, quickFight.winStreak, quickFight.nextWinStreakWithStarBadge);

    /// <summary>One point per win the box needs, spread evenly from the left end to the right end.</summary>
    public void CreateBoxProgress()
    {
        int n = PointsCount(quickFight.winsForBox);
        for (int i = 1; i < m_boxProgressPoints.Length - 1; i++) GameObject.Destroy(m_boxProgressPoints[i].GameObject);
        var points = new Image[n];
        points[0] = m_boxProgressFirstPoint;
        var parent = m_boxProgressFirstPoint.Transform.Parent;
        for (int i = 1; i < n - 1; i++)
        {
            points[i] = CopyPoint(m_boxProgressFirstPoint, parent!, "BoxProgressPoint" + i);
        }
        points[n - 1] = m_boxProgressLastPoint;
        for (int i = 0; i < n; i++)
        {
            var rt = points[i].RectTransform;
            var anchor = new Vector2(PointAnchor(i, n), 0.5f);
            rt.AnchorMin = anchor;
            rt.AnchorMax = anchor;
            rt.AnchoredPosition = Vector2.Zero;
        }
        m_boxProgressPoints = points;
    }

    /// <summary>
    /// The points of a box's line: one per win it needs, but at least its two ends. A box of one win
    /// (or a configured 0) would put both ends on one spot and divide the spread by zero.
    /// </summary>
    public static int PointsCount(int winsForBox) => Math.Max(2, winsForBox);

    /// <summary>Where point <paramref name="index"/> of <paramref name="count"/> sits along the line, 0 at the left end, 1 at the right.</summary>
    public static float PointAnchor(int index, int count) => index / (float)(PointsCount(count) - 1);

    /// <summary>Where the filled bar ends: at the last reached point, never before the left end or past the right.</summary>
    public static float BarEnd(int progress, int count) => Math.Clamp((progress - 1) / (float)(PointsCount(count) - 1), 0f, 1f);

    private static Image CopyPoint(Image source, Transform parent, string name)
    {
        var rt = UIObjects.Create(name, parent);
        rt.SizeDelta = source.RectTransform.SizeDelta;
        rt.Pivot = source.RectTransform.Pivot;
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = source.Sprite;
        image.PreserveAspect = source.PreserveAspect;
        image.RaycastTarget = false;
        // Drawn under the last point, which ends the line.
        rt.Transform.SetSiblingIndex(source.Transform.GetSiblingIndex() + 1);
        return image;
    }

    public void UpdateBoxProgress()
    {
        int n = m_boxProgressPoints.Length;
        int p = quickFight.boxProgress;
        for (int i = 0; i < n - 1; i++) m_boxProgressPoints[i].Color = i < p ? m_boxProgressReachedColor : m_boxProgressUnreachedColor;
        float end = BarEnd(p, n);
        m_boxProgressBar.AnchorMin = Vector2.Zero;
        m_boxProgressBar.AnchorMax = new Vector2(end, 1f);
        m_boxProgressBar.OffsetMin = Vector2.Zero;
        m_boxProgressBar.OffsetMax = Vector2.Zero;
        var last = m_boxProgressPoints[n - 1];
        last.Color = Color.White;
        quickFight.UpdateBoxVisualTemplate();
        if (quickFight.currentBoxVisualTemplate is { Length: > 0 } id && m_managers.configs.visualRewardContainers.Get(id) is { thumbnail: { Length: > 0 } thumbnail })
            last.Sprite = SpriteLibrary.Get(thumbnail);
    }

    public void OpenQuickFights()
    {
        var tutorials = m_managers.tutorials;
        bool tutorial = tutorials.IsAvailableStage(TutorialStage.QuickFight) || tutorials.IsAvailableStage(TutorialStage.QuickFightSecondOpponent);
        Game.Battle.Picker.CastlePickerSceneController.OpenQuickFights(tutorial ? Analytics.GameModeOpened.Reason.Tutorial : Analytics.GameModeOpened.Reason.ButtonPressed);
    }
}
