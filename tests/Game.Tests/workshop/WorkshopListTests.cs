using System.Numerics;
using Currencies;
using Engine.Objects;
using Engine.UI;
using Gameplay.Blueprints;
using NewWorkshop.Components;
using Rewards;
using Workshop;

namespace Game.Tests.Workshop;

public sealed class WorkshopListRulesTests
{
    [Theory]
    // A width that fits 4.9 items gives 4 columns.
    [InlineData(490, 0, 0, 0, 100, 4)]
    // Four items, three gaps and the insets exactly: 4; one pixel less: 3.
    [InlineData(4 * 100 + 3 * 10 + 16, 8, 8, 10, 100, 4)]
    [InlineData(4 * 100 + 3 * 10 + 15, 8, 8, 10, 100, 3)]
    // Narrower than one item: still one column, never none.
    [InlineData(60, 4, 4, 6, 100, 1)]
    public void The_columns_are_as_many_items_and_gaps_as_the_width_less_the_insets_holds(float width, float left, float right, float spacing, float item, int columns) =>
        Assert.Equal(columns, WorkshopBlocksList.ColumnsCount(width, left, right, spacing, item));

    /// <summary>
    /// A list written as letters, one per node: K, W, G the group, upper case a shown node and lower
    /// case a hidden one, and '*' before the sold block's letter.
    /// </summary>
    private static int Nearest(string list)
    {
        var nodes = list.Replace("*", "");
        int index = list.IndexOf('*');
        static UnitGroup Group(char c) => char.ToUpperInvariant(c) switch { 'K' => UnitGroup.King, 'W' => UnitGroup.Weapon, _ => UnitGroup.Gadget };
        return WorkshopBlocksContainer.FindNearestActiveNeighbour(index, nodes.Length, i => char.IsUpper(nodes[i]), i => Group(nodes[i]));
    }

    [Theory]
    [InlineData("K*Ww", 0)]            // only the preceding one shows
    [InlineData("k*WW", 2)]            // only the following one shows
    [InlineData("k*Ww", -1)]           // none shows
    [InlineData("W*WW", 0)]            // a tie goes to the preceding one
    [InlineData("Ww*WW", 3)]           // both of the group: the nearer, the following one
    [InlineData("K*WW", 2)]            // the following one alone is of the group
    [InlineData("W*WG", 0)]            // the preceding one alone is of the group, nearer or not
    [InlineData("Kk*WG", 3)]           // the last of its group between two others: the nearer
    [InlineData("K*WG", 0)]            // … and the preceding one on a tie
    public void The_nearest_shown_neighbour_prefers_its_own_group_then_the_nearer_and_the_preceding_on_a_tie(string list, int expected) =>
        Assert.Equal(expected, Nearest(list));

    [Theory]
    // In view: nothing moves.
    [InlineData(0, -100, -200, 500, 0, 10, ListSnapper.SnapType.ShowInScreen, null)]
    // Below the view: up until its lower edge shows, a spacing above the area's foot.
    [InlineData(0, -600, -700, 500, 0, 10, ListSnapper.SnapType.ShowInScreen, 210f)]
    // Scrolled past, above the view: back until its top shows, a spacing under the area's top.
    [InlineData(400, 300, 200, 500, 400, 10, ListSnapper.SnapType.ShowInScreen, 90f)]
    // On top: even an item in view goes up to the top.
    [InlineData(0, -100, -200, 500, 0, 10, ListSnapper.SnapType.ShopOnTop, 90f)]
    // On top, already there: nothing moves.
    [InlineData(90, -10, -110, 500, 90, 10, ListSnapper.SnapType.ShopOnTop, null)]
    public void The_snap_goes_to_the_place_its_type_wants_or_back_to_the_top_or_stays(float c, float top, float bottom, float h, float e, float spacing,
        ListSnapper.SnapType type, float? expected) =>
        Assert.Equal(expected, ListSnapper.Target(c, top, bottom, h, e, spacing, type));

    [Theory]
    [InlineData(0, false, false, 0, 0)]
    [InlineData(1, false, true, 0, 1)]
    [InlineData(2, true, true, 1, 1)]
    [InlineData(3, true, false, 1, 0)]
    public void Each_rotation_anchors_the_block_at_its_own_corner_and_may_reach_the_grids_outer_line_on_that_side(int rotation, bool right, bool top, int maxX, int maxY) =>
        Assert.Equal((right, top, new Vector2Int(maxX, maxY)), ListItemBlock.Corner(rotation));

    [Theory]
    [InlineData(0, 80, 40)]
    [InlineData(1, 40, 80)]
    [InlineData(2, 80, 40)]
    [InlineData(3, 40, 80)]
    public void The_dragged_picture_is_the_blocks_cells_turned_for_odd_rotations(int rotation, float width, float height) =>
        Assert.Equal(new Vector2(width, height), ListItemBlock.DraggedSize(new Vector2(20, 20), new Vector2Int(4, 2), rotation));
}

