using Engine.Animation;
using Game.IslandsMap.Areas;
using Game.IslandsMap.Decor;
using Game.Battle.Modes;
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Shapes;
using UIComponents;
using VLocalizationSystem;

namespace Game.IslandsMap.Map;

/// <summary>The colours an island is dressed in: its sea, its ground, its three kinds of land, borders and roads.</summary>
public sealed record IslandStyle(string id, IslandStyle.Sea sea, IslandStyle.Surface surface)
{
    private readonly Func<DecorStorage>? m_makeDecor;
    private DecorStorage? m_decor;

    /// <summary>A style whose decor is made at first use, once the sprites it names are loaded.</summary>
    public IslandStyle(string id, Sea sea, Surface surface, Func<DecorStorage> decor) : this(id, sea, surface) => m_makeDecor = decor;

    /// <summary>The trees, rocks and bushes the style dresses its islands with (none without a decor of its own).</summary>
    public DecorStorage decor => m_decor ??= m_makeDecor?.Invoke() ?? new DecorStorage();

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
/// The styles and presets the islands name, found by id, and the caches of the computed territories
/// and decor, which outlive one visit to the map so that the territories after a win fade in over the
/// ones the player saw before it.
/// </summary>
public sealed class VisualIslandsManager : Game.App.Managers.DependentManager, IAreaCacheHolder, IDecorCacheHolder
{
    /// <summary>The island's rectangle in the castles' space: preset, territories, decor grid and castles share it.</summary>
    public static readonly Vector2 IslandSize = new(720, 860);
    /// <summary>The decor grid's spacing in the island's space: a fifth of a castle, so footprints round to little.</summary>
    public const float DecorCellSize = 20f;
    private const float DecorHeadroom = 60f;
    private static readonly Color Ink = ScreenKit.Hex(0x2B2135);
    private readonly Dictionary<string, IslandStyle> m_styles;
    private readonly Dictionary<string, IslandPresetData> m_presets;
    private readonly Dictionary<string, Shape> m_masks = new();
    private readonly Dictionary<string, DecorGrid> m_grids = new();

    public AreaCache areaCache { get; set; }
    public DecorCache decorCache { get; set; }

    /// <summary>The meadow's trees, rocks and bushes, the decor of the first look and of the showcases.</summary>
    public static DecorStorage StandardDecor() => Decor((8, 11), (4, 6), (9, 12));

    /// <summary>The trees, rocks and bushes by their sprites, so many of each, with a plain size where a sprite is not loaded.</summary>
    private static DecorStorage Decor((int min, int max) trees, (int min, int max) rocks, (int min, int max) bushes)
    {
        DecorStorage.SpriteStorage Of(string name, float scale, float weight) =>
            SpriteLibrary.TryGet(name, out var sprite)
                ? DecorStorage.SpriteStorage.From(sprite, scale: scale, weight: weight)
                : new DecorStorage.SpriteStorage { name = name, pixelSize = new Vector2(60, 60), pixelPivot = new Vector2(30, 9), scale = scale, weight = weight };
        return new DecorStorage
        {
            groups =
            [
                new DecorStorage.DecorGroup { name = "Trees", minCount = trees.min, maxCount = trees.max, sprites = [Of("DecorTree", 0.6f, 2), Of("DecorTree", 0.5f, 1)] },
                new DecorStorage.DecorGroup { name = "Rocks", minCount = rocks.min, maxCount = rocks.max, sprites = [Of("DecorRock", 0.55f, 1)] },
                new DecorStorage.DecorGroup { name = "Bushes", minCount = bushes.min, maxCount = bushes.max, sprites = [Of("DecorBush", 0.5f, 1)] },
            ],
        };
    }

    public void ClearCaches()
    {
        areaCache = default;
        decorCache = default;
    }

    // A new game starts its islands over: what was drawn for the old progress is not shown again.
    protected override void OnInitialize() => m_eventsToken.Add<Game.App.Profile.ProfileResetted>(_ => ClearCaches());

