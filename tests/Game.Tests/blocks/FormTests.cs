/*
 * Runs Form.Generate and Form.SelectStructures on tiny forms built by hand, whose results can be
 * worked out on paper. The helpers make the inputs: cell grids, cells where a unit may stand,
 * structures with a price in health, and parts with a known outline and centre line. Generation
 * draws from a seed, so tests either loop over seeds and assert what must hold for each, or count
 * how often an outcome appears. Together they cover buying structures within a budget, merging
 * centre line crossings into joints and placing the unit.
 */
using System.Numerics;
using DynamicBlocks.Forms;
using DynamicBlocks.Structures;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Game.App.Config;
using Gameplay.Blueprints;
using Meshes;
using Randomization;
using Shapes;

namespace Game.Tests.Blocks;

public class FormTests
{
    /// <summary>A part in form space whose precalculated centre line is given (or missing).</summary>
    private sealed class LinePart : BlueprintPart
    {
        /// <summary>
        /// Stays null when the part is created with hasData false, which differs from having data
        /// with an invalid centre line: the first is logged as an error, the second is passed over
        /// silently.
        /// </summary>
        private readonly IPartPrecalculatedMeshesData? m_data;

        public LinePart(string name, Rect rect, Vector2? lineStart = null, Vector2? lineEnd = null, bool hasData = true)
            : base(Shape.CreateFromRect(rect), default)
        {
            // The same text serves as the cache id, which lets a test recognise a generated part
            // by its trianglulationId.
            this.name = name;
            triangulationCacheId = name;
            if (!hasData) return;
            // Both ends must be given; with only one of them the line counts as invalid.
            var line = lineStart is { } s && lineEnd is { } e ? new PartsTriangulationCache.CenterLine(s, e) : PartsTriangulationCache.CenterLine.invalid;
            m_data = new PartsTriangulationCache.Cache(name, new MeshData(), new MeshData(), line);
        }

        public override IPartPrecalculatedMeshesData? precalculatedMeshesData => m_data;
    }

    /// <summary>
    /// With no cells listed the grid is empty, and a structure with such a grid uses no cell and
    /// never competes for one.
    /// </summary>
    private static BlueprintGrid Cells(int width, int height, params (int x, int y)[] set)
    {
        var grid = new BlueprintGrid("", width, height);
        foreach (var (x, y) in set) grid.SetFlag(x, y, true, false);
        return grid;
    }

    /// <summary>
    /// Only listed cells can receive the unit; an empty list leaves it without a place.
    /// </summary>
    private static UnitsPlacements Placements(int width, int height, params (int x, int y)[] set)
    {
        var grid = new UnitsPlacements(width, height);
        foreach (var (x, y) in set) grid.SetFlag(x, y, true, false);
        return grid;
    }

    /// <summary>
    /// The first boundary is not filled and so forbids nothing. The second is filled and asks for
    /// the cell (0, 0), which the forms built here have set.
    /// </summary>
    private static Structure.Condition Holding() =>
        new(new StructureMandatoryBoundaries(1, 1, exclude: false), new StructureMandatoryBoundaries(1, 1, exclude: true, fill: true));

    /// <summary>
    /// Null and an empty array mean different things for conditions: null falls back to Holding,
    /// while an empty array makes a structure without conditions, which is never chosen.
    /// </summary>
    private static Structure Structure(string name, int health, BlueprintGrid? grid = null, Structure.Condition[]? conditions = null) =>
        new(name, grid ?? Cells(2, 1), [new LinePart(name, new Rect(0.4f, 0.4f, 0.2f, 0.2f))], conditions ?? [Holding()], health);

    /// <summary>
    /// The cell (2, 0) is left unset for conditions that ask for it. The default floor has no valid
    /// centre line, so it forms no joints.
    /// </summary>
    private static Form FormWith(IEnumerable<Structure> structures, UnitsPlacements? placements = null, params BlueprintPart[] parts) =>
        new("Test", Cells(3, 1, (0, 0), (1, 0)), placements ?? Placements(2, 1), parts.Length > 0 ? parts : [new LinePart("Floor", new Rect(0, 0, 2, 0.2f))], [], structures);

