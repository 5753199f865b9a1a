using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Game.IslandsMap.Decor;

/// <summary>
/// Puts an island's decor on the map: from the cache when the island was decorated before, else a
/// seeded placement away from the castles, then one image per sprite under its parent.
/// </summary>
public sealed class DecorPlacer : Component
{
    private RectTransform m_decorParent = null!;
    private int m_seed;

    public RectTransform decorParent { get => m_decorParent; set => m_decorParent = value; }

    /// <summary>
    /// Places the decor of <paramref name="islandId"/> on the grid of the parent rectangle, away from
    /// the occupied rectangles (in world space, as the castles give them). Returns the placed sprites,
    /// drawing order.
    /// </summary>
    public IReadOnlyList<PlacedSprite> Init(string islandId, int decorSeed, DecorGrid grid, IEnumerable<Rect> worldOccupiedPlaces,
        DecorStorage storage, IDecorCacheHolder holder)
    {
        m_seed = decorSeed;
        var key = DecorCache.Key.Of(islandId);
        IReadOnlyList<PlacedSprite> sprites;
        if (holder.decorCache.key == key)
            sprites = holder.decorCache.sprites;
        else
        {
            sprites = Place(m_seed, grid, worldOccupiedPlaces.Select(ToGridSpace), storage);
            holder.decorCache = new DecorCache(key, sprites);
        }
        ClearChildren();
        AddSprites(sprites);
        return sprites;
    }

    public static List<PlacedSprite> Place(int seed, DecorGrid grid, IEnumerable<Rect> occupiedLocalPlaces, DecorStorage storage)
    {
        var generator = new DecorPlacementsGenerator(seed, grid.startPosition, grid.cellSize, grid.cellsCount, grid.flags);
        foreach (var rect in occupiedLocalPlaces) generator.AddRectObstacle(rect);
        return generator.AddDecor(new ProcessedDecorStorage(seed, storage, grid.cellSize));
    }

    /// <summary>A world rectangle in the grid's space: the parent rectangle's local space.</summary>
    public Rect ToGridSpace(Rect world)
    {
        var min = m_decorParent.Transform.InverseTransformPoint(world.Min);
        var max = m_decorParent.Transform.InverseTransformPoint(world.Max);
        return new Rect(min, max - min);
    }

    private void ClearChildren()
    {
        var children = m_decorParent.Transform.Children.ToList();
        foreach (var child in children) GameObject.Destroy(child.GameObject);
    }

    public void AddSprites(IReadOnlyList<PlacedSprite> sprites)
    {
        foreach (var sprite in sprites) AddSprite(sprite);
    }

    public void AddSprite(PlacedSprite placed)
    {
        var rect = UIObjects.Create("Decor" + placed.sprite.name, m_decorParent.Transform);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = placed.sprite.sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = placed.pivot;
        rect.AnchoredPosition = placed.position;
        rect.SizeDelta = placed.size;
        rect.Transform.LocalScale = placed.flipped ? new Vector2(-1, 1) : Vector2.One;
    }
}