public sealed class FlagParametersTests
{
    private static (FlagParameters flags, FlagParameter[] each) Row()
    {
        var row = UIObjects.Create("Flags", null);
        var flags = row.GameObject.AddComponent<FlagParameters>();
        flags.layoutElement = row.GameObject.AddComponent<LayoutElement>();
        // Three flags side by side, the last one larger.
        var sizes = new[] { (0f, 20f, 20f), (24f, 20f, 20f), (48f, 30f, 26f) };
        var each = sizes.Select((s, i) =>
        {
            var rect = UIObjects.Create("Flag" + i, row.Transform);
            rect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(s.Item1, 0), new Vector2(s.Item2, s.Item3));
            var flag = rect.GameObject.AddComponent<FlagParameter>();
            flag.valueText = UIObjects.Create("Value", rect.Transform).GameObject.AddComponent<TextLabel>();
            return flag;
        }).ToArray();
        flags.parameters = each;
        return (flags, each);
    }

    [Theory]
    // Kings, power and mana each take the next flag when above zero.
    [InlineData(1, 4, 2, 78, 26, "1,4,2")]
    [InlineData(1, 0, 2, 44, 20, "1,2")]
    // A king that gives power (a negative consumption) shows its king flag only.
    [InlineData(1, -3, 0, 20, 20, "1")]
    [InlineData(0, 0, 0, 0, 0, "")]
    public void The_row_shows_the_positive_values_in_order_and_takes_the_size_of_their_union(int kings, int power, int mana, float width, float height, string shown)
    {
        var (flags, each) = Row();
        flags.Init(kings, power, mana);
        Assert.Equal(shown, string.Join(",", each.Where(f => f.GameObject.ActiveSelf).Select(f => f.valueText!.Text)));
        Assert.Equal(new Vector2(width, height), flags.GameObject.RectTransform().SizeDelta);
        var layout = flags.layoutElement!;
        Assert.Equal((width, width, height, height), (layout.PreferredWidth, layout.MinWidth, layout.PreferredHeight, layout.MinHeight));
    }

    /// <summary>A block's flag on a reward card or in the list: its number stays on one line in the square, however many digits it has.</summary>
    [Theory]
    [InlineData(7)]
    [InlineData(217)]
    [InlineData(2170)]
    public void A_flag_s_number_fits_its_square_on_one_line(int value)
    {
        var root = new GameObject("Canvas");
        try
        {
            root.AddComponent<Canvas>();
            var flag = global::Workshop.WorkshopListTemplates.Flags(root.Transform, "Flags", 36).parameters[0];
            flag.Init(value, Engine.Rendering.Color.White, Engine.Rendering.Color.White);
            var text = flag.valueText!;
            text.GameObject.GetComponent<UIComponents.TextResizer>()!.DoChecks();
            Assert.Equal(1, text.LineCount);
            Assert.False(text.IsTruncated);
            // The width the number takes at the size the fitting chose.
            float width = text.PreferredWidth * text.FontSizeUsed / text.FontSize;
            Assert.True(width <= text.RectTransform.Rect.Width + 0.5f, $"{value} is {width} wide at {text.FontSizeUsed} in {text.RectTransform.Rect.Width}");
        }
        finally
        {
            GameObject.DestroyImmediate(root);
        }
    }

    [Fact]
    public void The_production_marks_show_for_what_the_block_gives_rather_than_takes()
    {
        var plate = new GameObject("Production").AddComponent<ProductionPlate>();
        plate.power = new GameObject("Power");
        plate.mana = new GameObject("Mana");
        plate.SetValues(powerConsumption: -3, manaConsumption: 0);
        Assert.Equal((true, false), (plate.power.ActiveSelf, plate.mana.ActiveSelf));
        plate.SetValues(powerConsumption: 2, manaConsumption: -1);
        Assert.Equal((false, true), (plate.power.ActiveSelf, plate.mana.ActiveSelf));
    }
}

public sealed class SellFxTests : IDisposable
{
    private static readonly string[] s_templates = ["Test/HardFx", "Test/SoftFx", "Test/XpFx"];

    public SellFxTests()
    {
        foreach (var name in s_templates) Templates.Register(name, parent => new GameObject(name, parent));
    }

    public void Dispose()
    {
        foreach (var name in s_templates) Templates.Unregister(name);
    }

    private static Price Price(params (Currency currency, int count)[] values)
    {
        var price = new Price();
        foreach (var value in values) price.AddCurrency(value);
        return price;
    }

    [Theory]
    [InlineData(new[] { "Test/HardFx", "Test/SoftFx", "Test/XpFx" }, 5, 40, 36)]
    [InlineData(new[] { "Test/HardFx", "Test/SoftFx" }, 3, 10, 0)]
    [InlineData(new[] { "Test/SoftFx" }, 0, 10, 0)]
    [InlineData(new string[0], 0, 0, 0)]
    public void A_sale_plays_the_rune_then_the_coin_then_the_hammer_effect_each_only_for_a_currency_it_pays(string[] played, int hard, int soft, int xp)
    {
        var fx = new GameObject("SellFx").AddComponent<SellFx>();
        (fx.hardFxTemplate, fx.softFxTemplate, fx.xpFxTemplate) = (s_templates[0], s_templates[1], s_templates[2]);
        fx.Run(Price((Currency.Soft, soft), (Currency.Xp, xp), (Currency.Hard, hard)));
        Assert.Equal(played, fx.Transform.Children.Select(c => c.GameObject.Name));
        Assert.All(fx.Transform.Children, c => Assert.Equal(Vector2.Zero, c.LocalPosition));
    }
}
