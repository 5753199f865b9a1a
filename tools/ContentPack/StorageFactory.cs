/*
 * Turns plain parameter objects into the JSON trees of the game's storages. Grids, Basements and
 * Blocks build real game objects and pass them through Stored, so the engine's serializer decides
 * the field names; MaterialsSettings and MaterialRecords put their nodes together by hand from one
 * MaterialsParameters. These builders share no changing state and can run in any order, and Write
 * turns a finished tree into text. Input that breaks a checked rule stops the build with an
 * InvalidDataException.
 */
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Serialization;
using Game.App.Config;
using Gameplay.Blueprints;
using Shapes;

namespace Tools.ContentPack;

public sealed class StoragesParameters
{
    public string about = "";
    public GridParameters castleGrid = new();
    public BasementParameters basements = new();
    public AutoBlocksSettings roofs = new();
    public AutoBlocksSettings merlons = new();
    public List<StaticBlockParameters> staticBlocks = new();
}

public sealed class GridParameters
{
    public string id = "";
    public int width;
    public int height;
}

public sealed class BasementParameters
{
    public float height = 1f;
    public string material = "";
}

public sealed class StaticBlockParameters
{
    public string id = "";
    /// <summary>"roof" or "merlon".</summary>
    public string kind = "";
    public string part = "";
    public string material = "";
    /// <summary>
    /// Each entry is one [x, y] point in the block's one-cell space; StaticBlock rejects fewer than
    /// three points or a point of another length.
    /// </summary>
    public List<float[]> polygon = new();
}

public sealed class MaterialsParameters
{
    public string about = "";
    /// <summary>The manager's settings other than the material list, as the settings asset stores them.</summary>
    public JsonObject manager = new();
    /// <summary>
    /// Must be listed by startTier, lowest first; MaterialsSettings throws otherwise, though equal
    /// tiers may follow each other.
    /// </summary>
    public List<MaterialParameters> materials = new();
}

/// <summary>
/// One material feeds two outputs: id and look go into the settings asset, while id, tier,
/// durability and text ids go into the configuration records. The id is what ties the two together.
/// </summary>
public sealed class MaterialParameters
{
    public string id = "";
    public int startTier;
    public float baseDurability;
    public string nameId = "";
    public string descriptionId = "";
    /// <summary>The material asset's look and physics, as the settings asset stores them.</summary>
    public JsonObject look = new();
}

/// <summary>The storages the configuration manager and the part materials manager read, built with the game's own types.</summary>
public static class StorageFactory
{
    private static readonly JsonSerializerOptions s_write = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Write(JsonNode node) => node.ToJsonString(s_write) + "\n";

    /// <summary>
    /// Serializes with the engine and parses the text back, which gives a fresh node without a
    /// parent. A JsonNode can have only one parent, so the result can go straight into an array or
    /// object.
    /// </summary>
    private static JsonNode Stored<T>(T value) => JsonNode.Parse(Json.Serialize(value))!;

    public static JsonNode Grids(GridParameters grid)
    {
        if (grid.width <= 0 || grid.height <= 0) throw new InvalidDataException($"the castle grid '{grid.id}' has no cells");
        var castleGrid = new BlueprintGrid(grid.id, grid.width, grid.height, fill: true) { name = "Grid" };
        // Has to come before Stored, which captures the grid as it is at that moment.
        castleGrid.OnValidate();
        var storage = new GridsStorage();
        storage.SetObjects([castleGrid]);
        return Stored(storage);
    }

    /// <summary>One basement per castle width from 1 to the grid's width, hanging below row 0.</summary>
    public static JsonNode Basements(BasementParameters basements, int gridWidth)
    {
        // Written as a negated comparison so that NaN is refused too; "height <= 0" would let it
        // through.
        if (!(basements.height > 0)) throw new InvalidDataException("the basement height must be above 0");
        var parts = new JsonArray();
        // The entry for width w lands at index w - 1. A grid width of 0 or less gives an empty
        // list.
        for (int width = 1; width <= gridWidth; width++)
        {
            // Rectangle spans y from 0 to the height, so shifting it down by that height puts its
            // top edge on 0: a height of 1.5 covers -1.5 to 0.
            var part = new BlueprintPart(Rectangle(width, basements.height), basements.material)
            {
                name = $"Basement_{width}",
                localPosition = new Vector2(0f, -basements.height),
            };
            parts.Add(Stored(part));
        }
        return new JsonObject { ["m_basements"] = parts, ["m_basementHeight"] = basements.height };
    }

