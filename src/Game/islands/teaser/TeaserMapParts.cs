using System.Numerics;
using Engine.Animation;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.IslandsMap.Map;
using UIComponents;
using VModules.BetterScrollRect;
using VModules.ProceduralPolygons;

namespace Game.IslandsMap.Teaser;

/// <summary>
/// A show and hide timed over the frames from where the part stands now. A newer transition
/// supersedes an older one, which then ends where the newer one starts.
/// </summary>
public abstract class TimedShowHide : AShowHideController
{
    internal AnimationCurve m_curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    private int m_version;

    public override Task ShowAsync() => Run(true);
    public override Task HideAsync() => Run(false);
    public override void Show() => _ = Run(true);
    public override void Hide() => _ = Run(false);
    public override void ShowNow() => Jump(true);
    public override void HideNow() => Jump(false);

    /// <summary>Where the part stands between hidden (0) and shown (1).</summary>
    protected abstract float current { get; }

    /// <summary>How long the way from one standing to the other takes.</summary>
    protected abstract float DurationOf(float from, float to);

    protected abstract void Apply(float value);

    /// <summary>Called before a transition starts moving.</summary>
    protected virtual void Begin(bool shown) { }

    /// <summary>Called once the part stands fully shown or hidden.</summary>
    protected virtual void Finish(bool shown) => m_isShown = shown;

    private void Jump(bool shown)
    {
        m_version++;
        Apply(shown ? 1 : 0);
        Finish(shown);
    }

    private async Task Run(bool shown)
    {
        int version = ++m_version;
        Begin(shown);
        float from = current;
        float to = shown ? 1 : 0;
        await IslandRenderer.Timed(DurationOf(from, to), m_curve, t =>
        {
            if (version == m_version && !GameObject.IsDestroyed) Apply(from + (to - from) * t);
        });
        if (version != m_version || GameObject.IsDestroyed) return;
        Apply(to);
        Finish(shown);
    }
}

/// <summary>
/// Fades a part in with a little pop and out again; a hidden part is inactive, so it takes no taps.
/// </summary>
public sealed class FadeShowHide : TimedShowHide
{
    internal float m_duration = 0.25f;
    internal float m_popScale = 0.85f;
    private CanvasGroup? m_group;

    private CanvasGroup group => m_group ??= GameObject.GetOrAddComponent<CanvasGroup>();

    protected override float current => group.Alpha;

    // Part of the way costs part of the time, so a fade turned back halfway is not slowed down.
    protected override float DurationOf(float from, float to) => m_duration * MathF.Abs(to - from);

    protected override void Begin(bool shown)
    {
        if (shown) GameObject.SetActive(true);
    }

    protected override void Apply(float alpha)
    {
        group.Alpha = alpha;
        float scale = m_popScale + (1 - m_popScale) * alpha;
        Transform.LocalScale = new Vector2(scale, scale);
    }

    protected override void Finish(bool shown)
    {
        base.Finish(shown);
        GameObject.SetActive(shown);
        if (shown) m_onShown.Invoke();
        else m_onHidden.Invoke();
    }
}

/// <summary>A title that says what is coming until it says what was got: showing it swaps the two texts.</summary>
public sealed class TitleSwap : AShowHideController
{
    internal FadeShowHide? m_future;
    internal FadeShowHide? m_now;

    public override async Task ShowAsync()
    {
        m_isShown = true;
        m_future?.Hide();
        if (m_now != null) await m_now.ShowAsync();
    }

    public override async Task HideAsync()
    {
        m_isShown = false;
        m_now?.Hide();
        if (m_future != null) await m_future.ShowAsync();
    }

    public override void Show() => _ = ShowAsync();
    public override void Hide() => _ = HideAsync();

    public override void ShowNow()
    {
        m_isShown = true;
        m_future?.HideNow();
        m_now?.ShowNow();
    }

    public override void HideNow()
    {
        m_isShown = false;
        m_now?.HideNow();
        m_future?.ShowNow();
    }
}

