/*
 * Checks how the config validator reports damage inside stored blocks and castles, which the
 * config carries as encoded strings. Helpers decode such a string, apply an edit and write it
 * back, so that the damage reaches the validator through the complete config text. The named edits
 * are paired with expected message fragments in a second table, and a theory runs them one by one
 * on a newly obtained config. A last test looks at the shipped content itself and its coverage of
 * unit types.
 */
using System.IO.Compression;
using System.Text.Json.Nodes;
using Game.App.Config;
using TextUtils;

namespace Game.Tests.App.Config;

public class StoredContentValidatorTests
{
    /// <summary>
    /// The block is JSON text inside a JSON string, so the result is a detached copy. Changes to it
    /// are lost unless SetBlock writes them back.
    /// </summary>
    private static JsonObject Block(JsonObject root, int index) =>
        JsonNode.Parse((string)root["presavedBlocks"]![index]!["serializedData"]!)!.AsObject();

    private static void SetBlock(JsonObject root, int index, JsonObject block) =>
        root["presavedBlocks"]![index]!["serializedData"] = block.ToJsonString();

    /// <summary>
    /// Works on the stored block at index 0, the one that the expected messages call 'King'.
    /// </summary>
    private static void EditBlock(JsonObject root, Action<JsonObject> edit)
    {
        var block = Block(root, 0);
        edit(block);
        SetBlock(root, 0, block);
    }

    /// <summary>
    /// Castles have one more layer than blocks: their JSON is zipped and held as base64. The edit
    /// gets the live block array, and the whole castle is zipped again afterwards.
    /// </summary>
    private static void EditCastle(JsonObject root, Action<JsonArray> edit)
    {
        var record = root["presavedCastles"]![0]!;
        var castle = JsonNode.Parse(Zipper.ZippedBase64ToAscii((string)record["serializedData"]!))!.AsObject();
        edit(castle["blocks"]!.AsArray());
        record["serializedData"] = Zipper.AsciiToZippedBase64(castle.ToJsonString(), CompressionLevel.Fastest);
    }

    /// <summary>Writes a point whatever its two coordinate keys are called.</summary>
    private static void SetPoint(JsonNode point, float x, float y)
    {
        // The keys are copied to a list first, because the object is written to below. The first
        // key is taken as x and the second as y, so the property order matters.
        var keys = point.AsObject().Select(p => p.Key).ToList();
        point[keys[0]] = x;
        point[keys[1]] = y;
    }

    /// <summary>
    /// The king is recognised by unit type 0. First throws if a castle has none, so call this
    /// before the king is removed.
    /// </summary>
    private static int KingIndex(JsonArray blocks) =>
        blocks.Select((b, i) => (b, i)).First(p => (int)p.b!["serializedBlock"]!["unit"]!["unitType"]! == 0).i;

