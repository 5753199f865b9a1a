using System.Numerics;
using Randomization;
using Engine.Rendering;

namespace Game.IslandsMap.Decor;

/// <summary>An island style's decor: groups of sprites, each group placed a drawn number of times.</summary>
public sealed class DecorStorage
{
    public DecorGroup[] groups = Array.Empty<DecorGroup>();

    public sealed class DecorGroup
    {
        public string name = string.Empty;
        /// <summary>Both bounds are included.</summary>
        public int minCount;
        public int maxCount;
        public SpriteStorage[] sprites = Array.Empty<SpriteStorage>();
    }

    /// <summary>
    /// One picture of a group. Its size and pivot are in pixels, which are units of the island's
    /// decor space; a loaded sprite gives them, and the tests give them without one.
    /// </summary>
    public sealed class SpriteStorage
    {
        public Sprite? sprite;
        public string name = string.Empty;
        public Vector2 pixelSize;
        public Vector2 pixelPivot;
        public bool canFlip = true;
        public float scale = 1f;
        public float weight = 1f;

        public static SpriteStorage From(Sprite sprite, bool canFlip = true, float scale = 1f, float weight = 1f) => new()
        {
            sprite = sprite,
            name = sprite.Name,
            pixelSize = sprite.Rect.Size,
            pixelPivot = sprite.Pivot * sprite.Rect.Size,
            canFlip = canFlip,
            scale = scale,
            weight = weight,
        };
    }
}

/// <summary>A seeded choice of concrete sprites per group, with their footprints in grid cells, largest group first.</summary>
public sealed class ProcessedDecorStorage
{
    public readonly record struct SpriteInfo(DecorStorage.SpriteStorage sprite, bool flipped, Vector2 pivot, Vector2 size, Vector2 offset,
        IntVector2 cellsBasementSize, IntVector2 cellsSilhouetteSize, int cellsArea);

    public readonly record struct Group(IReadOnlyList<SpriteInfo> sprites, IntVector2 cellsBasementSize, IntVector2 cellsSilhouetteSize, int cellsArea);

    private readonly List<Group> m_groups = new();

    public IReadOnlyList<Group> groups => m_groups;

    public ProcessedDecorStorage(int seed, DecorStorage storage, float cellSize)
    {
        var random = new DeterministicRandom(seed);
        foreach (var group in storage.groups)
            if (CreateGroup(group, random, cellSize) is { } made) m_groups.Add(made);
        // A stable sort, so groups of equal area keep the storage's order on every run.
        var sorted = m_groups.OrderByDescending(g => g.cellsArea).ToList();
        m_groups.Clear();
        m_groups.AddRange(sorted);
    }

    public static Group? CreateGroup(DecorStorage.DecorGroup group, DeterministicRandom random, float cellSize)
    {
        int count = random.Range(group.minCount, group.maxCount + 1);
        if (count <= 0) return null;
        float summaryWeight = group.sprites.Sum(s => MathF.Max(0f, s.weight));
        var sprites = new List<SpriteInfo>(count);
        IntVector2 basement = default, silhouette = default;
        int area = 0;
        for (int i = 0; i < count; i++)
        {
            var (storage, _) = random.WeightedRandom(group.sprites, summaryWeight, s => s.weight);
            if (storage == null) return null;
            var info = CreateSprite(storage, random, cellSize);
            sprites.Add(info);
            basement = new IntVector2(Math.Max(basement.x, info.cellsBasementSize.x), Math.Max(basement.y, info.cellsBasementSize.y));
            silhouette = new IntVector2(Math.Max(silhouette.x, info.cellsSilhouetteSize.x), Math.Max(silhouette.y, info.cellsSilhouetteSize.y));
            area = Math.Max(area, info.cellsArea);
        }
        return new Group(sprites, basement, silhouette, area);
    }

    public static SpriteInfo CreateSprite(DecorStorage.SpriteStorage storage, DeterministicRandom random, float cellSize)
    {
        bool flipped = storage.canFlip && random.GetBool();
        var rectSize = storage.pixelSize;
        var pivot = new Vector2(rectSize.X > 0 ? storage.pixelPivot.X / rectSize.X : 0.5f, rectSize.Y > 0 ? storage.pixelPivot.Y / rectSize.Y : 0.5f);
        var size = rectSize * storage.scale;
        var extent = new Vector2(size.X, 2f * pivot.Y * size.Y);
        var full = new IntVector2((int)MathF.Ceiling(size.X / cellSize), (int)MathF.Ceiling(size.Y / cellSize));
        var basement = new IntVector2((int)MathF.Ceiling(extent.X / cellSize), (int)MathF.Ceiling(extent.Y / cellSize));
        var silhouette = new IntVector2(basement.x, Math.Max(0, full.y - basement.y));
        var spans = new Vector2(basement.x * cellSize, basement.y * cellSize);
        var slack = (spans - extent) * 0.5f;
        var offset = new Vector2(spans.X * 0.5f, -spans.Y * 0.5f) + random.Range(-slack, slack);
        return new SpriteInfo(storage, flipped, pivot, size, offset, basement, silhouette, full.x * full.y);
    }
}

/// <summary>A grid size or position in cells; plain fields, so a baked grid stores it.</summary>
public record struct IntVector2
{
    public int x;
    public int y;

    public IntVector2(int x, int y)
    {
        this.x = x;
        this.y = y;
    }
}

/// <summary>A placed decor picture, in the decor grid's local space.</summary>
public sealed record PlacedSprite(DecorStorage.SpriteStorage sprite, bool flipped, Vector2 pivot, Vector2 size, Vector2 position);

/// <summary>The last placed decor of an island. Conquests leave decor as it is, so the key is the island alone.</summary>
public readonly record struct DecorCache(DecorCache.Key key, IReadOnlyList<PlacedSprite> sprites)
{
    public readonly record struct Key(bool isValid, string? m_islandId)
    {
        public static Key Invalid => default;

        public static Key Of(string islandId) => new(true, islandId);
    }

    public DecorCache(string islandId, IReadOnlyList<PlacedSprite> sprites) : this(Key.Of(islandId), sprites) { }
}

/// <summary>Where the decor's cache lives between map visits: the visual islands manager.</summary>
public interface IDecorCacheHolder
{
    DecorCache decorCache { get; set; }
}
