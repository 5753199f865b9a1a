/*
 * Tests how decor is scattered over an island from a seed. A grid of flags marks which points are
 * land, a generator lists the anchors where a sprite's footprint fits, and DecorPlacer draws
 * groups, sprites and anchors while keeping clear of the castles. Results depend on the number and
 * order of random draws, so several tests run a second DeterministicRandom with the same seed in
 * step with the code. The last test covers the cache, which is keyed by island.
 */
using System.Globalization;
using System.Numerics;
using Engine.Loop;
using Engine.Rendering;
using Engine.UI;
using Game.IslandsMap.Decor;
using Randomization;
using Shapes;
using Xunit;
using static Game.IslandsMap.Decor.DecorPlacementsGenerator;

namespace Game.Tests.Islands.Decor;

public sealed class DecorPlacementTests : IDisposable
{
    private readonly GameLoop m_loop = new();

    public void Dispose() => m_loop.Dispose();

    /// <summary>
    /// All points are land, so only the grid's edges limit a footprint. Points are numbered row by
    /// row from the bottom: index = row * x + column.
    /// </summary>
    private static DecorPlacementsGenerator Grid(int x, int y, int seed = 5) =>
        new(seed, Vector2.Zero, 100f, new IntVector2(x, y), Enumerable.Repeat(true, x * y).ToArray());

    [Fact]
    public void A_wrong_flag_count_is_refused()
    {
        var error = Assert.Throws<ArgumentException>(() => new DecorPlacementsGenerator(1, Vector2.Zero, 100, new IntVector2(3, 3), new bool[8]));
        Assert.Equal("Invalid flags count", error.Message);
    }

    [Fact]
    public void A_one_cell_basement_fits_four_anchors_of_a_three_by_three_island()
    {
        var generator = Grid(3, 3);
        generator.CalculateSuitablePoints(new IntVector2(1, 1), new IntVector2(0, 0));
        // Each anchor's basement reaches one point right and one point down.
        Assert.Equal(new[] { 3, 4, 6, 7 }, generator.suitablePoints);
    }

    [Fact]
    public void A_footprint_takes_as_many_rows_as_it_marks_and_no_row_more()
    {
        // Three columns, three rows, the bottom row sea: a basement two cells wide and one tall anchored
        // on the top row covers the top two rows, all island, so it fits without the sea row under them.
        var generator = new DecorPlacementsGenerator(1, Vector2.Zero, 100f, new IntVector2(3, 3), [false, false, false, true, true, true, true, true, true]);
        generator.CalculateSuitablePoints(new IntVector2(2, 1), new IntVector2(0, 0));
        // Anchor 3 would also need points 0 to 2, which are sea, so 6 alone is left.
        Assert.Equal(new[] { 6 }, generator.suitablePoints);
    }

    [Fact]
    public void An_obstacle_past_the_right_edge_stops_at_the_second_to_last_column()
    {
        var generator = Grid(4, 3);
        // The rectangle starts at column 2 of 4 and is 5 wide. Index 2 is marked, index 3 in the
        // last column stays free, and index 6, one row above, lies outside its height of 1.
        generator.AddRect(new GridRect(2, 0, 5, 1), PointType.Obstacle);
        Assert.Equal(PointType.Obstacle, generator.points[2].type);
        Assert.Equal(PointType.Island, generator.points[3].type);
        Assert.Equal(PointType.Island, generator.points[6].type);
    }

    [Fact]
    public void Draws_skip_removed_entries()
    {
        var generator = Grid(3, 3, seed: 9);
        generator.CalculateSuitablePoints(new IntVector2(1, 1), new IntVector2(0, 0));
        generator.RemoveSuitablePoints(new IntVector2(0, 1));
        generator.RemoveSuitablePoints(new IntVector2(1, 1));
        // Removed entries turn into -1 in place: (0, 1) is index 3 and (1, 1) is index 4. The list
        // keeps its length, so its Count differs from suitablePointsCount.
        Assert.Equal(new[] { -1, -1, 6, 7 }, generator.suitablePoints);
        Assert.Equal(2, generator.suitablePointsCount);
        var same = new DeterministicRandom(9);
        // Each draw takes one number in 0..1 and picks that entry among the remaining ones. The
        // sequences match only if nothing before this loop has drawn from the seed.
        for (int i = 0; i < 6; i++) Assert.Equal(new[] { 6, 7 }[same.Range(0, 2)], generator.GetRandomSuitablePoint());
    }

