/*
 * Checks the castle storages as a set and returns each fault as a line of text, so an empty list
 * means that nothing was found. ValidateFolder reads four JSON files and hands them to Validate
 * only when all of them could be read. Validate gathers the part material ids first, because the
 * later checks of basements, roofs and merlons look up each part's material in that set. The tests
 * for solid shapes and outer edges are shared with StoredContentValidator, so designer-made and
 * stored blocks follow the same geometric rules.
 */
using System.Numerics;
using Engine.Serialization;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using Shapes;

namespace Game.App.Config;

/// <summary>
/// Checks the designer-made storages a castle is prepared from: the castle grid, a basement for every
/// castle width, roofs and merlons that resolve to solid hand-made blocks anchored on their edges,
/// and part materials that each have their configuration record, in tier order.
/// </summary>
public static class StoragesValidator
{
    /// <summary>
    /// These paths are relative to the assets root that ValidateFolder puts in front of them.
    /// StoredContentValidator loads the same grids storage through Resources, where the name
    /// carries no extension, so a rename has to be made in both places.
    /// </summary>
    public const string GridsFile = ConfigManager.StoragesFolder + "GridsStorage.json";
    public const string BlocksFile = ConfigManager.StoragesFolder + "BlocksStorage.json";
    public const string BasementsFile = ConfigManager.StoragesFolder + "BasementsStorage.json";
    public const string MaterialsFile = CastlePartMaterialsManager.SettingsAsset + ".json";

    /// <summary>Reads the storages under an assets folder and checks them against the configuration.</summary>
    public static IReadOnlyList<string> ValidateFolder(string assetsRoot, ConfigData config)
    {
        var problems = new List<string>();
        // A missing or unreadable file adds one problem and yields null instead of throwing, so a
        // single run reports on all four files.
        T? Read<T>(string file) where T : class
        {
            var path = System.IO.Path.Combine(assetsRoot, file);
            if (!File.Exists(path))
            {
                problems.Add($"{file} is missing");
                return null;
            }
            if (Json.TryDeserialize<T>(File.ReadAllText(path), out var value, out var error)) return value;
            problems.Add($"{file} does not read: {error}");
            return null;
        }
        var grids = Read<GridsStorage>(GridsFile);
        var blocks = Read<BlocksStorage>(BlocksFile);
        var basements = Read<BasementsStorage>(BasementsFile);
        var materials = Read<CastlePartMaterialsManager.Settings>(MaterialsFile);
        // The checks compare the storages with one another, so with any of them absent only the
        // read problems are returned.
        if (grids != null && blocks != null && basements != null && materials != null)
            problems.AddRange(Validate(config, grids, blocks, basements, materials));
        return problems;
    }

    public static IReadOnlyList<string> Validate(ConfigData config, GridsStorage grids, BlocksStorage blocks, BasementsStorage basements,
        CastlePartMaterialsManager.Settings materials)
    {
        var problems = new List<string>();
        var materialIds = CheckMaterials(config, materials, problems);

        var grid = grids.Get(BlueprintDataCastle.CastleGridId);
        // Width stays 0 when the grid is missing, too small or has no enabled cell. The basement
        // loop then does not run, and one bad grid does not also produce a row of basement
        // problems.
        int width = 0;
        if (grid == null) problems.Add($"the grids storage has no castle grid '{BlueprintDataCastle.CastleGridId}'");
        else if (grid.width < 10 || grid.height < 10 || grid.GetEnabledFlagsCount() == 0)
            problems.Add($"the castle grid is {grid.width} x {grid.height}; generated castles need 10 x 10 cells or more");
        else width = grid.width;

        // Both ends are included: a grid 12 cells wide needs a basement for each width from 1 to
        // 12.
        for (int w = 1; w <= width; w++)
        {
            var basement = basements.GetBasement(w);
            if (basement == null) problems.Add($"the basements storage has no basement for a castle {w} cells wide");
            else CheckPart(basement, $"basement {w}", materialIds, problems);
        }

        CheckAutoBlocks(blocks, blocks.availableRoofs, "roof", materialIds, problems);
        CheckAutoBlocks(blocks, blocks.availableMerlons, "merlon", materialIds, problems);
        // The negated comparison also rejects NaN, which a plain test for less than 0 would let
        // through.
        foreach (var (settings, name) in new[] { (blocks.roofs, "roofs"), (blocks.merlons, "merlons") })
            if (settings.minCount < 0 || settings.maxCount < settings.minCount || !(settings.countPercent >= 0f))
                problems.Add($"the {name} settings need 0 <= minCount <= maxCount and a countPercent of 0 or more");
        return problems;
    }