    /// <summary>
    /// Keys must match those in Breaks. Edits use fixed positions in the shipped data, such as part
    /// 0 or anchor 0, so reordering that content can change what a case damages. Part index 9 is
    /// meant to lie beyond the parts of the block.
    /// </summary>
    private static readonly Dictionary<string, Action<JsonObject>> s_breaks = new()
    {
        ["anchor mid-cell"] = root => EditBlock(root, b => SetPoint(b["form"]!["anchors"]![0]!["worldPosition"]!, 0.5f, 0.5f)),
        ["anchor on an inner edge"] = root => EditBlock(root, b => SetPoint(b["form"]!["anchors"]![0]!["worldPosition"]!, 0.5f, 0.95f)),
        ["anchor to no part"] = root => EditBlock(root, b => b["form"]!["anchors"]![0]!["partIndex"] = 9),
        ["empty shape"] = root => EditBlock(root, b => b["form"]!["parts"]![0]!["shape"]!["m_pathes"] = new JsonArray()),
        ["hole"] = root => EditBlock(root, b =>
        {
            var vertices = b["form"]!["parts"]![0]!["shape"]!["m_pathes"]![0]!["m_vertices"]!.AsArray();
            // Reversing the vertices keeps the outline but turns its winding round, which flips
            // the sign of its area. The nodes are cloned because they still belong to the old
            // array.
            var reversed = vertices.Reverse().Select(v => v!.DeepClone()).ToArray();
            b["form"]!["parts"]![0]!["shape"]!["m_pathes"]![0]!["m_vertices"] = new JsonArray(reversed);
        }),
        ["no parts"] = root => EditBlock(root, b => b["form"]!["parts"] = new JsonArray()),
        ["dangling form"] = root => EditBlock(root, b => b["form"]!["id"] = "Round"),
        ["joint to nowhere"] = root => EditBlock(root, b => b["form"]!["joints"]![0]!["partIndices"] = new JsonArray(0, 9)),
        ["unit off the block"] = root => EditBlock(root, b => SetPoint(b["form"]!["unitPlacement"]!["cellPosition"]!, 3, 0)),
        ["shared uuid"] = root =>
        {
            var second = Block(root, 1);
            // The block at index 1 receives the uuid of block 0, and the problem is reported
            // against the later one, 'Shield'.
            second["uuid"] = Block(root, 0)["uuid"]!.DeepClone();
            SetBlock(root, 1, second);
        },
        ["castle without king"] = root => EditCastle(root, blocks => blocks.RemoveAt(KingIndex(blocks))),
        ["castle block not embedded"] = root => EditCastle(root, blocks => blocks[0]!["hasSerializedBlock"] = false),
        ["castle block twice"] = root => EditCastle(root, blocks => blocks.Add(blocks[0]!.DeepClone())),
    };

    /// <summary>
    /// Fragments that begin with a record name also check that the problem is attributed to the
    /// right block or castle; the others check just the reason.
    /// </summary>
    public static TheoryData<string, string> Breaks() => new()
    {
        { "anchor mid-cell", "presavedBlocks 'King': the anchor at" },
        { "anchor on an inner edge", "does not lie just inside an outer edge of a cell" },
        { "anchor to no part", "names no part" },
        { "empty shape", "part 0: empty shape" },
        { "hole", "part 0: a contour that is not positive" },
        { "no parts", "presavedBlocks 'King': no parts" },
        { "dangling form", "the form 'Round' names no record of 'forms'" },
        { "joint to nowhere", "must name two or more parts of the block" },
        { "unit off the block", "not a cell of the block" },
        { "shared uuid", "presavedBlocks 'Shield': the uuid" },
        { "castle without king", "presavedCastles 'Castle1': the castle has no king" },
        { "castle block not embedded", "presavedCastles 'Castle1', block 0: a shipped castle must carry its block" },
        { "castle block twice", "is placed twice" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_stored_block_or_castle_is_named(string broken, string problem)
    {
        var root = ConfigText.Shipped();
        // The edit changes the tree in place, so it has to run before the tree is turned into text
        // for validation.
        s_breaks[broken](root);

        var problems = ConfigValidator.Validate(root.ToJsonString());

        Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_pack_has_a_stored_block_for_every_unit_type_and_three_castles_or_more()
    {
        var root = ConfigText.Shipped();
        // Only blocks with a unit placement count. Collecting the types in a set lets several
        // blocks share a unit type.
        var units = root["presavedBlocks"]!.AsArray().Select((_, i) => Block(root, i))
            .Where(b => (bool)b["form"]!["unitPlacement"]!["hasValue"]!)
            .Select(b => (int)b["unit"]!["unitType"]!).ToHashSet();
        // Negative enum values are left out of the expected set. Equality works both ways: a unit
        // type without a block fails, and so does a block whose type is not in the enum.
        Assert.Equal(Enum.GetValues<Gameplay.Blueprints.UnitType>().Where(u => u >= 0).Select(u => (int)u).ToHashSet(), units);
        Assert.True(root["presavedCastles"]!.AsArray().Count >= 3);
    }
}
