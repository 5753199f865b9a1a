using Engine.Animation;
using Game.Battle.Modes;
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Shapes;
using UIShowcases;
using VLocalizationSystem;

namespace Game.IslandsMap.Map;

/// <summary>The colours an island is dressed in: its sea, its ground, its three kinds of land, borders and roads.</summary>
public sealed record IslandStyle(string id, IslandStyle.Sea sea, IslandStyle.Surface surface)
{
    public sealed record Sea(Color topFillColor, Color bottomFillColor, Color topChessColor, Color bottomChessColor);
    public sealed record Texturing(string? sprite, Vector2 scale, float force);
    public sealed record Area(Color top, Color bottom);
    public sealed record Border(string? sprite, Color color, Vector2 size, float antialiasing);
    public sealed record Road(Color color, Vector2 size, float antialiasing);
    public sealed record Surface(Color sideColor, Color mainColor, Texturing texturing, Area playerArea, Area nearOpponentArea, Area farOpponentArea,
        Border nearBorder, Border farBorder, Road road)
    {
        public Area AreaOf(AreaType type) => type switch { AreaType.Player => playerArea, AreaType.NearOpponent => nearOpponentArea, _ => farOpponentArea };
    }
}

/// <summary>An island's outline: its top surface, the side under it, and the small islets around it, in castles-layer units.</summary>
public sealed record IslandPresetData(string id, IReadOnlyList<Vector2> surface, float sideDepth, IReadOnlyList<(Vector2 centre, float radius, int seed)> additionalIslands);

/// <summary>
/// The styles and presets the islands name, found by id. The caches of computed territories and decor
/// join this holder with the territory drawing.
/// </summary>
public sealed class VisualIslandsManager
{
    private static readonly Color Ink = ShowcaseScreen.Hex(0x2B2135);
    private readonly Dictionary<string, IslandStyle> m_styles;
    private readonly Dictionary<string, IslandPresetData> m_presets;

    public static VisualIslandsManager shipped { get; } = new(ShippedStyles(), ShippedPresets());

    public VisualIslandsManager(IEnumerable<IslandStyle> styles, IEnumerable<IslandPresetData> presets)
    {
        m_styles = styles.ToDictionary(s => s.id);
        m_presets = presets.ToDictionary(p => p.id);
    }

    public IslandStyle? GetStyle(string? id) => id == null ? null : m_styles.GetValueOrDefault(id);
    public IslandPresetData? GetPreset(string? id) => id == null ? null : m_presets.GetValueOrDefault(id);
    public IReadOnlyCollection<string> styleIds => m_styles.Keys;
    public IReadOnlyCollection<string> presetIds => m_presets.Keys;

    private static Color C(int rgb) => ShowcaseScreen.Hex(rgb);

    private static IslandStyle Style(string id, int seaTop, int seaBottom, int side, int main, int player, int near, int far)
    {
        var sea = new IslandStyle.Sea(C(seaTop), C(seaBottom), C(0x7FDCEB).WithAlpha(0.25f), C(0x2FA6D6).WithAlpha(0.2f));
        var surface = new IslandStyle.Surface(C(side), C(main), new IslandStyle.Texturing(null, Vector2.One, 0),
            new IslandStyle.Area(C(player), C(player)), new IslandStyle.Area(C(near), C(near)), new IslandStyle.Area(C(far), C(far)),
            new IslandStyle.Border(null, Ink, new Vector2(6, 6), 1), new IslandStyle.Border(null, Ink.WithAlpha(0.5f), new Vector2(4, 4), 1),
            new IslandStyle.Road(C(0xF3D58E), new Vector2(14, 14), 1));
        return new IslandStyle(id, sea, surface);
    }

