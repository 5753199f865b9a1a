/*
 * Covers several independent helpers: numeric ranges, list helpers, bitsets, an id generator and a
 * shortest-path search. The tests share no state and mostly pin down edges such as empty input,
 * indexes out of bounds and equal limits. Only the bitset equality cases work together, with
 * Equalities supplying pairs built by Set to one theory.
 */
using System.Numerics;
using Containers;
using DijkstraAlgorithm;
using Ranges;

namespace Game.Tests.Core.Containers;

public class SmallContainersTests
{
    [Fact]
    public void Integer_ranges_exclude_max_and_truncate_their_interpolation()
    {
        // Equal limits leave nothing to draw from once max is excluded, so the minimum is
        // returned.
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(5, new RangeInt(5, 5).randomValue));
        Assert.All(Enumerable.Range(0, 500), _ => Assert.InRange(new RangeInt(10, 20).randomValue, 10, 19));
        var lerp = new RangeInt(0, 3);
        // Halfway from 0 to 3 is 1.5, cut to 1. Factors outside 0 to 1 are clamped, and here max
        // itself can be reached.
        Assert.Equal((1, 0, 3), (lerp.Lerp(0.5f), lerp.Lerp(-1), lerp.Lerp(2)));
        Assert.Equal(new RangeFloat(0, 3), (RangeFloat)lerp);
    }

    [Fact]
    public void Float_and_vector_ranges_interpolate_and_draw_on_the_segment()
    {
        var range = new RangeFloat(2, 4);
        Assert.Equal((2.5f, 2f), (range.Lerp(0.25f), range.delta));
        Assert.All(Enumerable.Range(0, 200), _ => Assert.InRange(range.randomValue, 2f, 4f));

        var plane = (RangeVector2)new RangeVector3(Vector3.Zero, new Vector3(2, 4, 9));
        Assert.All(Enumerable.Range(0, 200), _ =>
        {
            var v = plane.randomValue;
            // Both components must come from one random factor, which keeps y at twice x; drawing
            // them separately would leave the segment.
            Assert.Equal(v.X * 2, v.Y, 5);
        });
        // Going to two dimensions drops z, so converting back gives 0 instead of 9.
        Assert.Equal(new Vector3(2, 4, 0), ((RangeVector3)plane).max);
    }

    [Theory]
    [InlineData(-5, 7)]
    [InlineData(1, 8)]
    [InlineData(10, 9)]
    public void TryGetInBounds_clamps_the_index(int index, int expected) =>
        Assert.Equal(expected, ArrayHelper.TryGetInBounds(new[] { 7, 8, 9 }, index));

    [Fact]
    public void List_helpers_handle_empty_inputs()
    {
        Assert.Equal(0, ArrayHelper.TryGetInBounds(Array.Empty<int>(), 3));
        Assert.Null(ArrayHelper.TryGetInBounds(new List<string>(), 0));
        Assert.Equal(new[] { 3, 2, 1 }, ArrayHelper.Reversed(new LinkedList<int>(new[] { 1, 2, 3 })));
        Assert.Empty(ArrayHelper.Reversed(new LinkedList<int>()));
        var set = new HashSet<int> { 1 };
        ContainersHelper.AddRange(set, new[] { 1, 2, 2, 3 });
        Assert.Equal(new[] { 1, 2, 3 }, set.Order());
    }

    [Fact]
    public void Bitsets_keep_bits_inside_their_count_only()
    {
        // Up to 64 bits fit one word and the count is the whole word, so bit 63 is usable although
        // only 10 were asked for.
        var small = ComparableBitsets.Create(10);
        Assert.IsType<ComparableBitsets.ComparableBitset64>(small);
        Assert.Equal(64, small.count);
        small[70] = true;
        small[63] = true;
        Assert.False(small[70]);
        Assert.True(small[63]);
        // C# masks shift counts for 64-bit values, so an unchecked write to 70 would set bit 6.
        // Comparing the whole word proves that it did not.
        Assert.Equal(1UL << 63, ((ComparableBitsets.ComparableBitset64)small).bitset);

        var large = ComparableBitsets.Create(100);
        // Larger sets keep the exact count, so index 100 is already outside.
        Assert.Equal(100, large.count);
        large[70] = true;
        large[100] = true;
        Assert.True(large[70]);
        Assert.False(large[100]);
        large.Clear();
        Assert.False(large[70]);
        Assert.Equal(65, ComparableBitsets.Create(65).count);
    }

    public static TheoryData<string, Func<ComparableBitsets.IComparableBitset>, Func<ComparableBitsets.IComparableBitset>, bool> Equalities => new()
    {
        { "same bits of 100", () => Set(100, 3, 99), () => Set(100, 3, 99), true },
        { "other bits of 100", () => Set(100, 3), () => Set(100, 4), false },
        { "100 against 101, nothing set", () => Set(100), () => Set(101), false },
        { "same words", () => Set(40, 1, 63), () => Set(8, 1, 63), true },
        { "word against dynamic", () => Set(64), () => Set(65), false },
    };

    private static ComparableBitsets.IComparableBitset Set(int count, params int[] bits)
    {
        var set = ComparableBitsets.Create(count);
        foreach (int b in bits) set[b] = true;
        return set;
    }

    [Theory]
    [MemberData(nameof(Equalities))]
    public void Bitsets_are_equal_when_count_and_bits_agree(string name, Func<ComparableBitsets.IComparableBitset> first, Func<ComparableBitsets.IComparableBitset> second, bool equal)
    {
        var a = first();
        var b = second();
        Assert.True(equal == a.Equals(b), name);
        Assert.True(equal == b.Equals(a), name);
        Assert.True(equal == ComparableBitsets.EqualsInterfaces(a, b), name);
        // Hashes are compared for equal sets only, since unequal ones may collide.
        if (equal) Assert.Equal(a.GetHashCode(), b.GetHashCode());
    }

    [Fact]
    public void Ids_are_handed_out_lowest_free_first()
    {
        var ids = new ReusableIdsGenerator();
        Assert.Equal(new[] { 0, 1, 2 }, new[] { ids.Add(), ids.Add(), ids.Add() });
        // Ids 1 and 0 are freed out of order yet come back as 0, then 1, before the new id 3.
        // Removing 5 or -1, which were not handed out, has no effect.
        ids.Remove(1);
        ids.Remove(0);
        ids.Remove(5);
        ids.Remove(-1);
        Assert.Equal(new[] { 0, 1, 3 }, new[] { ids.Add(), ids.Add(), ids.Add() });
        Assert.Equal(4, ids.count);
        Assert.True(ids.capacity >= ids.count);

        foreach (int id in new[] { 0, 1, 2, 3 }) ids.Remove(id);
        // The count is one past the highest id handed out, not the number in use, so freeing all
        // four leaves it at 4. Only Clear resets it.
        Assert.Equal(4, ids.count);
        ids.Remove(2);
        Assert.Equal(0, ids.Add());
        ids.Clear();
        // The tuple is evaluated left to right, so the count is read before Add raises it.
        Assert.Equal((0, 0), (ids.count, ids.Add()));
    }

    [Fact]
    public void Dijkstra_finds_shortest_distances_and_marks_unreachable_vertices()
    {
        // A zero entry means no edge, and edges run one way from row to column. Vertex 1 is
        // reached through 2 for 1 + 2 = 3, beating the direct 4. Vertex 3 only has an edge leading
        // out, so its distance stays int.MaxValue.
        var graph = new int[4, 4];
        graph[0, 1] = 4;
        graph[0, 2] = 1;
        graph[2, 1] = 2;
        graph[3, 0] = 1;
        Assert.Equal(new[] { 0, 3, 1, int.MaxValue }, Dijkstra.Run(graph, 0, 4));
    }
}
