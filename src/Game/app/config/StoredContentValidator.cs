/*
 * Deserializes the pre-saved blocks and castles of a configuration and appends each fault it finds
 * to the caller's list. Blocks embedded in castles go through the same CheckBlock as the
 * standalone ones, after CheckCastle has looked at their ids, rotation and position. CheckBlock
 * examines the content first and attempts the build check only if that added no problem. The
 * castle grid is loaded on demand and kept in a static field for later castles. IsSolid and
 * OnOuterEdge hold the geometric rules and also serve StoragesValidator.
 */
using System.Numerics;
using DynamicBlocks.Blocks;
using DynamicBlocks.Serialization;
using Engine.Serialization;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using TextUtils;

namespace Game.App.Config;

/// <summary>
/// Checks the stored blocks and castles a configuration ships: they read, their ids resolve, their
/// shapes are solid, their joints and anchors name parts, every anchor sits on an outer edge of a
/// cell (where the castle files it under that cell and edge), and every castle has a king.
/// </summary>
public static class StoredContentValidator
{
    /// <summary>How far inside its cell an anchor may sit from the edge it serves.</summary>
    public const float AnchorEdgeBand = 0.1f;

    public static void Check(ConfigData data, List<string> problems)
    {
        // Uniqueness is checked among the pre-saved blocks only. Each castle keeps its own set, so
        // a castle may embed a block that is also shipped on its own.
        var uuids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var record in data.presavedBlocks)
        {
            string where = $"presavedBlocks '{record.id}'";
            if (!Json.TryDeserialize<SerializedBlock>(record.serializedData ?? "", out var block, out var error))
            {
                problems.Add($"{where}: not a stored block: {error}");
                continue;
            }
            CheckBlock(data, block!, where, problems);
            // A null uuid is kept out of the set, otherwise two blocks without one would be
            // reported as sharing it.
            if (block!.uuid != null && !uuids.Add(block.uuid)) problems.Add($"{where}: the uuid '{block.uuid}' is used by another pre-saved block");
        }