    /// <summary>Meadow, autumn and dusk islands, each with its own water; islands beyond them repeat the round.</summary>
    private static IEnumerable<IslandStyle> ShippedStyles()
    {
        var looks = new[]
        {
            (0x7FDCEB, 0x1F78B0, 0xCFA55E, 0xF3D58E, 0x7FCB4A, 0xFFCB3D, 0xD3D8DE),
            (0x9FF0DC, 0x2A5BB0, 0xB8733A, 0xE0A866, 0x7FCB4A, 0xE8473F, 0xD9B977),
            (0x7FDCEB, 0x6B3AA6, 0x727D8C, 0xA3ACB8, 0x9FF0DC, 0xFFCB3D, 0xD3D8DE),
        };
        for (int i = 0; i < 9; i++)
        {
            var l = looks[i % looks.Length];
            yield return Style("Style" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), l.Item1, l.Item2, l.Item3, l.Item4, l.Item5, l.Item6, l.Item7);
        }
    }

    private static IEnumerable<IslandPresetData> ShippedPresets()
    {
        var shapes = new[]
        {
            (w: 310f, h: 370f, a: 0.06f, b: 0.04f, p: 0.3f),
            (w: 325f, h: 365f, a: 0.09f, b: 0.03f, p: 1.7f),
            (w: 300f, h: 380f, a: 0.05f, b: 0.07f, p: 2.9f),
        };
        for (int i = 0; i < 9; i++)
        {
            var s = shapes[i % shapes.Length];
            var islets = new List<(Vector2, float, int)>
            {
                (new Vector2(i % 2 == 0 ? -300 : 300, 300), 42, i),
                (new Vector2(i % 2 == 0 ? 290 : -290, -330), 30, i + 7),
            };
            yield return new IslandPresetData("Preset" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                Blob(Vector2.Zero, s.w, s.h, s.a, s.b, s.p, 72), 26, islets);
        }
    }

    /// <summary>A rounded outline with a slight wobble, counter-clockwise.</summary>
    public static List<Vector2> Blob(Vector2 centre, float halfWidth, float halfHeight, float wobble2, float wobble3, float phase, int points)
    {
        var list = new List<Vector2>(points);
        for (int i = 0; i < points; i++)
        {
            float t = i * MathF.Tau / points;
            float r = 1 + wobble2 * MathF.Sin(2 * t + phase) + wobble3 * MathF.Sin(3 * t + phase * 1.7f) + 0.02f * MathF.Sin(7 * t + phase);
            list.Add(centre + new Vector2(MathF.Cos(t) * halfWidth * r, MathF.Sin(t) * halfHeight * r));
        }
        return list;
    }
}

/// <summary>One drawn outline: a <see cref="ShapeUI"/> over the shape kept beside it.</summary>
internal static class FlatShape
{
    public static ShapeUI Create(string name, Transform parent, IReadOnlyCollection<Vector2> outline, Color color, Vector2 offset = default)
    {
        var rect = UIObjects.Create(name, parent);
        rect.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), offset, new Vector2(10, 10));
        var storage = rect.GameObject.AddComponent<ShapeStorage>();
        storage.localShape = Shape.CreateFromVertices(outline, true);
        var graphic = rect.GameObject.AddComponent<ShapeUI>();
        graphic.storage = storage;
        graphic.raycastTarget = false;
        graphic.antialiasingWidth = 1.5f;
        graphic.color = color;
        graphic.ShapeUpdated();
        return graphic;
    }
}

/// <summary>A small islet beside an island, in the island's side and ground colours.</summary>
public sealed class AdditionalIsland : Component
{
    internal ShapeUI? m_border;
    internal ShapeUI? m_surface;

    public void SetColor(Color border, Color surface)
    {
        if (m_border != null) m_border.color = border;
        if (m_surface != null) m_surface.color = surface;
    }
}

/// <summary>An island's outline made from its preset: the side in the style's side colour, the ground in its main colour.</summary>
public sealed class IslandPreset : Component
{
    private static readonly Color Ink = ShowcaseScreen.Hex(0x2B2135);
    internal string m_id = "";
    internal ShapeUI? m_border;
    internal ShapeUI? m_surfaceUI;
    internal ShapeUI? m_outline;
    internal readonly List<AdditionalIsland> m_additionalIslands = new();

    public string id => m_id;
    public ShapeUI? surfaceUI => m_surfaceUI;
    public ShapeUI? border => m_border;
    public IReadOnlyList<AdditionalIsland> additionalIslands => m_additionalIslands;

    public static IslandPreset Create(IslandPresetData data, Transform parent)
    {
        var root = UIObjects.Create("Preset " + data.id, parent);
        root.Stretch();
        var preset = root.GameObject.AddComponent<IslandPreset>();
        preset.m_id = data.id;
        foreach (var (centre, radius, seed) in data.additionalIslands)
        {
            var outline = VisualIslandsManager.Blob(centre, radius * 1.25f, radius, 0.08f, 0.05f, seed, 28);
            var isletObject = UIObjects.Create("Islet", root.Transform);
            isletObject.Stretch();
            var islet = isletObject.GameObject.AddComponent<AdditionalIsland>();
            FlatShape.Create("Outline", isletObject.Transform, Grow(outline, 4), Ink, new Vector2(0, -10));
            islet.m_border = FlatShape.Create("Border", isletObject.Transform, outline, Color.White, new Vector2(0, -10));
            FlatShape.Create("SurfaceOutline", isletObject.Transform, Grow(outline, 4), Ink);
            islet.m_surface = FlatShape.Create("Surface", isletObject.Transform, outline, Color.White);
            preset.m_additionalIslands.Add(islet);
        }
        // One ink line round the side and one round the ground, as every picture of the game has.
        FlatShape.Create("SideOutline", root.Transform, Grow(data.surface, 4), Ink, new Vector2(0, -data.sideDepth));
        preset.m_border = FlatShape.Create("Border", root.Transform, data.surface, Color.White, new Vector2(0, -data.sideDepth));
        preset.m_outline = FlatShape.Create("SurfaceOutline", root.Transform, Grow(data.surface, 4), Ink);
        preset.m_surfaceUI = FlatShape.Create("Surface", root.Transform, data.surface, Color.White);
        return preset;
    }