    protected override void OnClearManager() => ClearCaches();

    /// <summary>Where territories may lie: the preset's surface, drawn a little inside its ink edge.</summary>
    public Shape GetSurfaceMask(IslandPresetData preset)
    {
        if (!m_masks.TryGetValue(preset.id, out var mask))
            m_masks[preset.id] = mask = Shape.CreateFromVertices(preset.surface, true).Outlined(-6f, Clipper2Lib.JoinType.Round);
        return mask;
    }

    /// <summary>The decor grid of a preset, baked at first use over the island's rectangle and kept clear of its edge.</summary>
    public DecorGrid GetDecorGrid(IslandPresetData preset)
    {
        if (m_grids.TryGetValue(preset.id, out var grid)) return grid;
        var inner = GetSurfaceMask(preset).Outlined(-18f, Clipper2Lib.JoinType.Round);
        var rect = Rect.MinMaxRect(-IslandSize / 2, IslandSize / 2);
        grid = DecorGrid.Bake(inner, rect, DecorCellSize);
        // A tree stands up from its foot: a foot near the top edge would lift it over the shore and the sea.
        var headroom = DecorGrid.Bake(inner.Transformed(Matrix4x4.CreateTranslation(0, -DecorHeadroom, 0)), rect, DecorCellSize);
        for (int i = 0; i < grid.m_flags.Length; i++) grid.m_flags[i] &= headroom.m_flags[i];
        m_grids[preset.id] = grid;
        return grid;
    }

    public static TerritoryStyle TerritoriesOf(IslandStyle.Surface surface)
    {
        static AreaColors Of(IslandStyle.Area area) => new(area.top, area.bottom);
        var texture = surface.texturing.sprite != null && SpriteLibrary.TryGet(surface.texturing.sprite, out var sprite) ? sprite : null;
        return new TerritoryStyle(Of(surface.playerArea), Of(surface.nearOpponentArea), Of(surface.farOpponentArea),
            surface.texturing.scale, surface.texturing.force, texture);
    }

    public static LineStyle LineOf(IslandStyle.Border border) =>
        new(border.color, border.size, border.antialiasing, border.sprite != null && SpriteLibrary.TryGet(border.sprite, out var sprite) ? sprite : null);

    public static LineStyle LineOf(IslandStyle.Road road) => new(road.color, road.size, road.antialiasing);

    /// <summary>The shipped looks alone, for pictures that read a style's colours and keep nothing (the strip's small islands).</summary>
    public static VisualIslandsManager shippedLooks { get; } = new();

    /// <summary>The shipped styles and presets, as the game's manager holds them.</summary>
    public VisualIslandsManager() : this(ShippedStyles(), ShippedPresets())
    {
    }

    public VisualIslandsManager(IEnumerable<IslandStyle> styles, IEnumerable<IslandPresetData> presets)
    {
        m_styles = styles.ToDictionary(s => s.id);
        m_presets = presets.ToDictionary(p => p.id);
    }

    public IslandStyle? GetStyle(string? id) => id == null ? null : m_styles.GetValueOrDefault(id);
    public IslandPresetData? GetPreset(string? id) => id == null ? null : m_presets.GetValueOrDefault(id);
    public IReadOnlyCollection<string> styleIds => m_styles.Keys;
    public IReadOnlyCollection<string> presetIds => m_presets.Keys;

    private static Color C(int rgb) => ScreenKit.Hex(rgb);

    /// <summary>A territory colour, a shade deeper towards the bottom of the island.</summary>
    private static IslandStyle.Area Area(int rgb) => new(C(rgb), Color.Lerp(C(rgb), Ink, 0.18f));