    /// <summary>
    /// A structure's health is its price, and one that no longer fits is skipped. With 10 and
    /// prices 6, 4, 4 the 6 leaves 4, which buys a single 4. With 9 the 6 leaves 3 and nothing
    /// fits; with 5 the 6 is too dear and one 4 is bought.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { 6, 4, 4 }, new[] { 6, 4 })]
    [InlineData(14, new[] { 4, 6, 4 }, new[] { 6, 4, 4 })]
    [InlineData(9, new[] { 6, 4, 4 }, new[] { 6 })]
    [InlineData(8, new[] { 4, 4, 6 }, new[] { 6 })]
    [InlineData(5, new[] { 6, 4, 4 }, new[] { 4 })]
    [InlineData(3, new[] { 6, 4, 4 }, new int[0])]
    public void The_budget_buys_the_costliest_structures_first(int budget, int[] healths, int[] expected)
    {
        var form = FormWith(healths.Select((h, i) => Structure($"S{i}", h)));
        for (int seed = 0; seed < 20; seed++)
        {
            var picked = form.SelectStructures(new DeterministicRandom(seed), null, budget);
            // Only prices are compared, because the seed may pick either of two equally priced
            // structures. The next check makes sure none is bought twice.
            Assert.Equal(expected, picked.Select(s => s.health));
            Assert.Equal(picked.Count, picked.Distinct().Count());
        }
    }

    [Fact]
    public void Only_structures_whose_condition_holds_and_that_leave_the_unit_cell_free_are_chosen()
    {
        // This structure covers the only cell where the unit may stand.
        var onUnitCell = Structure("OnUnitCell", 1, Cells(2, 1, (1, 0)));
        var beside = Structure("Beside", 1, Cells(2, 1, (0, 0)));
        var unconditioned = Structure("Unconditioned", 1, conditions: []);
        // The form has the cell (0, 0) that this condition wants left out.
        var blocked = Structure("Blocked", 1, conditions: [new Structure.Condition(
            new StructureMandatoryBoundaries(1, 1, exclude: false, fill: true), new StructureMandatoryBoundaries(1, 1, exclude: true, fill: true))]);
        // It asks for the cell (2, 0) that the form leaves empty.
        var wanting = Structure("Wanting", 1, conditions: [new Structure.Condition(
            new StructureMandatoryBoundaries(1, 1, exclude: false), new StructureMandatoryBoundaries(3, 1, exclude: true, fill: true))]);
        var form = FormWith([onUnitCell, beside, unconditioned, blocked, wanting], Placements(2, 1, (1, 0)));

        for (int seed = 0; seed < 30; seed++)
        {
            // A budget of 10 would pay for all five structures at 1 each, so price keeps none of
            // them out; only the conditions and the unit cell do.
            var result = form.Generate(seed, hasUnit: true, structuresHealth: 10, formHealth: 0, withoutShapes: false);
            Assert.Equal(new Vector2Int(1, 0), result.unitPlacement!.cellPosition);
            // The floor and the one structure that may be chosen.
            Assert.Equal(["Floor", "Beside"], result.parts!.Select(p => p.trianglulationId));
        }
    }

    [Fact]
    public void Structures_over_fewer_used_cells_are_likelier()
    {
        // After the first pick takes cell (0, 0), the other structure on that cell weighs 1 and the free one 2.
        var first = Structure("A", 5, Cells(2, 1, (0, 0)));
        var same = Structure("B", 5, Cells(2, 1, (0, 0)));
        var free = Structure("C", 5, Cells(2, 1, (1, 0)));
        var form = FormWith([first, same, free]);
        int freeSecond = 0, runs = 600;
        for (int seed = 0; seed < runs; seed++)
        {
            var picked = form.SelectStructures(new DeterministicRandom(seed), null, 10);
            if (picked[0] != free && picked[1] == free) freeSecond++;
        }
        // Two thirds of the runs start on a shared cell; of those, two thirds go on with the free one.
        Assert.InRange(freeSecond / (float)runs, 0.36f, 0.53f);
    }