    private static List<Vector2> Grow(IReadOnlyList<Vector2> outline, float by)
    {
        var centre = outline.Aggregate(Vector2.Zero, (a, p) => a + p) / outline.Count;
        return outline.Select(p => p + Vector2.Normalize(p - centre) * by).ToList();
    }

    public void Init(IslandStyle.Surface surface)
    {
        foreach (var islet in m_additionalIslands) islet.SetColor(surface.sideColor, surface.mainColor);
        if (m_border != null) m_border.color = surface.sideColor;
        if (m_surfaceUI != null) m_surfaceUI.color = surface.mainColor;
    }
}

/// <summary>
/// Draws one island: its preset, flat land round every castle in the colour of its kind, the roads
/// between castles, and the fades of its appearance and of the land changing hands after a win.
/// </summary>
public sealed class IslandRenderer : Component
{
    internal CanvasGroup? m_canvasGroup;
    internal RectTransform? m_presetParent;
    internal RectTransform? m_areasParent;
    internal float m_appearanceAnimationDuration = 0.5f;
    internal float m_areasChangingAnimationDuration = 0.8f;
    internal AnimationCurve m_appearanceAnimationCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    internal AnimationCurve m_areasChangingAnimationCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    internal VisualIslandsManager m_visual = VisualIslandsManager.shipped;
    private Island? m_island;
    private IslandPreset? m_preset;
    private IslandStyle? m_style;
    private readonly List<(ShapeUI area, Color from, Color to)> m_areas = new();

    public IslandPreset? islandPreset => m_preset;
    public float alpha => m_canvasGroup?.Alpha ?? 1f;
    public bool hasPreviousAreas => m_areas.Any(a => a.from != a.to);

    public void Init(Island island)
    {
        m_island = island;
        m_style = m_visual.GetStyle(island.styleId);
        if (m_visual.GetPreset(island.presetId) is { } data && m_presetParent != null)
        {
            m_preset = IslandPreset.Create(data, m_presetParent.Transform);
            if (m_style != null) m_preset.Init(m_style.surface);
        }
        DrawAreas(island);
        if (m_canvasGroup != null) m_canvasGroup.Alpha = 0;
    }

    /// <summary>
    /// Flat land round each castle until the territories are drawn: the kind it had before the win
    /// that waits to be shown, fading to its kind now; then the roads over it.
    /// </summary>
    private void DrawAreas(Island island)
    {
        if (m_areasParent == null || m_style == null) return;
        var surface = m_style.surface;
        var nodes = island.topology.validNodes.ToList();
        foreach (var node in nodes.OrderByDescending(n => MapCastleOpponent.AreaToState(n.type) == 2 ? -1 : 0))
        {
            var before = node.isPlayerRoot ? AreaType.Player : PreviousType(node);
            var from = surface.AreaOf(before).top;
            var to = surface.AreaOf(node.type).top;
            var outline = VisualIslandsManager.Blob(node.position, 112, 96, 0.06f, 0.05f, node.id, 40);
            var area = FlatShape.Create("Area" + node.id.ToString(System.Globalization.CultureInfo.InvariantCulture), m_areasParent.Transform, outline, from);
            m_areas.Add((area, from, to));
        }
        foreach (var (a, b) in island.topology.validLinks) Road(a.position, b.position, surface.road);
    }

    private static AreaType PreviousType(LiveTopology.INode node) => MapCastleOpponent.GetTemporaryState(node) switch
    {
        MapCastleOpponent.TemporaryState.FarToNear => AreaType.FarOpponent,
        MapCastleOpponent.TemporaryState.NearToPlayer => AreaType.NearOpponent,
        _ => node.type,
    };

    private void Road(Vector2 a, Vector2 b, IslandStyle.Road road)
    {
        var d = b - a;
        float length = d.Length();
        if (length < 1) return;
        var n = new Vector2(-d.Y, d.X) / length * (road.size.X * 0.5f);
        var quad = new List<Vector2> { a - n, b - n, b + n, a + n };
        FlatShape.Create("Road", m_areasParent!.Transform, quad, road.color);
    }

