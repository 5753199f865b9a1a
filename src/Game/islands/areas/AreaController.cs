using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Shapes;
using Voronoi;

namespace Game.IslandsMap.Areas;

/// <summary>A valid topology node as the territories read it: id, position and kind, in id order.</summary>
public readonly record struct TopologyNode(int id, Vector2 position, AreaType type)
{
    public static List<TopologyNode> Of(LiveTopology topology) => topology.validNodes.Select(n => new TopologyNode(n.id, n.position, n.type)).ToList();
}

/// <summary>What the territories of an island are drawn with: its style's fill and line looks and its surface outline (the mask).</summary>
public sealed record IslandAreasLook(TerritoryStyle surface, LineStyle nearBorder, LineStyle farBorder, LineStyle road, Shape surfaceMask);

/// <summary>
/// One drawn state of an island's territories: every valid topology node becomes a Voronoi site,
/// the cells of one kind are joined, cut to the island and drawn with their frontier lines.
/// </summary>
public sealed class AreaController : Component
{
    private RectTransform m_rectTransform = null!;
    private CanvasGroup m_canvasGroup = null!;
    private AreaPolygons m_polygons = null!;
    private AreaBorders m_nearBorders = null!;
    private AreaBorders m_farBorders = null!;
    private string? m_islandId;
    private IReadOnlyList<TopologyNode>? m_topology;
    private readonly List<VoronoiSite> m_sites = new();

    public Vector2 rectMargin { get; set; } = new(40, 40);
    public float separatorOffset { get; set; } = 0.5f;
    public float pointsPerUnit { get; set; } = 0.08f;
    public float spherization { get; set; } = 6f;
    public float randomizationRadius { get; set; } = 0.35f;
    public int smoothSteps { get; set; } = 2;

    public float alpha { get => m_canvasGroup.Alpha; set => m_canvasGroup.Alpha = value; }
    public AreaPolygons polygons => m_polygons;
    public AreaBorders nearBorders => m_nearBorders;
    public AreaBorders farBorders => m_farBorders;
    public IReadOnlyList<VoronoiSite> sites => m_sites;

    /// <summary>An area stretched over <paramref name="parent"/>, with its fill under its two line graphics.</summary>
    public static AreaController Create(string name, Transform parent)
    {
        var rect = UIObjects.Create(name, parent);
        rect.Stretch();
        var area = rect.GameObject.AddComponent<AreaController>();
        area.m_rectTransform = rect;
        area.m_canvasGroup = rect.GameObject.AddComponent<CanvasGroup>();
        area.m_polygons = Graphic<AreaPolygons>("Polygons", rect);
        area.m_farBorders = Graphic<AreaBorders>("FarBorders", rect);
        area.m_nearBorders = Graphic<AreaBorders>("NearBorders", rect);
        return area;
    }

    private static T Graphic<T>(string name, RectTransform parent) where T : StreamGraphic, new()
    {
        var rect = UIObjects.Create(name, parent.Transform);
        rect.Stretch();
        var graphic = rect.GameObject.AddComponent<T>();
        graphic.raycastTarget = false;
        return graphic;
    }

    /// <summary>Full build for the island's current state.</summary>
    public void Init(Island island, IslandAreasLook look, Material polygonMaterial) =>
        Init(island.id, TopologyNode.Of(island.topology), island.decorSeed, look, polygonMaterial);

    public void Init(string islandId, IReadOnlyList<TopologyNode> topology, int seed, IslandAreasLook look, Material polygonMaterial)
    {
        m_islandId = islandId;
        m_topology = topology;
        m_polygons.Material = polygonMaterial;
        ApplyStyle(look);

        var r = m_rectTransform.Rect;
        var rect = Rect.MinMaxRect(r.XMin - rectMargin.X, r.YMin - rectMargin.Y, r.XMax + rectMargin.X, r.YMax + rectMargin.Y);
        var nodes = NodesWithSeparators(topology, rect, separatorOffset);

        m_sites.Clear();
        for (int i = 0; i < nodes.Count; i++) m_sites.Add(new VoronoiSite(nodes[i].position.X, nodes[i].position.Y, i));
        var edges = VoronoiBuilder.Run(m_sites, rect.XMin, rect.YMin, rect.XMax, rect.YMax);
        SideEdgesGenerator.AddSideEdges(m_sites, edges, rect);

        var points = new AdditionalPointsGenerator();
        points.GeneratePoints(nodes, edges, pointsPerUnit, spherization, randomizationRadius, smoothSteps, new Random(seed));

        var shapes = new ShapesGenerator();
        shapes.Generate(look.surfaceMask, nodes, m_sites, points);
        m_polygons.Clear();
        foreach (var kind in new[] { AreaType.Player, AreaType.NearOpponent, AreaType.FarOpponent })
            m_polygons.SetShape(kind, shapes.GetShape(kind));
        m_nearBorders.AddBorders(shapes.GetLines(AreaType.Player));
        m_farBorders.AddBorders(shapes.GetLines(AreaType.FarOpponent));
        m_nearBorders.Build();
        m_farBorders.Build();
        m_polygons.Build();
    }

    /// <summary>Rebuild from a cache: the streams are taken as they are, with no geometry work.</summary>
    public void Init(IslandAreasLook look, AreaCache cache, Material polygonMaterial)
    {
        m_polygons.Material = polygonMaterial;
        ApplyStyle(look);
        m_farBorders.BuildFromCache(cache.farBorders.vertices, cache.farBorders.triangles);
        m_nearBorders.BuildFromCache(cache.nearBorders.vertices, cache.nearBorders.triangles);
        m_polygons.BuildFromCache(cache.polygons.vertices, cache.polygons.triangles);
    }