    [Fact]
    public void Three_centre_lines_crossing_close_together_make_one_joint_at_the_weighted_mean()
    {
        // The lines are y = 0 for A, x = 0.05 for B and y = x + 0.02 for C, so each pair crosses
        // close to the origin. Far runs along x = 3, beyond the end of the others, and must add no
        // joint.
        var a = new LinePart("A", new Rect(-1, -0.05f, 2, 0.1f), new Vector2(-1, 0), new Vector2(1, 0));
        var b = new LinePart("B", new Rect(0, -1, 0.1f, 2), new Vector2(0.05f, -1), new Vector2(0.05f, 1));
        var c = new LinePart("C", new Rect(-1, -1, 2, 2), new Vector2(-1, -0.98f), new Vector2(1, 1.02f));
        var far = new LinePart("Far", new Rect(3, 0, 0.1f, 1), new Vector2(3, -1), new Vector2(3, 1));
        var form = FormWith([], null, a, b, c, far);

        var joint = Assert.Single(form.Generate(1, false, 0, 0, false).joints!);

        Assert.Equal([0, 1, 2], joint.partIndices!);
        // Crossings A-B (0.05, 0), A-C (-0.02, 0) and B-C (0.05, 0.07); B-C folds into A-B first
        // (two parts each), then A-C joins the three.
        var abc = (new Vector2(0.05f, 0f) * 2 + new Vector2(0.05f, 0.07f) * 2) / 4;
        // This comes to (0.022, 0.021). A plain mean of the three crossings would be about
        // (0.0267, 0.0233), so the four decimals compared below tell the two apart.
        var expected = (abc * 3 + new Vector2(-0.02f, 0f) * 2) / 5;
        Assert.Equal(expected.X, joint.worldPosition.X, 4);
        Assert.Equal(expected.Y, joint.worldPosition.Y, 4);
    }

    [Fact]
    public void Parts_without_mesh_data_or_a_valid_centre_line_take_no_part_in_joints()
    {
        var errors = new List<string>();
        void OnLog(LogMessage m)
        {
            if (m.Type == LogType.Error) errors.Add(m.Message);
        }
        var floor = new LinePart("Floor", new Rect(0, 0, 2, 0.2f), new Vector2(0, 0.1f), new Vector2(2, 0.1f));
        // The post's line starts at 0.05, below the floor's line at 0.1, so the two cross at (0.1,
        // 0.1).
        var post = new LinePart("Post", new Rect(0, 0.2f, 0.2f, 0.8f), new Vector2(0.1f, 0.05f), new Vector2(0.1f, 1));
        var noData = new LinePart("NoData", new Rect(1, 0.2f, 0.2f, 0.8f), hasData: false);
        var noLine = new LinePart("NoLine", new Rect(1.5f, 0.2f, 0.2f, 0.8f));
        var form = FormWith([], null, floor, noData, post, noLine);

        // The event is shared by the whole process, so the handler is taken off in finally;
        // otherwise a failed assertion would leave it collecting messages from later tests.
        Log.MessageReceived += OnLog;
        try
        {
            var joint = Assert.Single(form.Generate(1, false, 0, 0, false).joints!);
            // Skipped parts keep their place in the numbering: the post is still index 2 although
            // the part before it was left out.
            Assert.Equal([0, 2], joint.partIndices!);
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }
        // Once as the first part of its pairs, once as the second part of the pair with the floor.
        Assert.Equal(["Invalid precalculated mesh data", "Invalid precalculated mesh data"], errors);
    }

