using System.Numerics;
using Gameplay.Blueprints;

namespace DynamicBlocks.Serialization;

/// <summary>
/// What a stored block must hold before a live block is built from it: a stored record comes from a
/// file, a profile or a download, and anything it names (a part by index, a unit type, a cell) is
/// checked here, so building it never reads past its lists or computes with non-finite numbers.
/// </summary>
public static class StoredBlockCheck
{
    /// <summary>Cells a block may span in either direction; far more than any form has.</summary>
    public const int MaxGridSide = 64;

    /// <summary>Contour vertices a part's shape may hold (four times as many in all its contours).</summary>
    public const int MaxItems = 4096;

    /// <summary>
    /// Parts a block may hold. The game's forms have at most 4 and a block is built part by part (a
    /// mesh, a collider and its joints each), so a stored block of thousands of parts would take
    /// minutes to build and step; 16 to a cell of the largest form is still far beyond any of them.
    /// </summary>
    public const int MaxParts = 64;

    /// <summary>Joints, connections between parts (a joint connects each pair it names) and anchors a block may hold; the game's forms have at most 6 joints and 16 anchors.</summary>
    public const int MaxJoints = 256;

    /// <summary>Largest magnitude of a stored coordinate, scale or angle.</summary>
    public const float MaxMagnitude = 1e6f;

    /// <summary>Largest magnitude of a contour vertex, in the shapes' fixed-point units (10000 a cell).</summary>
    public const long MaxVertexMagnitude = 1_000_000_000;

    /// <summary>Why the block cannot be built, naming the first thing wrong; null when it can.</summary>
    public static string? Problem(SerializedBlock? block)
    {
        if (block == null) return "the block is empty (null)";
        if (string.IsNullOrEmpty(block.uuid)) return "it has no uuid";
        var form = block.form;
        if (form == null) return "it has no form";
        if (!Finite(form.blockMatrix)) return "its block matrix has a value that is not a finite number";

        var grid = form.grid;
        if (grid == null) return "its form has no grid";
        if (grid.width is <= 0 or > MaxGridSide || grid.height is <= 0 or > MaxGridSide)
            return $"its grid is {grid.width} x {grid.height} cells; each side must be 1 to {MaxGridSide}";
        if (grid.flags == null || grid.flags.Length != grid.width * grid.height)
            return $"its grid has {grid.flags?.Length ?? 0} cell flags for {grid.width * grid.height} cells";
        if (Math.Abs((long)grid.position.x) > MaxGridSide * 4 || Math.Abs((long)grid.position.y) > MaxGridSide * 4)
            return $"its grid sits at {grid.position}, far outside any castle";

        var parts = form.parts;
        if (parts == null) return "its form has no part list";
        if (parts.Length > MaxParts) return $"it has {parts.Length} parts; at most {MaxParts}";
        for (int i = 0; i < parts.Length; i++)
            if (PartProblem(parts[i]) is { } problem) return $"part {i}: {problem}";

        var joints = form.joints ?? [];
        if (joints.Length > MaxJoints) return $"it has {joints.Length} joints; at most {MaxJoints}";
        // A joint connects each pair of its parts, so a long list of them grows as its square.
        long connections = 0;
        for (int i = 0; i < joints.Length; i++)
        {
            var joint = joints[i];
            if (joint == null) return $"joint {i} is empty (null)";
            if (!Finite(joint.worldPosition)) return $"joint {i} has a position that is not finite";
            var indices = joint.partIndices ?? [];
            foreach (int index in indices)
                if (index < 0 || index >= parts.Length) return $"joint {i} names part {index}; the block has parts 0 to {parts.Length - 1}";
            if (indices.Distinct().Count() != indices.Length) return $"joint {i} names a part more than once (a part cannot be joined to itself)";
            connections += (long)indices.Length * (indices.Length - 1) / 2;
        }
        if (connections > MaxJoints) return $"its joints make {connections} connections between parts; at most {MaxJoints}";

        var anchors = form.anchors ?? [];
        if (anchors.Length > MaxJoints) return $"it has {anchors.Length} anchors; at most {MaxJoints}";
        for (int i = 0; i < anchors.Length; i++)
        {
            var anchor = anchors[i];
            if (anchor == null) return $"anchor {i} is empty (null)";
            if (anchor.partIndex < 0 || anchor.partIndex >= parts.Length)
                return $"anchor {i} names part {anchor.partIndex}; the block has parts 0 to {parts.Length - 1}";
            if (!Finite(anchor.worldPosition)) return $"anchor {i} has a position that is not finite";
        }

        var unitType = block.unit?.unitType ?? UnitType.None;
        if (!Enum.IsDefined(unitType)) return $"its unit type {(int)unitType} is not a unit type";
        if (block.unit is { level: < 0 }) return $"its unit level {block.unit.level} is below 0";
        var placement = form.unitPlacement;
        if (placement != null)
        {
            if (!float.IsFinite(placement.verticalOffset) || MathF.Abs(placement.verticalOffset) > MaxMagnitude)
                return "its unit's vertical offset is not a usable number";
            if (placement.hasValue && (placement.cellPosition.x < 0 || placement.cellPosition.y < 0
                || placement.cellPosition.x >= grid.width || placement.cellPosition.y >= grid.height))
                return $"its unit stands on cell {placement.cellPosition}, outside its {grid.width} x {grid.height} grid";
        }
        if (block.parameters is { continuousTier: < 0 }) return $"its continuous tier {block.parameters.continuousTier} is below 0";
        return null;
    }

    private static string? PartProblem(SerializedPart? part)
    {
        if (part == null) return "empty (null)";
        if (!Finite(part.position) || !Finite(part.scale) || !Usable(part.rotation)) return "its position, scale or rotation is not a usable number";
        var shape = part.shape;
        if (shape == null) return "it has no shape";
        if (shape.pathes == null || shape.isEmpty) return "its shape has no contour";
        int vertices = 0;
        foreach (var path in shape.pathes)
        {
            if (path == null) return "its shape has an empty (null) contour";
            if (path.Count < 3) return $"its shape has a contour of {path.Count} vertices; a polygon needs 3 or more";
            vertices += path.Count;
            if (vertices > MaxItems * 4) return "its shape has too many vertices";
            foreach (var p in path.points)
                if (Math.Abs(p.X) > MaxVertexMagnitude || Math.Abs(p.Y) > MaxVertexMagnitude)
                    return $"its shape has a vertex ({p.X}, {p.Y}) beyond {MaxVertexMagnitude} fixed-point units";
        }
        var pre = part.shapePrecalculations;
        if (pre != null && (!Usable(pre.longerAngle) || !Usable(pre.longerAABB.X) || !Usable(pre.longerAABB.Y)
            || !Usable(pre.longerAABB.Width) || !Usable(pre.longerAABB.Height)))
            return "its precalculated bounds are not usable numbers";
        return null;
    }

    private static bool Usable(float value) => float.IsFinite(value) && MathF.Abs(value) <= MaxMagnitude;

    private static bool Finite(Vector2 v) => Usable(v.X) && Usable(v.Y);

    private static bool Finite(Matrix4x4 m) =>
        Usable(m.M11) && Usable(m.M12) && Usable(m.M13) && Usable(m.M14) && Usable(m.M21) && Usable(m.M22) && Usable(m.M23) && Usable(m.M24)
        && Usable(m.M31) && Usable(m.M32) && Usable(m.M33) && Usable(m.M34) && Usable(m.M41) && Usable(m.M42) && Usable(m.M43) && Usable(m.M44);
}