    public static JsonNode Blocks(StoragesParameters parameters)
    {
        var blocks = new JsonArray();
        foreach (var block in parameters.staticBlocks) blocks.Add(Stored(StaticBlock(block)));
        string[] Ids(string kind) => parameters.staticBlocks.Where(b => b.kind == kind).Select(b => b.id).ToArray();
        // The comparison is exact, so "Roof" is refused. Without this check such a block would be
        // stored in m_objects but listed as neither roof nor merlon.
        foreach (var block in parameters.staticBlocks)
            if (block.kind is not ("roof" or "merlon")) throw new InvalidDataException($"static block '{block.id}' is neither a roof nor a merlon");
        return new JsonObject
        {
            ["m_objects"] = blocks,
            ["m_availableMerlons"] = new JsonArray(Ids("merlon").Select(id => (JsonNode)id!).ToArray()),
            ["m_availableRoofs"] = new JsonArray(Ids("roof").Select(id => (JsonNode)id!).ToArray()),
            ["m_roofs"] = Stored(parameters.roofs),
            ["m_merlons"] = Stored(parameters.merlons),
        };
    }

    /// <summary>A one-cell block of one part, anchored on its bottom edge at a quarter and three quarters of the width.</summary>
    private static StaticBlueprintBlock StaticBlock(StaticBlockParameters block)
    {
        // Runs first because the next line indexes p[0] and p[1] of every point.
        if (block.polygon.Count < 3 || block.polygon.Any(p => p.Length != 2)) throw new InvalidDataException($"static block '{block.id}' needs a polygon of three or more points");
        var shape = Shape.CreateFromVertices(block.polygon.Select(p => new Vector2(p[0], p[1])).ToArray(), true);
        var part = new BlueprintPart(shape, block.material) { name = block.part };
        var anchors = new[] { (0.25f, "AnchorBottomLeft"), (0.75f, "AnchorBottomRight") }
            .Select(a => new BlueprintAnchor { name = a.Item2, localPosition = new Vector2(a.Item1, 0f), connectedPartComponent = part })
            .ToArray();
        var grid = new BlueprintGrid(block.id, 1, 1, fill: true) { name = "Grid" };
        grid.OnValidate();
        return new StaticBlueprintBlock(block.id, grid, [part], null, anchors) { name = block.id };
    }

    /// <summary>The part materials manager's settings asset: the invalid material, the materials in tier order, the drawing values.</summary>
    public static JsonNode MaterialsSettings(MaterialsParameters parameters)
    {
        var settings = new JsonObject();
        // Works on a copy, and clones again below, because a node that still belongs to one object
        // cannot be added to another.
        var manager = parameters.manager.DeepClone().AsObject();
        settings["m_invalidMaterial"] = manager["m_invalidMaterial"]?.DeepClone() ?? throw new InvalidDataException("the materials need an invalid material");
        var materials = new JsonArray();
        // The lowest int lets the first material start at any tier. Tiers 1, 1, 3 pass, while 1,
        // 3, 2 throws at the third.
        int previous = int.MinValue;
        foreach (var material in parameters.materials)
        {
            if (material.startTier < previous) throw new InvalidDataException($"material '{material.id}' starts at a lower tier than the one before it");
            previous = material.startTier;
            var asset = new JsonObject { ["m_id"] = material.id };
            foreach (var (key, value) in material.look) asset[key] = value?.DeepClone();
            materials.Add(asset);
        }
        settings["m_materials"] = materials;
        foreach (var (key, value) in manager)
            if (key != "m_invalidMaterial") settings[key] = value?.DeepClone();
        return settings;
    }

    /// <summary>The configuration's materials records: tiers, durability and text keys.</summary>
    public static JsonArray MaterialRecords(MaterialsParameters parameters)
    {
        // Durability goes through text because a parsed number keeps its spelling: 100 is written
        // as 100.0, and 1.23456 is rounded to 1.2346.
        var records = new JsonArray();
        foreach (var material in parameters.materials)
            records.Add(new JsonObject
            {
                ["id"] = material.id,
                ["startTier"] = material.startTier,
                // Written as the configuration writes its numbers, with a decimal point.
                ["baseDurability"] = JsonNode.Parse(material.baseDurability.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture)),
                ["nameId"] = material.nameId,
                ["descriptionId"] = material.descriptionId,
            });
        return records;
    }

    /// <summary>
    /// The lower left corner is the origin and the corners run counterclockwise; callers place the
    /// shape through the part's localPosition.
    /// </summary>
    private static Shape Rectangle(float width, float height) =>
        Shape.CreateFromVertices(new[] { Vector2.Zero, new Vector2(width, 0f), new Vector2(width, height), new Vector2(0f, height) }, true);
}