    /// <summary>
    /// The offset is the surface height minus the cell centre's height. For (0, 0) that is 0.2 −
    /// 0.5 = −0.3, for (0, 2) it is 0.2 − 2.5 = −2.3. The floor ends at x = 1, so in column 1
    /// nothing lies below and height 0 is used: −0.5 and −2.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -0.3f)]
    [InlineData(1, 0, -0.5f)]
    [InlineData(1, 2, -2.5f)]
    [InlineData(0, 2, -2.3f)]
    public void The_unit_drops_onto_the_highest_surface_below_its_cell_centre(int x, int y, float offset)
    {
        var floor = new LinePart("Floor", new Rect(0, 0, 1, 0.2f));
        var form = new Form("Test", Cells(2, 3, (0, 0), (1, 0)), Placements(2, 3, (x, y)), [floor], [], []);

        var result = form.Generate(3, hasUnit: true, 0, 0, withoutShapes: false);

        Assert.True(result.unitPlacement!.hasValue);
        Assert.Equal(new Vector2Int(x, y), result.unitPlacement.cellPosition);
        Assert.Equal(offset, result.unitPlacement.verticalOffset, 4);
    }

    [Fact]
    public void A_structure_under_the_unit_lifts_it()
    {
        // The shelf's top is at 1.2 + 0.2 = 1.4, between the floor and the unit's cell centre at
        // 2.5.
        var shelf = new Structure("Shelf", Cells(1, 3), [new LinePart("Shelf", new Rect(0, 1.2f, 1, 0.2f))], [Holding()], 1);
        var form = new Form("Test", Cells(1, 3, (0, 0)), Placements(1, 3, (0, 2)), [new LinePart("Floor", new Rect(0, 0, 1, 0.2f))], [], [shelf]);

        // A structure budget of 1 buys the shelf, giving −1.1. With 0 it is missing and the unit
        // drops to the floor, −2.3.
        Assert.Equal(1.4f - 2.5f, form.Generate(1, true, 1, 0, false).unitPlacement!.verticalOffset, 4);
        Assert.Equal(0.2f - 2.5f, form.Generate(1, true, 0, 0, false).unitPlacement!.verticalOffset, 4);
    }

    [Fact]
    public void Without_placements_or_without_a_unit_request_there_is_no_unit_cell()
    {
        var form = FormWith([]);
        var noCells = form.Generate(5, hasUnit: true, 0, 0, false);
        // The placement object is there even without a unit; callers have to look at hasValue, not
        // test for null.
        Assert.False(noCells.unitPlacement!.hasValue);
        Assert.Equal(0f, noCells.unitPlacement.verticalOffset);

        var placed = FormWith([], Placements(2, 1, (0, 0), (1, 0)));
        Assert.False(placed.Generate(5, hasUnit: false, 0, 0, false).unitPlacement!.hasValue);
    }

    [Fact]
    public void A_form_without_shapes_keeps_the_unit_cell_of_the_full_form_and_nothing_else()
    {
        // Two free unit cells make the choice depend on the seed, so the comparison below means
        // something.
        var form = FormWith([Structure("S", 1)], Placements(2, 1, (0, 0), (1, 0)));
        for (int seed = 0; seed < 10; seed++)
        {
            var full = form.Generate(seed, true, 5, 7, false);
            var bare = form.Generate(seed, true, 5, 7, true);
            // Leaving out the shapes must not change the random draw that picks the cell;
            // otherwise one seed would put the unit in two different places.
            Assert.Equal(full.unitPlacement!.cellPosition, bare.unitPlacement!.cellPosition);
            Assert.Equal(("Test", seed, 5, 7), (bare.id, bare.seed, bare.structuresHealth, bare.formHealth));
            Assert.Equal(0f, bare.unitPlacement.verticalOffset);
            // The shape fields are null, not empty. The DynamicBlock constructor throws on a
            // record with a null grid, so a bare form cannot become a live block as it is.
            Assert.Null(bare.grid);
            Assert.Null(bare.parts);
            Assert.Null(bare.joints);
            Assert.Null(bare.anchors);
            Assert.Equal(default, bare.blockMatrix);
        }
    }
}