    public void SetPreviousAreaTransition(float t)
    {
        foreach (var (area, from, to) in m_areas) area.color = Color.Lerp(from, to, Math.Clamp(t, 0, 1));
    }

    public async Task PlayAppearanceAnimations(bool immediately)
    {
        if (m_canvasGroup == null) return;
        if (immediately || m_appearanceAnimationDuration <= 0)
        {
            m_canvasGroup.Alpha = 1;
            return;
        }
        m_canvasGroup.Alpha = 0;
        await Timed(m_appearanceAnimationDuration, m_appearanceAnimationCurve, v => m_canvasGroup.Alpha = v);
        m_canvasGroup.Alpha = 1;
    }

    public async Task PlayConqueringAnimations()
    {
        if (!hasPreviousAreas) return;
        SetPreviousAreaTransition(0);
        await Timed(m_areasChangingAnimationDuration, m_areasChangingAnimationCurve, SetPreviousAreaTransition);
        SetPreviousAreaTransition(1);
    }

    /// <summary>Feeds the curve's value at the elapsed share of <paramref name="duration"/> each frame until it is over.</summary>
    internal static async Task Timed(float duration, AnimationCurve curve, Action<float> apply)
    {
        if (duration <= 0) return;
        float time = 0;
        while (time < duration)
        {
            await Awaitable.NextFrameAsync();
            time = Math.Clamp(time + Time.DeltaTime, 0, duration);
            apply(Math.Clamp(curve.Evaluate(time / duration), 0, 1));
        }
    }
}

/// <summary>One island on the map: its drawing, its castles and its name, and the animations that play over them.</summary>
public sealed class IslandController : Component
{
    internal IslandRenderer m_renderer = null!;
    internal MapCastleOpponentsController m_castles = null!;
    internal TextLabel? m_nameText;
    private Island? m_island;

    public Island? island => m_island;
    public IslandRenderer renderer => m_renderer;
    public MapCastleOpponentsController castles => m_castles;

    public void Init(Island island, ICastlesEventHandler? handler)
    {
        m_island = island;
        if (m_nameText != null) m_nameText.Text = Localization.GetText(new LocalizationKey(island.nameId));
        m_renderer.Init(island);
        m_castles.Init(island, handler);
    }

    public Vector2? GetCastleWorldPosition(IslandOpponent opponent) => m_castles.GetCastleWorldPosition(opponent);

    public Vector2 GetPlayerCastleWorldPosition() => m_castles.GetPlayerCastleWorldPosition();

    public async Task PlayAppearanceAnimations(bool immediately)
    {
        await m_castles.PlayAppearanceAnimations(immediately);
        await m_renderer.PlayAppearanceAnimations(immediately);
    }

    public Task PlayConqueringAnimations() => Task.WhenAll(m_castles.PlayConqueringAnimations(), m_renderer.PlayConqueringAnimations());

    public Task PlayFinalAnimations() => m_castles.PlayFinalAnimations();

    /// <summary>The island template: the preset and land under the castles, the bridge over them, the name plate at the top.</summary>
    public static IslandController Create(Transform parent)
    {
        var root = UIObjects.Create("Island", parent);
        root.Stretch();
        var group = root.GameObject.AddComponent<CanvasGroup>();
        var renderer = root.GameObject.AddComponent<IslandRenderer>();
        renderer.m_canvasGroup = group;
        renderer.m_presetParent = UIObjects.Create("PresetParent", root.Transform);
        renderer.m_presetParent.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 860));
        renderer.m_areasParent = UIObjects.Create("Areas", root.Transform);
        renderer.m_areasParent.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));

        var castlesParent = UIObjects.Create("Castles", root.Transform);
        castlesParent.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 860));
        var castles = castlesParent.GameObject.AddComponent<MapCastleOpponentsController>();
        castles.m_castlesParent = castlesParent;
        var bridgeArea = UIObjects.Create("CastlesTouchArea", root.Transform);
        bridgeArea.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 860));
        var touch = bridgeArea.GameObject.AddComponent<Image>();
        touch.Color = Color.Clear;
        castles.m_eventBridge = bridgeArea.GameObject.AddComponent<MapCastleEventBridge>();

        var controller = root.GameObject.AddComponent<IslandController>();
        controller.m_renderer = renderer;
        controller.m_castles = castles;
        var plate = ShowcaseScreen.Plate("IslandNamePlate", root.Transform);
        plate.RaycastTarget = false;
        plate.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 440), new Vector2(360, 70));
        controller.m_nameText = ShowcaseScreen.Label("IslandName", plate.Transform, 34, TextAnchorUI.MiddleCenter, ShowcaseScreen.Ink, bold: true);
        controller.m_nameText.RectTransform.Stretch(16, 4, 16, 4);
        return controller;
    }
}