    private static HashSet<string> CheckMaterials(ConfigData config, CastlePartMaterialsManager.Settings settings, List<string> problems)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        // Starting from the smallest int lets the first material begin at any tier.
        int previous = int.MinValue;
        foreach (var material in settings.m_materials)
        {
            if (!ids.Add(material.id)) problems.Add($"the part material '{material.id}' is listed twice");
            var record = config.GetMaterials(material.id);
            if (record == null)
            {
                problems.Add($"the part material '{material.id}' has no record in the configuration's materials");
                // Skipping here leaves the previous tier untouched, so the next material is
                // compared with the last one that had a record.
                continue;
            }
            // Equal start tiers pass; only a drop is reported. For start tiers 0, 2, 1 the third
            // is reported, and 1 then becomes the value the next material is compared with.
            if (record.startTier < previous) problems.Add($"the part material '{material.id}' starts at a lower tier than the one before it; tier lookups stop early");
            previous = record.startTier;
        }
        // This is the opposite direction of the loop above: each configured material must also be
        // listed among the part materials.
        foreach (var record in config.materials)
            if (!ids.Contains(record.id)) problems.Add($"the configuration's material '{record.id}' has no part material");
        // Ids without a configuration record are included, so parts that use them are not reported
        // a second time.
        return ids;
    }

    private static void CheckAutoBlocks(BlocksStorage storage, IReadOnlyList<string> ids, string kind, HashSet<string> materials, List<string> problems)
    {
        if (ids.Count == 0) problems.Add($"no {kind} block is available");
        foreach (var id in ids)
        {
            var block = storage.Get(id);
            if (block == null)
            {
                problems.Add($"the {kind} '{id}' names no block of the blocks storage");
                continue;
            }
            string where = $"{kind} '{id}'";
            var grid = block.blueprintGrid;
            if (grid.width <= 0 || grid.height <= 0 || grid.GetEnabledFlagsCount() == 0) problems.Add($"{where}: the grid has no enabled cell");
            if (block.templateParts.Count == 0) problems.Add($"{where}: no parts");
            foreach (var part in block.templateParts) CheckPart(part, $"{where}, part '{part.name}'", materials, problems);
            if (block.anchorsCount == 0) problems.Add($"{where}: no anchors, so it would stand loose");
            // Anchor positions share the grid's offset, so it is subtracted to count cells from 0.
            // With the grid at (3, 2), an anchor at (3.05, 2.5) becomes (0.05, 0.5), close to the
            // left edge of cell (0, 0).
            var origin = new Vector2(grid.position.x, grid.position.y);
            foreach (var anchor in block.templateAnchors)
            {
                if (anchor.connectedPartComponent == null) problems.Add($"{where}: the anchor '{anchor.name}' is tied to no part");
                // The edge test also asks for the neighbouring cell, whose index can be -1 or
                // equal to the width or height, so it relies on GetFlag answering false there.
                if (!StoredContentValidator.OnOuterEdge(anchor.position - origin, grid.GetFlag))
                    problems.Add($"{where}: the anchor '{anchor.name}' at {anchor.position} does not lie on an outer edge of a cell");
            }
        }
    }

    private static void CheckPart(BlueprintPart part, string where, HashSet<string> materials, List<string> problems)
    {
        if (!StoredContentValidator.IsSolid(part.shape)) problems.Add($"{where}: the shape is empty or not positive");
        if (!materials.Contains(part.materialId.innerId ?? "")) problems.Add($"{where}: the material '{part.materialId.innerId}' is no part material");
    }
}