    /// <summary>
    /// An island's look. Each frontier is drawn in the shade of the land it closes: the player's in the
    /// shade of the player's colour, the far land's in the shade of the far colour.
    /// </summary>
    private static IslandStyle Style(string id, int seaTop, int seaBottom, int side, int main, int player, int near, int far, int playerShade, int farShade,
        Func<DecorStorage> decor)
    {
        var sea = new IslandStyle.Sea(C(seaTop), C(seaBottom), C(0x7FDCEB).WithAlpha(0.25f), C(0x2FA6D6).WithAlpha(0.2f));
        var surface = new IslandStyle.Surface(C(side), C(main), new IslandStyle.Texturing(null, Vector2.One, 0),
            Area(player), Area(near), Area(far),
            new IslandStyle.Border(null, C(playerShade), new Vector2(40, 6), 1.5f), new IslandStyle.Border(null, C(farShade), new Vector2(40, 5), 1.5f),
            new IslandStyle.Road(C(0xF3D58E), new Vector2(40, 14), 2f));
        return new IslandStyle(id, sea, surface, decor);
    }

    /// <summary>Meadow, autumn and dusk islands, each with its own water; islands beyond them repeat the round.</summary>
    private static IEnumerable<IslandStyle> ShippedStyles()
    {
        var looks = new[]
        {
            (0x7FDCEB, 0x1F78B0, 0xCFA55E, 0xF3D58E, 0x7FCB4A, 0xFFCB3D, 0xD3D8DE, 0x4F9A34, 0x727D8C),
            (0x9FF0DC, 0x2A5BB0, 0xB8733A, 0xE0A866, 0x7FCB4A, 0xE8473F, 0xD9B977, 0x4F9A34, 0x8A4F26),
            (0x7FDCEB, 0x6B3AA6, 0x727D8C, 0xA3ACB8, 0x9FF0DC, 0xFFCB3D, 0xD3D8DE, 0x4FBFA8, 0x727D8C),
        };
        // The meadow is wooded, the autumn cliffs bare and rocky, the dusk stone grown over with bushes.
        var decors = new Func<DecorStorage>[]
        {
            StandardDecor,
            () => Decor((5, 7), (7, 9), (6, 8)),
            () => Decor((4, 6), (6, 8), (10, 13)),
        };
        for (int i = 0; i < 9; i++)
        {
            var l = looks[i % looks.Length];
            yield return Style("Style" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), l.Item1, l.Item2, l.Item3, l.Item4, l.Item5, l.Item6, l.Item7, l.Item8, l.Item9,
                decors[i % decors.Length]);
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
    private static readonly Color Ink = ScreenKit.Hex(0x2B2135);
    internal string m_id = "";
    internal ShapeUI? m_border;
    internal ShapeUI? m_surfaceUI;
    internal ShapeUI? m_outline;
    internal readonly List<AdditionalIsland> m_additionalIslands = new();
    internal Material m_material = s_surfaceMaterial;

    /// <summary>The shader of an island's ground: its colour with the style's surface texture laid over it.</summary>
    public const string SurfaceShader = "Islands/Surface";
    public const string TextureScaleProperty = "_TextureScale";
    public const string TextureForceProperty = "_TextureForce";
    private static readonly Material s_surfaceMaterial = new(SurfaceShader) { Name = "IslandSurface" };

    public string id => m_id;
    /// <summary>The material the preset's ground starts from, shared by every preset.</summary>
    public Material material => m_material;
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

    /// <summary>
    /// Dresses the outline in a style's surface. The ground's texturing goes on a copy of the preset's
    /// material, so islands that share a preset or a material never change each other's look.
    /// </summary>
    public void Init(IslandStyle.Surface surface)
    {
        foreach (var islet in m_additionalIslands) islet.SetColor(surface.sideColor, surface.mainColor);
        if (m_border != null) m_border.color = surface.sideColor;
        if (m_surfaceUI == null) return;
        m_surfaceUI.color = surface.mainColor;
        var texturing = surface.texturing;
        m_surfaceUI.sprite = texturing.sprite != null && SpriteLibrary.TryGet(texturing.sprite, out var sprite) ? sprite : null;
        var material = new Material(m_material);
        material.SetVector(TextureScaleProperty, new Vector4(texturing.scale.X, texturing.scale.Y, 0, 0));
        material.SetFloat(TextureForceProperty, texturing.force);
        m_surfaceUI.Material = material;
    }
}

/// <summary>
/// Draws one island: its preset, the territories over its surface in the colour of their kind with
/// their frontiers, the roads from the player's land, the seeded decor, and the fades of its
/// appearance and of the territories changing hands after a win.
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
    internal VisualIslandsManager? m_visual;
    private IslandPreset? m_preset;
    private IslandStyle? m_style;
    private AreasController? m_areas;
    private AreasPaths? m_paths;
    private DecorPlacer? m_decor;
    private DecorGrid? m_decorGrid;

