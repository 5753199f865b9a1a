/*
 * Loads the shipped configuration in a BlocksWorld for each test and holds the form templates
 * against the configuration records, the part-mesh cache and the generator's output. The first
 * test walks the records and ends by matching both id lists; the others walk Forms, so a template
 * is covered once it is in the forms storage. AllJoined judges the connectivity of generated
 * forms, and Round removes float noise from the bounds compared in the last test.
 */
using DynamicBlocks.Forms;
using DynamicBlocks.Serialization;
using Engine.Serialization;
using Randomization;

namespace Game.Tests.Blocks;

/// <summary>The authored forms, their part meshes and the configuration that names them fit together.</summary>
public class ShippedFormsTests
{
    /// <summary>
    /// A storage entry that is not a Form is skipped without a failure.
    /// </summary>
    private static IEnumerable<Form> Forms(BlocksWorld world) => world.managers.configs.formsStorage.objects.OfType<Form>();

    /// <summary>Whether the joints link every part, directly or through others.</summary>
    private static bool AllJoined(SerializedForm form)
    {
        // Works as a union-find: each part starts as its own root, and a joint hangs the roots of
        // its later parts under the root of its first. With three parts and joints [0, 1] and [1,
        // 2], root[1] becomes 0, then root[2] becomes Find(1) = 0, so one root is left. A part
        // that no joint names stays its own root and makes the count 2.
        int n = form.parts!.Length;
        var root = Enumerable.Range(0, n).ToArray();
        // Writes the root it finds back into the array, which shortens the chain for later
        // lookups.
        int Find(int i) => root[i] == i ? i : root[i] = Find(root[i]);
        foreach (var joint in form.joints!)
            foreach (int index in joint.partIndices!.Skip(1))
                root[Find(index)] = Find(joint.partIndices![0]);
        return Enumerable.Range(0, n).Select(Find).Distinct().Count() == 1;
    }

    [Fact]
    public void Every_configured_form_has_a_template_whose_parts_all_have_meshes_and_centre_lines()
    {
        using var world = new BlocksWorld();
        var storage = world.managers.configs.formsStorage;
        var cache = world.managers.configs.partsTriangulationCache;
        Assert.NotEmpty(world.config.forms);
        foreach (var record in world.config.forms)
        {
            var form = storage.Get(record.id);
            Assert.NotNull(form);
            Assert.NotNull(record.sizeConfig);
            // A block of the top star has a budget for structures.
            Assert.True(record.sizeConfig!.hpPerStar[^1] > record.baseHp, record.id);
            // Passing the form's whole structure list brings in the parts of optional structures
            // too, which a single generated block might leave out.
            foreach (var part in form!.CollectParts(form.structures))
            {
                var data = cache.GetPrecalculatedMeshes(part.triangulationCacheId);
                Assert.NotNull(data);
                Assert.True(data!.centerLine.isValid, part.triangulationCacheId);
                Assert.NotEmpty(data.mainMesh.triangles);
                Assert.NotEmpty(data.outlinedMesh.triangles);
            }
        }
        // Sorted lists are compared, so a template without a record fails here, and so does an id
        // that occurs twice on one side.
        Assert.Equal(world.config.forms.Select(f => f.id).Order(), Forms(world).Select(f => f.id).Order());
    }

    [Fact]
    public void Anchors_sit_just_inside_the_halves_of_every_outer_cell_edge_and_hold_a_part_of_the_form()
    {
        // Inside, so that the castle files each anchor under its own block's cell.
        const float inset = 0.05f;
        using var world = new BlocksWorld();
        foreach (var form in Forms(world))
        {
            // A 2 x 1 grid expects 8 points along its bottom and top and 4 along its sides, 12 in
            // all.
            var grid = form.grid;
            var expected = new List<(float, float)>();
            for (int x = 0; x < grid.width; x++)
                foreach (float d in new[] { 0.25f, 0.75f })
                    expected.AddRange([(x + d, inset), (x + d, grid.height - inset)]);
            for (int y = 0; y < grid.height; y++)
                foreach (float d in new[] { 0.25f, 0.75f })
                    expected.AddRange([(inset, y + d), (grid.width - inset, y + d)]);

            Assert.Equal(expected.Order(), form.anchors.Select(a => (a.position.X, a.position.Y)).Order());
            Assert.All(form.anchors, a => Assert.Contains(a.connectedPartComponent!, form.parts));
        }
    }

    [Fact]
    public void Every_structure_can_be_chosen_and_every_choice_joins_all_parts()
    {
        using var world = new BlocksWorld();
        foreach (var form in Forms(world))
        {
            // The selection may come in another order, so it is sorted back by position in
            // form.structures before the comparison.
            Assert.Equal(form.structures, form.SelectStructures(new DeterministicRandom(1), null, int.MaxValue).OrderBy(s => form.structures.ToList().IndexOf(s)));
            for (int seed = 0; seed < 40; seed++)
                foreach (int budget in new[] { 0, 20, 60, 240 })
                {
                    // The budgets run from nothing upward, so joints must hold both for a bare
                    // form and for one with structures added.
                    var stored = form.Generate(seed, hasUnit: true, budget, 100, withoutShapes: false);
                    Assert.True(AllJoined(stored), $"{form.id} seed {seed} budget {budget}");
                    Assert.True(stored.unitPlacement!.hasValue);
                    Assert.InRange(stored.unitPlacement.verticalOffset, -0.5f, 0f);
                    Assert.Equal(stored.anchors!.Length, form.anchors.Count);
                }
        }
    }

    [Fact]
    public void The_same_seed_gives_equal_forms_and_the_block_matrix_maps_the_form_onto_the_unit_square()
    {
        using var world = new BlocksWorld();
        foreach (var form in Forms(world))
            for (int seed = -3; seed < 3; seed++)
            {
                var first = form.Generate(seed, true, 60, 100, false);
                Assert.Equal(Json.Serialize(first), Json.Serialize(form.Generate(seed, true, 60, 100, false)));
                // A form generated without shapes must regain exactly the same text through
                // Regenerate.
                Assert.Equal(Json.Serialize(first), Json.Serialize(form.Regenerate(form.Generate(seed, true, 60, 100, withoutShapes: true))));

                float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
                foreach (var part in form.parts)
                {
                    // Compose applies its second matrix first: the part goes into form space, then
                    // into the block's square.
                    var box = part.shape.CalculateTransformedAabb(Engine.Objects.MatrixHelper.Compose(first.blockMatrix, part.localToWorldMatrix));
                    (minX, minY) = (MathF.Min(minX, box.min.X), MathF.Min(minY, box.min.Y));
                    (maxX, maxY) = (MathF.Max(maxX, box.max.X), MathF.Max(maxY, box.max.Y));
                }
                Assert.Equal((0f, 0f, 1f, 1f), (Round(minX), Round(minY), Round(maxX), Round(maxY)));
            }
    }

    /// <summary>
    /// Adding 0f turns a negative zero, such as -0.0002 rounded, into plain zero.
    /// </summary>
    private static float Round(float value) => MathF.Round(value, 3) + 0f;
}
