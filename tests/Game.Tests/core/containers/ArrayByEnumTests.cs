/*
 * Checks an array indexed by enum values, with one slot for each number from zero to the largest
 * declared value. Values can be reached by enum, by integer or by reference, and all three meet in
 * the same storage, m_items. That storage may come from saved JSON with another length, so the
 * tests separate what reading shows from what is stored, and pin down when the two are brought
 * into line.
 */
using Containers;
using Engine.Serialization;

namespace Game.Tests.Core.Containers;

public class ArrayByEnumTests
{
    private enum Unit { None = -1, King = 0, Shield = 1, Cannon = 2, Mortar = 3, Laser = 4, Trumpeter = 5, Telecinetic = 6, GhostCannon = 7 }
    private enum Group { None = -1, King = 0, Weapon = 1, Gadget = 2 }
    /// <summary>
    /// The gaps at 1, 3 and 4 still take up slots, so the largest value 5 gives a count of 6.
    /// </summary>
    private enum Sparse { A = 0, B = 2, C = 5 }
    private enum OnlyNegative { X = -3, Y = -1 }

    private struct Record { public int hits; }

    [Fact]
    public void Counts_come_from_the_largest_non_negative_declared_value()
    {
        Assert.Equal(8, new ArrayByEnum<int, Unit>().Count);
        Assert.Equal(3, new ArrayByEnum<int, Group>().Count);
        Assert.Equal(6, new ArrayByEnum<int, Sparse>().Count);
        Assert.Empty(new ArrayByEnum<int, OnlyNegative>());
        Assert.Equal(-1, ArrayByEnum<int, OnlyNegative>.GetEnumMaxIndex());
        // The constructor argument is the last key to include: Cannon is 2, so there are three
        // slots.
        Assert.Equal(3, new ArrayByEnum<int, Unit>(Unit.Cannon).Count);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(8)]
    [InlineData(100)]
    public void Outside_the_slots_reads_give_the_default_writes_are_dropped_and_by_reference_access_fails(int index)
    {
        var units = new ArrayByEnum<string, Unit>();
        units[index] = "dropped";
        units[(Unit)index] = "dropped";
        Assert.Null(units[index]);
        Assert.Null(units[(Unit)index]);
        Assert.All(units, Assert.Null);
        // A reference needs a real slot to point at, so this access throws where the indexers fall
        // back to a default.
        Assert.Throws<IndexOutOfRangeException>(() => units.GetByRef(index));
        Assert.Throws<IndexOutOfRangeException>(() => units.GetByRef((Unit)index));
    }

    [Fact]
    public void Reads_and_writes_by_value_and_index_meet_in_the_same_slot()
    {
        var units = new ArrayByEnum<int, Unit>();
        units[Unit.King] = 1;
        units[2] = 2;
        ref var record = ref units.GetByRef(Unit.Laser);
        record = 7;
        Assert.Equal(new[] { 1, 0, 2, 0, 7, 0, 0, 0 }, units);
        Assert.Equal(2, units[Unit.Cannon]);

        var records = new ArrayByEnum<Record, Group>();
        // The struct is changed in its slot; the indexer returns a value, so a change made through
        // it would not reach the array.
        records.GetByRef(Group.Weapon).hits += 3;
        Assert.Equal(3, records[Group.Weapon].hits);
    }

    [Fact]
    public void Pairs_and_the_text_form_show_every_slot_undeclared_ones_by_number()
    {
        var units = new ArrayByEnum<int, Unit>();
        units[Unit.King] = 1;
        units[Unit.Cannon] = 2;
        Assert.EndsWith(": [{King:1}, {Shield:0}, {Cannon:2}, {Mortar:0}, {Laser:0}, {Trumpeter:0}, {Telecinetic:0}, {GhostCannon:0}]", units.ToString());

        var sparse = new ArrayByEnum<int, Sparse>();
        Assert.Equal(Enumerable.Range(0, 6), sparse.pairs.Select(p => (int)p.key));
        Assert.EndsWith(": [{A:0}, {1:0}, {B:0}, {3:0}, {4:0}, {C:0}]", sparse.ToString());

        var none = new ArrayByEnum<int, OnlyNegative>();
        Assert.Empty(none);
        Assert.Empty(none.pairs);
        Assert.Equal("ArrayByEnum<Int32, OnlyNegative>: []", none.ToString());
    }

    [Fact]
    public void The_walk_is_lazy_and_sees_changes_to_slots_not_yet_reached()
    {
        var units = new ArrayByEnum<int, Group>();
        var seen = new List<int>();
        foreach (var value in units)
        {
            seen.Add(value);
            // Written while slot 0 is being visited, so the walk reads 9 on reaching slot 2.
            // Changing slots during a foreach does not throw.
            units[Group.Gadget] = 9;
        }
        Assert.Equal(new[] { 0, 0, 9 }, seen);
    }

    [Fact]
    public void A_stored_array_of_another_length_is_read_as_is_and_fitted_on_the_first_write()
    {
        var shorter = Json.Deserialize<ArrayByEnum<int, Unit>>("{\"m_items\":[4,5,6]}")!;
        // Reading never resizes: slot 5 gives 0 and the walk pads to eight values, while the
        // stored array keeps its three items until the write below.
        Assert.Equal(0, shorter[5]);
        Assert.Equal(new[] { 4, 5, 6, 0, 0, 0, 0, 0 }, shorter);
        Assert.Equal(3, shorter.m_items.Length);
        shorter[5] = 1;
        Assert.Equal(new[] { 4, 5, 6, 0, 0, 1, 0, 0 }, shorter.m_items);

        var longer = Json.Deserialize<ArrayByEnum<int, Unit>>("{\"m_items\":[1,1,1,1,1,1,1,1,1,1]}")!;
        Assert.Equal(8, longer.Count(v => v == 1));
        // Clear zeroes all ten stored items but keeps the length. GetByRef counts as a write, so
        // it trims the storage to eight even though slot 0 already existed.
        longer.Clear();
        Assert.Equal(10, longer.m_items.Length);
        Assert.All(longer.m_items, v => Assert.Equal(0, v));
        longer.GetByRef(0) = 3;
        Assert.Equal(8, longer.m_items.Length);

        Assert.Equal("{\"m_items\":[3,0,0,0,0,0,0,0]}", Json.Serialize(longer));
    }
}