/// <summary>Drives a translator from its start (hidden) to its end (shown) and fades a shade with it.</summary>
public sealed class TranslatorShowHide : TimedShowHide
{
    internal AnimatedTransitionTranslator? m_translator;
    internal CanvasGroup? m_shade;
    internal float m_duration = 0.45f;
    // Shown at the translator's start rather than its end: the map's island is at home when shown
    // and at the strip's island, its end, when hidden.
    internal bool m_shownAtStart;

    protected override float current => m_translator == null ? 0 : m_shownAtStart ? 1 - m_translator.value : m_translator.value;

    protected override float DurationOf(float from, float to) => m_duration;

    protected override void Apply(float value)
    {
        if (m_translator != null)
        {
            m_translator.value = m_shownAtStart ? 1 - value : value;
            m_translator.Apply();
        }
        if (m_shade != null) m_shade.Alpha = value;
    }
}

/// <summary>The picture before the first island or the coming-soon one after the last: no island, only a place in the strip.</summary>
public sealed class TeaserMapFakeIsland : Component
{
    internal ScrollLayoutItem m_scrollItem = null!;
    internal AShowHideController? m_showUI;

    public ScrollLayoutItem scrollItem => m_scrollItem;
    public AShowHideController? showUI => m_showUI;
}

/// <summary>One unit the island unlocks, with the glow it gets when the rewards are presented.</summary>
public sealed class TeaserMapUnlockedUnit : Component
{
    internal AShowHideController? m_glow;
    internal Image m_unit = null!;
    internal RectTransform m_rectTransform = null!;

    public AShowHideController? glow => m_glow;
    public RectTransform rectTransform => m_rectTransform;

    public void Init(Gameplay.Blueprints.UnitType type)
    {
        m_unit.Sprite = SpriteLibrary.Get(type.ToString());
        m_glow?.HideNow();
    }
}

/// <summary>The dotted road from the previous island: it appears dot by dot, then takes the conquered colour.</summary>
public sealed class RoadToPreviousIsland : Component
{
    internal GameObject? m_firstRoad;
    internal GameObject? m_secondRoad;
    internal Image[] m_firstDots = [];
    internal Image[] m_secondDots = [];
    internal float m_appearDuration = 0.6f;
    internal float m_colorDuration = 0.5f;
    // The road's pictures are gold: open, they are dimmed; conquered, they shine in their own colour.
    internal Color m_openColor = new(0.62f, 0.62f, 0.66f);
    internal Color m_conqueredColor = Color.White;
    private Image[] m_dots = [];

    public bool isFirstRoad { get; private set; }

    /// <summary>Islands alternate their road: the first picture for an even index, the second for an odd one.</summary>
    public void Init(int index)
    {
        isFirstRoad = index % 2 == 0;
        m_firstRoad?.SetActive(isFirstRoad);
        m_secondRoad?.SetActive(!isFirstRoad);
        m_dots = isFirstRoad ? m_firstDots : m_secondDots;
    }

    private bool active => GameObject.ActiveInHierarchy;

    public async Task Show()
    {
        if (!active) return;
        SetAppear(0);
        SetColor(0);
        float time = 0;
        while (time < m_appearDuration)
        {
            await Engine.Loop.Awaitable.NextFrameAsync();
            if (GameObject.IsDestroyed) return;
            time += Engine.Loop.Time.DeltaTime;
            SetAppear(time / m_appearDuration);
        }
        SetAppear(1);
    }

    public async Task Colorize()
    {
        if (!active) return;
        SetColor(0);
        await IslandRenderer.Timed(m_colorDuration, AnimationCurve.EaseInOut(0, 0, 1, 1), t =>
        {
            if (!GameObject.IsDestroyed) SetColor(t);
        });
        if (!GameObject.IsDestroyed) SetColor(1);
    }

    public void ShowNow()
    {
        if (!active) return;
        SetAppear(1);
        SetColor(0);
    }