    public IslandPreset? islandPreset => m_preset;
    public float alpha => m_canvasGroup?.Alpha ?? 1f;
    public bool hasPreviousAreas => m_areas?.hasPreviousArea ?? false;
    public AreasController? areas => m_areas;
    public AreasPaths? paths => m_paths;
    /// <summary>Where the island's decor goes: the placer over the territories and the preset's grid (none without a preset).</summary>
    public DecorPlacer? decor => m_decor;
    public DecorGrid? decorGrid => m_decorGrid;
    /// <summary>The styles, presets and caches: the islands manager's, unless one is given.</summary>
    public VisualIslandsManager visual => m_visual ??= new Game.App.Managers.LazyManagers().islands.visual;

    public void Init(Island island)
    {
        Awaitable.PiecesAtOnce(InitPieces(island));
    }

    /// <summary>The preset, then the territories a frame later; faded out from the start, so neither shows before the island appears.</summary>
    internal IEnumerable<bool> InitPieces(Island island)
    {
        var visual = this.visual;
        m_style = visual.GetStyle(island.styleId);
        var data = visual.GetPreset(island.presetId);
        if (m_canvasGroup != null) m_canvasGroup.Alpha = 0;
        if (data != null && m_presetParent != null)
        {
            m_preset = IslandPreset.Create(data, m_presetParent.Transform);
            if (m_style != null) m_preset.Init(m_style.surface);
        }
        if (data == null || m_style == null) yield break;
        yield return true;
        DrawAreas(island, data, m_style);
    }

    /// <summary>
    /// The territories, roads and decor share the castles' space: origin at the island's centre, the
    /// preset's surface as the mask and the decor grid baked over the same rectangle.
    /// </summary>
    private void DrawAreas(Island island, IslandPresetData data, IslandStyle style)
    {
        if (m_areasParent == null) return;
        var surface = style.surface;
        var road = VisualIslandsManager.LineOf(surface.road);
        m_areas = AreasController.Create(m_areasParent.Transform);
        var look = new IslandAreasLook(VisualIslandsManager.TerritoriesOf(surface), VisualIslandsManager.LineOf(surface.nearBorder),
            VisualIslandsManager.LineOf(surface.farBorder), road, visual.GetSurfaceMask(data));
        // A win the player has not seen yet, with no territories cached from before it (the game was
        // started again since), still fades in: the territories before it are built first.
        var nodes = island.topology.validNodes.ToList();
        if (visual.areaCache.key.IsDifferentIsland(new AreaCache.Key(island)) && nodes.Any(n => PreviousType(n) != n.type))
            m_areas.Init(island.id, nodes.Select(n => new TopologyNode(n.id, n.position, PreviousType(n))).ToList(), island.decorSeed, look, visual);
        m_areas.Init(island, look, visual);

        var pathsRect = UIObjects.Create("Roads", m_areasParent.Transform);
        pathsRect.Stretch();
        m_paths = pathsRect.GameObject.AddComponent<AreasPaths>();
        m_paths.raycastTarget = false;
        m_paths.Init(island.topology, road);

        var decorRect = UIObjects.Create("Decor", m_areasParent.Transform);
        decorRect.Stretch();
        m_decor = decorRect.GameObject.AddComponent<DecorPlacer>();
        m_decor.decorParent = decorRect;
        m_decorGrid = visual.GetDecorGrid(data);
    }