        foreach (var record in data.presavedCastles)
        {
            string where = $"presavedCastles '{record.id}'";
            string text;
            try
            {
                // Castle data is zipped and base64-encoded, while the block records above hold
                // their JSON directly.
                text = Zipper.ZippedBase64ToAscii(record.serializedData ?? "");
            }
            catch (Exception ex) when (ex is FormatException or InvalidDataException)
            {
                continue; // the inflation check of the configuration validator has reported it
            }
            if (!Json.TryDeserialize<SerializableCastleData>(text, out var castle, out var error))
            {
                problems.Add($"{where}: not a stored castle: {error}");
                continue;
            }
            CheckCastle(data, castle, where, problems);
        }
    }

    private static void CheckCastle(ConfigData data, SerializableCastleData castle, string where, List<string> problems)
    {
        var blocks = castle.blocks ?? [];
        if (blocks.Count == 0) problems.Add($"{where}: the castle has no blocks");
        var grid = CastleGrid();
        // Without a grid there is no capacity to compare with, so this test and the position test
        // below are both skipped.
        if (grid != null && blocks.Count > BlueprintDataCastle.Capacity(grid))
        {
            problems.Add($"{where}: the castle has {blocks.Count} blocks, more than the {BlueprintDataCastle.Capacity(grid)} cells of its grid '{grid.id}' can hold");
            // Stopping here gives an overfull castle one problem instead of a list for its blocks;
            // the king check is skipped too.
            return;
        }
        var ids = new HashSet<string>(StringComparer.Ordinal);
        bool hasKing = false;
        for (int i = 0; i < blocks.Count; i++)
        {
            var record = blocks[i];
            string at = $"{where}, block {i}";
            if (!record.hasSerializedBlock || record.serializedBlock == null)
            {
                problems.Add($"{at}: a shipped castle must carry its block inside the record");
                // A record without its embedded block is passed over entirely, so it cannot supply
                // the castle's king either.
                continue;
            }
            if (record.blockId != record.serializedBlock.uuid) problems.Add($"{at}: the block id '{record.blockId}' is not the embedded block's uuid");
            if (record.blockId != null && !ids.Add(record.blockId)) problems.Add($"{at}: the block '{record.blockId}' is placed twice");
            if (record.rotation is < 0 or > 3) problems.Add($"{at}: rotation {record.rotation} is not 0 to 3");
            if (grid != null && grid.IsOutOfBounds(record.position))
                problems.Add($"{at}: it stands on {record.position}, outside the {grid.width} x {grid.height} cells of the castle grid");
            CheckBlock(data, record.serializedBlock, at, problems);
            // A king counts only when the block also has a place for its unit; the unit type alone
            // is not enough.
            hasKing |= record.serializedBlock.unit?.unitType == UnitType.King && record.serializedBlock.form?.unitPlacement?.hasValue == true;
        }
        // An empty castle has already been reported above, so the missing king is not reported on
        // top of it.
        if (blocks.Count > 0 && !hasKing) problems.Add($"{where}: the castle has no king, so it would lose at once");
    }

    /// <summary>
    /// Only a grid that was found is kept: while the load yields null, each call tries again. Once
    /// set, the field is not refreshed, so later changes to the storage go unnoticed in the same
    /// process.
    /// </summary>
    private static Gameplay.Blueprints.IBlueprintGrid? s_castleGrid;

    /// <summary>The grid every castle is laid out on, from the storage the game ships; null where none is shipped.</summary>
    private static Gameplay.Blueprints.IBlueprintGrid? CastleGrid() =>
        s_castleGrid ??= Engine.Assets.Resources.Load<GridsStorage>(ConfigManager.StoragesFolder + "GridsStorage")?.Get(BlueprintDataCastle.CastleGridId);

    /// <summary>The shipped block's own checks, then whatever else would keep the game from building it.</summary>
    private static void CheckBlock(ConfigData data, SerializedBlock block, string where, List<string> problems)
    {
        // The list is shared with earlier records, so its length before and after shows whether
        // this block added anything. If it grows from 5 to 6, the build check is skipped and the
        // specific problem stands alone.
        int before = problems.Count;
        CheckBlockContent(data, block, where, problems);
        if (problems.Count == before && StoredBlockCheck.Problem(block) is { } unbuildable)
            problems.Add($"{where}: the block cannot be built: {unbuildable}");
    }

    private static void CheckBlockContent(ConfigData data, SerializedBlock block, string where, List<string> problems)
    {
        if (!DynamicBlock.IsDynamicBlockId(block.uuid)) problems.Add($"{where}: the uuid '{block.uuid}' is not 36 characters");
        var form = block.form;
        if (form == null)
        {
            problems.Add($"{where}: no form");
            return;
        }
        // A form either belongs to the block itself, sharing its uuid, or must be a record of the
        // configuration's forms.
        if (form.id != block.uuid && data.GetForms(form.id ?? "") == null) problems.Add($"{where}: the form '{form.id}' names no record of 'forms'");

        // A missing unit is treated as None, which is allowed as long as the form sets no unit
        // place.
        var unitType = block.unit?.unitType ?? UnitType.None;
        if (unitType != UnitType.None && !Enum.IsDefined(unitType)) problems.Add($"{where}: {(int)unitType} is not a unit type");
        // Five continuous tiers make up one material tier: a continuous tier of 10 gives 2, so
        // some material must start at tier 2 or lower.
        if (block.parameters == null) problems.Add($"{where}: no parameters");
        else if (!data.materials.Any(m => m.startTier <= block.parameters.continuousTier / 5))
            problems.Add($"{where}: no material serves the continuous tier {block.parameters.continuousTier}");

        var grid = form.grid;
        if (grid == null || grid.width <= 0 || grid.height <= 0 || grid.flags == null || grid.flags.Length != grid.width * grid.height || !grid.flags.Any(f => f))
        {
            problems.Add($"{where}: the grid needs a positive size, one flag per cell and an enabled cell");
            // The checks below index the flags through Enabled, which is only valid when there is
            // exactly one flag per cell.
            return;
        }
        // Flags are stored row by row: in a grid 4 cells wide, cell (2, 1) is flag 2 + 1 * 4 = 6.
        // Coordinates outside the grid count as not enabled, which makes the grid's border an
        // outer edge for anchors.
        bool Enabled(int x, int y) => x >= 0 && y >= 0 && x < grid.width && y < grid.height && grid.flags[x + y * grid.width];

        var placement = form.unitPlacement;
        if (placement is { hasValue: true })
        {
            if (unitType == UnitType.None) problems.Add($"{where}: a unit place without a unit");
            if (!Enabled(placement.cellPosition.x, placement.cellPosition.y)) problems.Add($"{where}: the unit stands on {placement.cellPosition}, not a cell of the block");
        }

        var parts = form.parts ?? [];
        if (parts.Length == 0) problems.Add($"{where}: no parts");
        for (int i = 0; i < parts.Length; i++)
        {
            // A null part yields a null shape and is reported as an empty one instead of throwing.
            var shape = parts[i]?.shape;
            if (shape == null || shape.isEmpty) problems.Add($"{where}, part {i}: empty shape");
            else if (!IsSolid(shape)) problems.Add($"{where}, part {i}: a contour that is not positive with an area");
        }

        foreach (var joint in form.joints ?? [])
        {
            // A null joint is treated as naming no parts, so it fails the count test. In a block
            // of 3 parts the valid indices are 0 to 2.
            var indices = joint?.partIndices ?? [];
            if (indices.Length < 2 || indices.Any(p => p < 0 || p >= parts.Length)) problems.Add($"{where}: a joint at {joint?.worldPosition} must name two or more parts of the block");
        }

        foreach (var anchor in form.anchors ?? [])
        {
            if (anchor == null) continue;
            if (anchor.partIndex < 0 || anchor.partIndex >= parts.Length) problems.Add($"{where}: the anchor at {anchor.worldPosition} names no part");
            if (!OnOuterEdge(anchor.worldPosition - new Vector2(grid.position.x, grid.position.y), Enabled))
                problems.Add($"{where}: the anchor at {anchor.worldPosition} does not lie just inside an outer edge of a cell");
        }
    }

    /// <summary>A shape with contours, each closed enough to hold an area and positively wound.</summary>
    internal static bool IsSolid(Shapes.Shape? shape) =>
        shape is { isEmpty: false } && shape.pathes.All(p => p.Count >= 3 && p.orientation && p.area > 0f);

    /// <summary>
    /// The anchor's cell is the block's, and the edge its in-cell position points at (by the cell's
    /// diagonals, as the castle sorts anchors) is within the band and has no cell of the block beyond it.
    /// </summary>
    internal static bool OnOuterEdge(Vector2 position, Func<int, int, bool> enabled)
    {
        // Floor, unlike a cast, rounds negative values down: -0.05 gives cell -1, so an anchor
        // just left of the grid is not taken for one in cell 0.
        int x = (int)MathF.Floor(position.X), y = (int)MathF.Floor(position.Y);
        if (!enabled(x, y)) return false;
        float fx = position.X - x, fy = position.Y - y;
        // The two comparisons split the cell along its diagonals into four triangles, one per
        // edge. At (2.95, 1.5) the fractions are 0.95 and 0.5, both comparisons hold, and the
        // result is the right edge at distance 0.05. The exact centre falls to the left edge at
        // distance 0.5 and fails the band.
        var (dx, dy, distance) = fx > fy
            ? (fx > 1 - fy ? (1, 0, 1 - fx) : (0, -1, fy))
            : (fx > 1 - fy ? (0, 1, 1 - fy) : (-1, 0, fx));
        // That example passes only if cell (3, 1) is not enabled. An anchor exactly on x = 3
        // already belongs to cell 3, so anchors on the right and upper edges must sit slightly
        // inside, while those on the left and lower edges may lie exactly on the line.
        return distance <= AnchorEdgeBand && !enabled(x + dx, y + dy);
    }
}