    private static DecorStorage.SpriteStorage Tall(bool canFlip) =>
        new() { name = "Tall", pixelSize = new Vector2(120, 300), pixelPivot = new Vector2(60, 30), canFlip = canFlip };

    [Fact]
    public void A_tall_sprite_takes_its_cells_and_an_offset_within_the_slack()
    {
        var info = ProcessedDecorStorage.CreateSprite(Tall(false), new DeterministicRandom(3), 100f);
        var same = new DeterministicRandom(3);
        Assert.Equal(new Vector2(0.5f, 0.1f), info.pivot);
        Assert.Equal(new Vector2(120, 300), info.size);
        // With cells of 100, a width of 120 needs two columns, and the 30 below the pivot need one
        // row. The area is 2 * (1 + 2) = 6, basement and silhouette together.
        Assert.Equal(new IntVector2(2, 1), info.cellsBasementSize);
        Assert.Equal(new IntVector2(2, 2), info.cellsSilhouetteSize);
        Assert.Equal(6, info.cellsArea);
        // Two columns are 200 wide and leave 80 over, so the sprite may move 40 either way from
        // the middle at 100. X must be drawn before Y, here as in CreateSprite.
        Assert.Equal(100f + same.Range(-40f, 40f), info.offset.X, 3);
        Assert.Equal(-50f + same.Range(-20f, 20f), info.offset.Y, 3);
        Assert.False(info.flipped);
    }

    [Fact]
    public void A_sprite_that_cannot_flip_makes_no_flip_draw()
    {
        var flipping = ProcessedDecorStorage.CreateSprite(Tall(true), new DeterministicRandom(3), 100f);
        var advanced = new DeterministicRandom(3);
        // A sprite that can flip spends one draw on it before its offsets. Skipping that draw by
        // hand brings both generators to the same place.
        advanced.GetValue();
        var fixedOne = ProcessedDecorStorage.CreateSprite(Tall(false), advanced, 100f);
        Assert.Equal(flipping.offset, fixedOne.offset);
    }

    [Theory]
    [InlineData(2, 2, 2)]
    [InlineData(0, 0, 0)]
    public void A_group_yields_its_drawn_count_and_a_count_of_zero_drops_it(int min, int max, int expected)
    {
        // Equal bounds fix the drawn count. A group with one sprite still yields two, so sprites
        // may repeat.
        var storage = new DecorStorage { groups = [new DecorStorage.DecorGroup { minCount = min, maxCount = max, sprites = [Tall(true)] }] };
        var processed = new ProcessedDecorStorage(4, storage, 100f);
        Assert.Equal(expected, processed.groups.Sum(g => g.sprites.Count));
    }

    /// <summary>
    /// The golden text depends on these counts, sizes and weights. It contains flipped bushes,
    /// though canFlip is not set here, so flipping is allowed by default.
    /// </summary>
    private static DecorStorage Storage() => new()
    {
        groups =
        [
            new DecorStorage.DecorGroup { name = "Bushes", minCount = 3, maxCount = 5, sprites = [new() { name = "Bush", pixelSize = new Vector2(50, 30), pixelPivot = new Vector2(25, 5) }] },
            new DecorStorage.DecorGroup { name = "Trees", minCount = 2, maxCount = 4, sprites =
                [new() { name = "Tree", pixelSize = new Vector2(60, 110), pixelPivot = new Vector2(30, 10), weight = 2 }, new() { name = "Pine", pixelSize = new Vector2(40, 120), pixelPivot = new Vector2(20, 10) }] },
        ],
    };