    public void SetPreviousAreaTransition(float t) => m_areas?.SetPreviousAreaTransition(t);

    private static AreaType PreviousType(LiveTopology.INode node) => node.isPlayerRoot ? AreaType.Player : MapCastleOpponent.GetTemporaryState(node) switch
    {
        MapCastleOpponent.TemporaryState.FarToNear => AreaType.FarOpponent,
        MapCastleOpponent.TemporaryState.NearToPlayer => AreaType.NearOpponent,
        _ => node.type,
    };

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
    private IReadOnlyList<PlacedSprite> m_decorSprites = Array.Empty<PlacedSprite>();

    public Island? island => m_island;
    /// <summary>The island's decor as placed, drawing order.</summary>
    public IReadOnlyList<PlacedSprite> decorSprites => m_decorSprites;
    public IslandRenderer renderer => m_renderer;
    public MapCastleOpponentsController castles => m_castles;

    public void Init(Island island, ICastlesEventHandler? handler)
    {
        Awaitable.PiecesAtOnce(InitPieces(island, handler));
    }

    /// <summary>
    /// <see cref="Init"/> a piece a frame: the ground's preset, its territories, the castles, the decor.
    /// Each is a long piece of work the first time it runs, and all in one frame made the map's opening
    /// a long frame. Nothing shows meanwhile: the ground is faded out until it appears and the castles
    /// pop in later.
    /// </summary>
    public async Task InitOverFrames(Island island, ICastlesEventHandler? handler)
    {
        await Awaitable.PiecesOverFramesAsync(InitPieces(island, handler));
    }

    private IEnumerable<bool> InitPieces(Island island, ICastlesEventHandler? handler)
    {
        m_island = island;
        if (m_nameText != null) m_nameText.Text = Localization.GetText(new LocalizationKey(island.nameId));
        foreach (var piece in m_renderer.InitPieces(island)) yield return piece;
        yield return true;
        m_castles.Init(island, handler);
        yield return true;
        // The decor keeps off the ground the castles stand on, so it is placed once they stand.
        if (m_renderer.decor is { } decor && m_renderer.decorGrid is { } grid)
            m_decorSprites = decor.Init(island.id, island.decorSeed, grid, m_castles.GetWorldOccupiedPlaces(),
                m_renderer.visual.GetStyle(island.styleId)?.decor ?? new DecorStorage(), m_renderer.visual);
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
        // The fade covers the island's ground and name only: its castles pop in on their own, one by one.
        var ground = UIObjects.Create("Ground", root.Transform);
        ground.Stretch();
        var group = ground.GameObject.AddComponent<CanvasGroup>();
        var renderer = root.GameObject.AddComponent<IslandRenderer>();
        renderer.m_canvasGroup = group;
        renderer.m_presetParent = UIObjects.Create("PresetParent", ground.Transform);
        renderer.m_presetParent.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 860));
        renderer.m_areasParent = UIObjects.Create("Areas", ground.Transform);
        renderer.m_areasParent.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, VisualIslandsManager.IslandSize);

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
        var plate = ScreenKit.Plate("IslandNamePlate", ground.Transform);
        plate.RaycastTarget = false;
        plate.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 440), new Vector2(360, 70));
        controller.m_nameText = ScreenKit.Label("IslandName", plate.Transform, 34, TextAnchorUI.MiddleCenter, ScreenKit.Ink, bold: true);
        controller.m_nameText.RectTransform.Stretch(16, 4, 16, 4);
        return controller;
    }
}
