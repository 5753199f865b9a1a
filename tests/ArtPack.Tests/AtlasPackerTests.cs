/*
 * Packs lists of named rectangles with AtlasPacker.Pack and checks the result by geometry alone,
 * so no exact layout is fixed. The first test checks names, sizes, distances and independence from
 * input order; the second checks that input which cannot fit throws.
 */
using Tools.ArtPack;

namespace ArtPack.Tests;

public sealed class AtlasPackerTests
{
    /// <summary>
    /// Each row is a padding followed by widths and heights in turn: 512, 256, 192, 96 means a
    /// 512x256 picture and a 192x96 one.
    /// </summary>
    public static TheoryData<int, int[]> Sets => new()
    {
        // seed 0 stands for the shipped mix of sizes: one wide picture among many small ones
        { 4, [512, 256, 192, 96, 192, 192, 128, 128, 128, 128, 96, 96, 40, 40, 48, 48, 56, 56] },
        { 0, [10, 10, 10, 10, 10, 10, 300, 20, 5, 200] },
        { 2, [64, 64, 64, 64, 64, 64, 64, 64, 64, 64, 64, 64] },
        { 3, [1, 1, 7, 3, 250, 1, 2, 90, 33, 33, 33, 33, 17, 120] },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Pictures_never_overlap_and_keep_the_padding_from_each_other_and_the_edges(int padding, int[] sizes)
    {
        var items = new List<PackItem>();
        for (int i = 0; i + 1 < sizes.Length; i += 2) items.Add(new PackItem($"P{i}", sizes[i], sizes[i + 1]));
        // Thirty more sizes, the same on each run, 8 to 97 wide and 8 to 77 high; i = 1 gives
        // 45x61. The prefixes P and R keep names unique, which the Single lookup below needs.
        for (int i = 0; i < 30; i++) items.Add(new PackItem($"R{i}", 8 + (i * 37) % 90, 8 + (i * 53) % 70));

        var (width, height, placements) = AtlasPacker.Pack(items, padding, 1024);

        Assert.Equal(items.Count, placements.Length);
        Assert.Equal(items.Select(i => i.Name).Order(), placements.Select(p => p.Name).Order());
        foreach (var p in placements)
        {
            var item = items.Single(i => i.Name == p.Name);
            Assert.Equal((item.Width, item.Height), (p.Width, p.Height));
            Assert.True(p.X >= padding && p.Y >= padding && p.X + p.Width + padding <= width && p.Y + p.Height + padding <= height, $"{p} leaves the {width}x{height} atlas's padding");
        }
        for (int i = 0; i < placements.Length; i++)
            for (int j = i + 1; j < placements.Length; j++)
            {
                var (a, b) = (placements[i], placements[j]);
                // A gap along one axis is enough. With padding 4, a picture at X 4 and 512 wide
                // lets its right neighbour start at 520.
                bool apart = a.X + a.Width + padding <= b.X || b.X + b.Width + padding <= a.X
                          || a.Y + a.Height + padding <= b.Y || b.Y + b.Height + padding <= a.Y;
                Assert.True(apart, $"{a} and {b} are closer than {padding} pixels");
            }
        // Equal sizes, such as the six 64x64 pictures, must not be placed by their order in the
        // list, or reversing it would swap their names.
        Assert.Equal(placements, AtlasPacker.Pack(items.AsEnumerable().Reverse().ToList(), padding, 1024).Placements);
    }

    [Fact]
    public void A_picture_or_a_set_too_large_for_the_atlas_is_refused_by_name()
    {
        // 1020 plus 4 on both sides is 1028, just over the limit.
        var tooWide = Assert.Throws<InvalidOperationException>(() => AtlasPacker.Pack([new PackItem("Wide", 1020, 10)], 4, 1024));
        Assert.Contains("'Wide'", tooWide.Message);
        var many = Enumerable.Range(0, 20).Select(i => new PackItem($"Big{i}", 300, 300)).ToList();
        Assert.Throws<InvalidOperationException>(() => AtlasPacker.Pack(many, 4, 1024));
    }
}
