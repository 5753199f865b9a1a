/*
 * Checks the storages validator by damaging shipped data in one place at a time. A fresh set of
 * JSON trees is read for a case, one named edit is applied to it, and the trees are then
 * deserialized and validated together with the shipped config. The edits and the expected message
 * fragments are held in two tables joined by the case name. A separate test confirms that the
 * undamaged data gives no problems, which is what makes a reported problem traceable to its edit.
 */
using System.Text.Json.Nodes;
using Engine.Assets;
using Engine.Serialization;
using Game.App.Config;
using Gameplay.Blueprints;

namespace Game.Tests.App.Config;

public class StoragesValidatorTests
{
    /// <summary>
    /// Parsed anew on each access, so one test cannot pass a changed config to another.
    /// </summary>
    private static ConfigData Shipped => Json.Deserialize<ConfigData>(ConfigWorld.ShippedText)!;

    private static JsonObject Node(string file) => JsonNode.Parse(File.ReadAllText(System.IO.Path.Combine(Resources.Root, file)))!.AsObject();

    /// <summary>
    /// Holds the storages as editable JSON, so a case can write values into serialized fields
    /// without going through the typed classes. Create one per case, because the edits stay in the
    /// trees.
    /// </summary>
    private sealed class Storages
    {
        public readonly JsonObject grids = Node(StoragesValidator.GridsFile);
        public readonly JsonObject blocks = Node(StoragesValidator.BlocksFile);
        public readonly JsonObject basements = Node(StoragesValidator.BasementsFile);
        public readonly JsonObject materials = Node(StoragesValidator.MaterialsFile);

        /// <summary>
        /// Finds the block whose id equals the first available roof id. First throws if the shipped
        /// data has no such block, so the roof cases depend on that link being intact.
        /// </summary>
        public JsonObject Roof => blocks["m_objects"]!.AsArray().First(b => (string)b!["m_id"]! == (string)blocks["m_availableRoofs"]![0]!)!.AsObject();

        /// <summary>
        /// Turns the edited trees back into typed storages at the time of the call, so edits must
        /// be made before it.
        /// </summary>
        public IReadOnlyList<string> Validate() => StoragesValidator.Validate(Shipped,
            Json.Deserialize<GridsStorage>(grids.ToJsonString())!, Json.Deserialize<BlocksStorage>(blocks.ToJsonString())!,
            Json.Deserialize<BasementsStorage>(basements.ToJsonString())!, Json.Deserialize<CastlePartMaterialsManager.Settings>(materials.ToJsonString())!);
    }

    [Fact]
    public void The_shipped_storages_are_valid()
    {
        Assert.Empty(StoragesValidator.ValidateFolder(Resources.Root, Shipped));
        // Repeats the check through the JSON round trip used by the broken cases, showing that the
        // round trip itself adds no problem.
        Assert.Empty(new Storages().Validate());
    }

    /// <summary>
    /// A key here must also appear in Breaks, otherwise its edit is never run. Basements are stored
    /// by width minus one, so removing index 9 from the list leaves a castle 10 cells wide without
    /// one.
    /// </summary>
    private static readonly Dictionary<string, Action<Storages>> s_breaks = new()
    {
        ["no castle grid"] = s => s.grids["m_objects"]![0]!["m_id"] = "_Half",
        ["small castle grid"] = s => s.grids["m_objects"]![0]!["m_height"] = 8,
        ["missing basement"] = s => s.basements["m_basements"]!.AsArray().RemoveAt(9),
        ["empty basement"] = s => s.basements["m_basements"]![0]!["m_shape"]!["m_pathes"] = new JsonArray(),
        ["dangling roof"] = s => s.blocks["m_availableRoofs"]!.AsArray().Add("Roof_Flat"),
        ["no merlons"] = s => s.blocks["m_availableMerlons"] = new JsonArray(),
        ["anchor mid-cell"] = s => s.Roof["m_anchors"]![0]!["m_localPosition"] = new JsonObject { ["x"] = 0.5, ["y"] = 0.5 },
        ["anchor to no part"] = s => s.Roof["m_anchors"]![0]!["m_connectedPart"] = -1,
        ["unknown part material"] = s => s.Roof["m_parts"]![0]!["m_materialId"] = "Glass",
        ["material without record"] = s => s.materials["m_materials"]![0]!["m_id"] = "Glass",
        ["materials out of order"] = s =>
        {
            var list = s.materials["m_materials"]!.AsArray();
            // A JSON node can have just one parent, so a detached copy is taken to be appended
            // after the first entry is removed.
            var first = list[0]!.DeepClone();
            list.RemoveAt(0);
            list.Add(first);
        },
        ["bad counts"] = s => s.blocks["m_roofs"]!["maxCount"] = -1,
    };

    /// <summary>
    /// The second value is a fragment of the expected message, matched by ordinal comparison. The
    /// basement number in it is one-based: the edit at index 0 is reported as basement 1.
    /// </summary>
    public static TheoryData<string, string> Breaks() => new()
    {
        { "no castle grid", "the grids storage has no castle grid '_Full'" },
        { "small castle grid", "the castle grid is 10 x 8" },
        { "missing basement", "no basement for a castle 10 cells wide" },
        { "empty basement", "basement 1: the shape is empty" },
        { "dangling roof", "the roof 'Roof_Flat' names no block" },
        { "no merlons", "no merlon block is available" },
        { "anchor mid-cell", "does not lie on an outer edge of a cell" },
        { "anchor to no part", "is tied to no part" },
        { "unknown part material", "the material 'Glass' is no part material" },
        { "material without record", "the part material 'Glass' has no record" },
        { "materials out of order", "starts at a lower tier than the one before it" },
        { "bad counts", "the roofs settings need" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_storage_is_named(string broken, string problem)
    {
        var storages = new Storages();
        s_breaks[broken](storages);
        // Further problems are tolerated, since one edit may upset more than one rule.
        Assert.Contains(storages.Validate(), p => p.Contains(problem, StringComparison.Ordinal));
    }
}