    private static DecorGrid IslandGrid() => DecorGrid.Bake(Shape.CreateFromCircle(Vector2.Zero, 200f, 32), Rect.MinMaxRect(-220, -220, 220, 220), 25f);

    /// <summary>
    /// One decimal and the invariant culture keep the text equal across machines and locales; "~"
    /// marks a flipped sprite.
    /// </summary>
    private static string Describe(IEnumerable<PlacedSprite> sprites) => string.Join(" ", sprites.Select(s =>
        string.Create(CultureInfo.InvariantCulture, $"{s.sprite.name}{(s.flipped ? "~" : "")}@{s.position.X:0.#},{s.position.Y:0.#}")));

    [Fact]
    public void A_fixed_seed_places_the_same_decor_away_from_the_castles()
    {
        var castle = new Rect(-60, -60, 120, 120);
        var placed = DecorPlacer.Place(101, IslandGrid(), [castle], Storage());
        Assert.Equal(Describe(DecorPlacer.Place(101, IslandGrid(), [castle], Storage())), Describe(placed));
        Assert.Equal(Golden, Describe(placed));
        Assert.All(placed, s => Assert.False(castle.Contains(s.position)));
        // Sprites come sorted from high to low Y, so those further down the island come later.
        Assert.Equal(placed.OrderByDescending(s => s.position.Y).Select(s => s.position), placed.Select(s => s.position));
    }

    /// <summary>
    /// Any change to the seed, grid, castle, storage or the order of random draws alters this text,
    /// even if the placement rules still hold.
    /// </summary>
    private const string Golden = "Bush@-70,142.1 Bush~@-20,136 Tree@-36.4,93.1 Tree@119,67.4 Pine@129.4,17.1 Bush@-95,-127.9 Bush~@-20,-135.2";

    [Fact]
    public void A_baked_grid_samples_the_surface_per_cell_and_survives_its_stored_form()
    {
        var grid = DecorGrid.Bake(Shape.CreateFromRect(new Rect(0, 0, 120, 60)), new Rect(-10, 10, 230, 90), 100f);
        Assert.Equal(new IntVector2(3, 1), grid.cellsCount);
        // The cells start at x = -10, 90 and 190 on y = 10. Of these points only 90 lies on the
        // surface, which spans 0 to 120, so the flags match a sample at each cell's start. A width
        // of 230 rounds up to three cells.
        Assert.Equal(new[] { false, true, false }, grid.flags);
        var stored = Engine.Serialization.Json.Deserialize<DecorGrid>(Engine.Serialization.Json.Serialize(grid))!;
        Assert.Equal(grid.flags, stored.flags);
        Assert.Equal(grid.startPosition, stored.startPosition);
        Assert.Equal(grid.cellsCount, stored.cellsCount);
    }

    private sealed class Holder : IDecorCacheHolder
    {
        public DecorCache decorCache { get; set; }
    }

    [Fact]
    public void The_same_island_reuses_its_cached_decor_and_another_island_replaces_it()
    {
        var holder = new Holder();
        var parent = new Engine.Objects.GameObject("Decor");
        parent.AddComponent<Canvas>();
        var placer = parent.AddComponent<DecorPlacer>();
        placer.decorParent = parent.RectTransform();
        var first = placer.Init("A", 101, IslandGrid(), [], Storage(), holder);
        // One child is made for each placed sprite; destroyed ones are left out, as they may still
        // be listed under the parent.
        Assert.Equal(first.Count, parent.Transform.Children.Count(c => !c.GameObject.IsDestroyed));
        Assert.StartsWith("Decor", parent.Transform.Children[0].GameObject.Name);
        // The new seed and the empty storage would give another result if they were used. Getting
        // the same list back shows that the island id alone decides a cache hit.
        var again = placer.Init("A", 999, IslandGrid(), [], new DecorStorage(), holder);
        Assert.Same(first, again);
        var other = placer.Init("B", 101, IslandGrid(), [], new DecorStorage(), holder);
        Assert.Empty(other);
        Assert.Equal(DecorCache.Key.Of("B"), holder.decorCache.key);
    }
}