    public void Clear()
    {
        m_polygons.Clear();
        m_nearBorders.Clear();
        m_farBorders.Clear();
    }

    public AreaCache GetCacheCopy() => new(
        m_islandId != null && m_topology != null ? new AreaCache.Key(m_islandId, m_topology) : AreaCache.Key.Invalid,
        m_polygons.GetCacheCopy(), m_nearBorders.GetCacheCopy(), m_farBorders.GetCacheCopy());

    private void ApplyStyle(IslandAreasLook look)
    {
        m_polygons.SetStyle(look.surface);
        m_nearBorders.SetStyle(look.nearBorder);
        m_farBorders.SetStyle(look.farBorder);
    }

    /// <summary>
    /// The valid nodes in id order, then one near node between every player node and far node whose
    /// cells touch, <paramref name="separatorOffset"/> of the way from the far node to the player's:
    /// the player's land never borders far land directly.
    /// </summary>
    public static List<Node> NodesWithSeparators(IReadOnlyList<TopologyNode> topology, Rect rect, float separatorOffset) =>
        NodesWithSeparators(topology.Select(n => new Node(n.position, n.type)).ToList(), rect, separatorOffset);

    public static List<Node> NodesWithSeparators(IReadOnlyList<Node> nodes, Rect rect, float separatorOffset)
    {
        var sites = new List<VoronoiSite>(nodes.Count);
        for (int i = 0; i < nodes.Count; i++) sites.Add(new VoronoiSite(nodes[i].position.X, nodes[i].position.Y, i));
        var edges = VoronoiBuilder.Run(sites, rect.XMin, rect.YMin, rect.XMax, rect.YMax);
        var pairs = new HashSet<(int, int)>();
        foreach (var edge in edges)
            if (edge.Left != null && edge.Right != null)
                pairs.Add((Math.Min(edge.Left.Index, edge.Right.Index), Math.Max(edge.Left.Index, edge.Right.Index)));

        var result = new List<Node>(nodes);
        foreach (var site in sites)
        {
            foreach (var neighbour in site.Neighbors)
            {
                var pair = (Math.Min(site.Index, neighbour.Index), Math.Max(site.Index, neighbour.Index));
                if (!pairs.Contains(pair)) continue;
                var a = nodes[site.Index].type;
                var b = nodes[neighbour.Index].type;
                bool siteIsPlayer = a == AreaType.Player && b == AreaType.FarOpponent;
                bool siteIsFar = a == AreaType.FarOpponent && b == AreaType.Player;
                if (!siteIsPlayer && !siteIsFar) continue;
                float t = siteIsPlayer ? 1f - separatorOffset : separatorOffset;
                result.Add(new Node(Vector2.Lerp(site, neighbour, t), AreaType.NearOpponent));
                pairs.Remove(pair);
            }
        }
        return result;
    }
}

/// <summary>
/// The territories of the island on the map: drawn from the cache when the island has not changed,
/// and after a win the old state under the new one, which the island's conquering animation fades in.
/// </summary>
public sealed class AreasController : Component
{
    private AreaController m_previousArea = null!;
    private AreaController m_currentArea = null!;
    private bool m_hasPreviousArea;

    public Material basePolygonMaterial { get; set; } = new(AreaPolygons.TerritoryShader) { Name = "AreaPolygons" };
    public bool hasPreviousArea => m_hasPreviousArea;
    public AreaController previousArea => m_previousArea;
    public AreaController currentArea => m_currentArea;

    /// <summary>Both area states stretched over <paramref name="parent"/>, the current one drawn over the previous one.</summary>
    public static AreasController Create(Transform parent)
    {
        var rect = UIObjects.Create("Areas", parent);
        rect.Stretch();
        var controller = rect.GameObject.AddComponent<AreasController>();
        controller.m_previousArea = AreaController.Create("PreviousArea", rect.Transform);
        controller.m_currentArea = AreaController.Create("CurrentArea", rect.Transform);
        return controller;
    }

    public void Init(Island island, IslandAreasLook look, IAreaCacheHolder holder) =>
        Init(island.id, TopologyNode.Of(island.topology), island.decorSeed, look, holder);

    public void Init(string islandId, IReadOnlyList<TopologyNode> topology, int seed, IslandAreasLook look, IAreaCacheHolder holder)
    {
        var material = new Material(basePolygonMaterial);
        var cache = holder.areaCache;
        var key = new AreaCache.Key(islandId, topology);
        if (key.IsDifferentStateOfSameIsland(cache.key))
        {
            m_previousArea.Init(look, cache, material);
            m_currentArea.alpha = 0f;
            m_hasPreviousArea = true;
        }
        else if (key.isValid && cache.key.isValid && key.islandId == cache.key.islandId)
        {
            m_currentArea.Init(look, cache, material);
            m_hasPreviousArea = false;
            return;
        }
        m_currentArea.Init(islandId, topology, seed, look, material);
        holder.areaCache = m_currentArea.GetCacheCopy();
    }

    public void SetPreviousAreaTransition(float value)
    {
        if (!m_hasPreviousArea) return;
        value = Math.Clamp(value, 0f, 1f);
        m_previousArea.alpha = 1f;
        m_currentArea.alpha = value;
        if (value >= 1f)
        {
            m_hasPreviousArea = false;
            m_previousArea.Clear();
        }
    }
}