    public void ColorizeNow()
    {
        if (!active) return;
        SetAppear(1);
        SetColor(1);
    }

    private void SetAppear(float share)
    {
        for (int i = 0; i < m_dots.Length; i++)
        {
            float local = Math.Clamp(share * m_dots.Length - i, 0, 1);
            m_dots[i].Transform.LocalScale = new Vector2(local, local);
        }
    }

    private void SetColor(float t)
    {
        var color = Color.Lerp(m_openColor, m_conqueredColor, t);
        foreach (var dot in m_dots) dot.Color = color;
    }
}

/// <summary>The ground of an island's small picture, coloured from the island's style.</summary>
public sealed class TeaserMapIslandGround : Component
{
    internal VisualIslandsManager m_styles = VisualIslandsManager.shippedLooks;
    internal string m_styleId = "";
    internal ProceduralPolygon[] m_background = [];
    internal ProceduralPolygon[] m_surface = [];

    public string styleId
    {
        get => m_styleId;
        set
        {
            if (m_styleId == value) return;
            m_styleId = value;
            UpdateStyle();
        }
    }

    protected override void OnEnable() => UpdateStyle();

    /// <summary>The style's side colour under, its main colour on top; gray and white for a style that does not exist.</summary>
    public void UpdateStyle()
    {
        if (m_styles.GetStyle(m_styleId) is { } style) UpdateStyle(style.surface.sideColor, style.surface.mainColor);
        else UpdateStyle(new Color(0.5f, 0.5f, 0.5f), Color.White);
    }

    public void UpdateStyle(Color background, Color surface)
    {
        UpdateColor(m_background, background);
        UpdateColor(m_surface, surface);
    }

    /// <summary>Only the body's fill colour changes; its other settings stay.</summary>
    public static void UpdateColor(IEnumerable<ProceduralPolygon> polygons, Color color)
    {
        foreach (var polygon in polygons)
        {
            var body = polygon.GetBodySettings();
            body.color = color;
            polygon.SetBodySettings(body);
        }
    }
}

/// <summary>An island's small picture: its ground and, once conquered, one of its decorations.</summary>
public sealed class TeaserMapIsland : Component
{
    internal TeaserMapIslandGround? m_ground;
    internal Transform? m_conqueredDecorParent;
    internal string m_styleId = "Unknown";

    public string styleId => m_styleId;
    public TeaserMapIslandGround? ground => m_ground;

    public void Init(bool conquered) => ShowConqueredDecor(conquered);

    /// <summary>
    /// A conquered island shows one of its decorations, picked at random each time from the
    /// platform's numbers (which a repeatable run seeds); an island still to take shows none.
    /// </summary>
    public void ShowConqueredDecor(bool conquered)
    {
        if (m_conqueredDecorParent == null) return;
        var children = m_conqueredDecorParent.Children.ToList();
        int shown = conquered && children.Count > 0 ? Engine.Platform.UnseededRandom.Range(0, children.Count) : -1;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.SetActive(i == shown);
    }
}

/// <summary>The island pictures by style: among the templates of a style, the island's index picks one in turn.</summary>
public sealed class TeaserMapIslandsStorage
{
    private readonly IReadOnlyList<(string styleId, Func<Transform, TeaserMapIsland> create)> m_islands;
    private Dictionary<string, List<Func<Transform, TeaserMapIsland>>>? m_cache;

    public TeaserMapIslandsStorage(IReadOnlyList<(string styleId, Func<Transform, TeaserMapIsland> create)> islands) => m_islands = islands;

    public Func<Transform, TeaserMapIsland>? GetIsland(int index, string? styleId)
    {
        if (string.IsNullOrEmpty(styleId)) return null;
        m_cache ??= m_islands.GroupBy(i => i.styleId, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Select(i => i.create).ToList(), StringComparer.Ordinal);
        if (!m_cache.TryGetValue(styleId, out var list) || list.Count == 0) return null;
        return list[((index % list.Count) + list.Count) % list.Count];
    }
}
