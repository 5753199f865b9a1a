/*
 * Builds a developer scene that draws one island: its outline, the territories with their borders,
 * the roads and the decor. Build creates the canvas, the sea camera and the component; Update then
 * waits for the managers and calls BuildScreen once. WinBattle conquers one opponent, initialises
 * the areas and roads again from the changed island and sets m_fade to zero, and Update carries
 * that value to the areas controller frame by frame. The decor is placed in BuildScreen and left
 * alone after a win. The component passes itself to the areas and the decor as their cache holder.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.App.Managers;
using Game.IslandsMap.Decor;
using Game.IslandsMap.Map;
using Shapes;
using UIComponents;
using static Currencies.UI.EconomyWidgets;

namespace Game.IslandsMap.Areas;

/// <summary>
/// The current island's territories on one developer screen: the player's land, the opponents in
/// reach and the ones further away, their frontiers, the roads from the player's land and the
/// seeded decor. "Win a battle" beats the next opponent in reach and cross-fades to the new
/// territories, as the map does after a win.
/// </summary>
public sealed class IslandAreasShowcase : Component, IAreaCacheHolder, IDecorCacheHolder
{
    public const string SceneName = "IslandAreasShowcase";
    private const float FadeSeconds = 1.2f;
    private static readonly Vector2 s_islandSize = new(660, 700);

    public static readonly TerritoryStyle Territories = new(
        new AreaColors(Hex(0x7FCB4A), Hex(0x4F9A34)),
        new AreaColors(Hex(0xFFCB3D), Hex(0xE38B1C)),
        new AreaColors(Hex(0xD3D8DE), Hex(0xA3ACB8)),
        Vector2.One, 0f);
    public static readonly LineStyle NearBorder = new(Hex(0x4F9A34), new Vector2(40, 6), 1.5f);
    public static readonly LineStyle FarBorder = new(Hex(0x727D8C), new Vector2(40, 5), 1.5f);
    public static readonly LineStyle Road = new(Hex(0xF3D58E), new Vector2(40, 14), 2f);

    private readonly LazyManagers m_managers = new();
    private RectTransform m_root = null!;
    private RectTransform m_island = null!;
    private AreasController m_areas = null!;
    private AreasPaths m_paths = null!;
    private DecorPlacer m_decor = null!;
    private TextLabel m_caption = null!;
    private bool m_built;
    /// <summary>
    /// Linear fade progress from 0 to 1; a negative value means no fade is running, so Update skips
    /// the transition.
    /// </summary>
    private float m_fade = -1f;

    public AreaCache areaCache { get; set; }
    public DecorCache decorCache { get; set; }
    public bool ready => m_built;
    public AreasController areas => m_areas;

    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    /// <summary>
    /// m_root is assigned after AddComponent has returned, so code that needs it has to run from
    /// Update or later, as BuildScreen does.
    /// </summary>
    public static IslandAreasShowcase Build()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new GameObject("Canvas") { Layer = 5 };
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        var showcase = canvasObject.AddComponent<IslandAreasShowcase>();
        showcase.m_root = canvasObject.RectTransform();
        var cameraObject = new GameObject("SeaCamera");
        cameraObject.Transform.LocalZ = -10;
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Hex(0x2FA6D6);
        // Clears the bit of layer 5, the layer given to the canvas object above, so this camera
        // leaves that layer out.
        camera.CullingMask = ~(1 << 5);
        camera.Depth = 5f;
        var sea = Box("Sea", showcase.m_root.Transform, Color.White);
        sea.RectTransform.Stretch();
        var gradient = sea.GameObject.AddComponent<GradientEffect>();
        gradient.From = Hex(0x1F78B0);
        gradient.To = Hex(0x7FDCEB);
        return showcase;
    }

    /// <summary>A rounded island outline with a seeded wobble, standing in for a preset's surface.</summary>
    public static Shape SurfaceOutline(Vector2 size, int seed)
    {
        var random = new Random(seed);
        var points = new List<Vector2>();
        const int count = 48;
        // The two phases are the first two draws from the seeded generator, so equal size and seed
        // give an equal outline. WinBattle relies on this to rebuild the mask that BuildScreen
        // made.
        var phases = new[] { random.NextDouble() * 6.28, random.NextDouble() * 6.28 };
        for (int i = 0; i < count; i++)
        {
            double angle = i * Math.PI * 2 / count;
            // The whole multiples 3 and 5 make the wobble meet itself after a full turn, so the
            // closed shape has no step. The factor stays between 0.92 and 1.08: with a width of
            // 640, the point at angle 0 lies between 294.4 and 345.6 from the centre.
            double wobble = 1 + 0.05 * Math.Sin(angle * 3 + phases[0]) + 0.03 * Math.Sin(angle * 5 + phases[1]);
            points.Add(new Vector2((float)(Math.Cos(angle) * size.X * 0.5 * wobble), (float)(Math.Sin(angle) * size.Y * 0.5 * wobble)));
        }
        return Shape.CreateFromVertices(points, true);
    }

    protected override void Update()
    {
        if (!m_built && m_managers.dependencies.isReady)
        {
            // Set before the build, so BuildScreen is attempted once even if it throws.
            m_built = true;
            BuildScreen();
        }
        if (m_fade >= 0f)
        {
            // A frame of 0.06 seconds adds 0.05. The value is clamped to 1 and eased, so 0.25
            // becomes 0.15625, and the last call passes exactly 1 before the fade is switched off.
            m_fade += Engine.Loop.Time.DeltaTime / FadeSeconds;
            float t = Math.Min(m_fade, 1f);
            m_areas.SetPreviousAreaTransition(t * t * (3 - 2 * t));
            if (m_fade >= 1f) m_fade = -1f;
        }
    }

    private void BuildScreen()
    {
        var title = Label("Title", m_root.Transform, 44, TextAnchorUI.MiddleLeft, Cream, bold: true);
        title.Text = "Island areas";
        Place(title.RectTransform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(32, -20), new Vector2(600, 60));
        m_caption = Label("Caption", m_root.Transform, 26, TextAnchorUI.MiddleLeft, Cream, bold: true);
        Place(m_caption.RectTransform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(32, -80), new Vector2(660, 40));

        m_island = UIObjects.Create("Island", m_root.Transform);
        Place(m_island, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 20), s_islandSize);
        // May be null. The outline then uses seed 1, and the title and button still appear, but
        // the method returns before the areas, roads, decor and caption get any data.
        var island = m_managers.islands.islands.currentOrLast;
        int seed = island?.decorSeed ?? 1;
        var outline = SurfaceOutline(s_islandSize - new Vector2(20, 20), seed);
        AddShape("Side", outline.Transformed(Matrix4x4.CreateTranslation(0, -22, 0)), Hex(0xCFA55E));
        AddShape("Surface", outline, Hex(0xF3D58E));

        m_areas = AreasController.Create(m_island.Transform);
        var pathsRect = UIObjects.Create("Roads", m_island.Transform);
        pathsRect.Stretch();
        m_paths = pathsRect.GameObject.AddComponent<AreasPaths>();
        m_paths.raycastTarget = false;
        var decorRect = UIObjects.Create("Decor", m_island.Transform);
        decorRect.Stretch();
        m_decor = decorRect.GameObject.AddComponent<DecorPlacer>();
        m_decor.decorParent = decorRect;

        WoodenButton("WinBattle", m_root.Transform, "Win a battle", WoodenButtonFillKey.Green, WoodenButtonSizeKey.Medium, 2,
            WinBattle, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 60));

        if (island == null) return;
        // The negative offset shrinks the outline by 6, which keeps territories off the island's
        // rim. The decor grid shrinks this mask by another 18, so decor keeps about 24 from the
        // edge.
        var mask = outline.Outlined(-6f, Clipper2Lib.JoinType.Round);
        var look = new IslandAreasLook(Territories, NearBorder, FarBorder, Road, mask);
        m_areas.Init(island, look, this);
        m_paths.Init(island.topology, Road);
        var grid = DecorGrid.Bake(mask.Outlined(-18f, Clipper2Lib.JoinType.Round), Rect.MinMaxRect(-s_islandSize / 2, s_islandSize / 2), 20f);
        // No castles stand here, but the decor keeps off the ground a map castle would take on each node.
        var castles = island.topology.validNodes.Select(n => WorldRect(decorRect, new Rect(n.position + MapCastleTemplates.OccupiedPlace.Min, MapCastleTemplates.OccupiedPlace.Size))).ToList();
        m_decor.Init(island.id, island.decorSeed, grid, castles, VisualIslandsManager.StandardDecor(), this);
        Caption(island);
    }

    private static Rect WorldRect(RectTransform space, Rect local)
    {
        // Transforms two opposite corners and takes their difference as the size, which gives the
        // right rectangle as long as the space is not rotated.
        var min = space.Transform.TransformPoint(local.Min);
        return new Rect(min, space.Transform.TransformPoint(local.Max) - min);
    }

    private void AddShape(string name, Shape shape, Color color)
    {
        var rect = UIObjects.Create(name, m_island.Transform);
        rect.Stretch();
        var storage = rect.GameObject.AddComponent<ShapeStorage>();
        storage.localShape = shape;
        var ui = rect.GameObject.AddComponent<ShapeUI>();
        ui.storage = storage;
        ui.color = color;
        ui.antialiasingWidth = 1.5f;
        ui.raycastTarget = false;
        ui.ShapeUpdated();
    }

    private void Caption(Island island) =>
        m_caption.Text = $"Island {island.humanReadableIndex}: {island.winsCount} of {island.opponentsCount} opponents beaten";

    /// <summary>Beats the next opponent in reach and fades the new territories in over the old ones.</summary>
    public void WinBattle()
    {
        // Takes the current island, while BuildScreen also accepts the last one. Without a current
        // island, or without a near opponent among the valid nodes, the press changes nothing.
        var island = m_managers.islands.islands.current;
        var next = island?.topology.validNodes.FirstOrDefault(n => n.type == AreaType.NearOpponent)?.opponent;
        if (island == null || next == null) return;
        next.Сonquer();
        // The mask repeats BuildScreen's size, seed and inset. Change them in both places, or the
        // territories will shift against the drawn surface after a win.
        var look = new IslandAreasLook(Territories, NearBorder, FarBorder, Road,
            SurfaceOutline(s_islandSize - new Vector2(20, 20), island.decorSeed).Outlined(-6f, Clipper2Lib.JoinType.Round));
        m_areas.Init(island, look, this);
        m_paths.Init(island.topology, Road);
        // Starts the new transition at zero straight after Init, so the new territories do not
        // flash up before Update's next step. A win during a running fade starts again from here.
        m_areas.SetPreviousAreaTransition(0f);
        m_fade = 0f;
        Caption(island);
    }
}
