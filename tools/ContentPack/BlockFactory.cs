/*
 * Turns one block of the parameter files into the serialized block that is stored in the
 * configuration. Build checks the parameters, turns the part rectangles into one list, and has
 * Part, Joints and Anchors each derive their records from that list. Joints and anchors name parts
 * by index, so the list must keep its order across the three helpers. Coordinates are in cells,
 * measured from the block's lower left corner. No state is kept between calls, and StableUuid is
 * there for callers to make the id they pass in.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using DynamicBlocks.Serialization;
using Engine.Objects;
using Engine.Rendering;
using Gameplay.Blueprints;
using Shapes;

namespace Tools.ContentPack;

/// <summary>Builds the stored form of a hand-made block from its parameters.</summary>
public static class BlockFactory
{
    /// <summary>
    /// Tolerance in cells, used twice: two sides closer than this count as touching, and the
    /// stretch they share must be longer than this to count as an edge.
    /// </summary>
    private const float Touch = 1e-4f;

    /// <summary>
    /// A uuid that depends only on the name, so regenerating the pack gives the same ids (a name-based
    /// uuid in the standard 8-4-4-4-12 form).
    /// </summary>
    public static string StableUuid(string name)
    {
        // The prefix is hashed along with the name, so changing either it or a caller's name gives
        // the block a new id.
        var hash = SHA1.HashData(Encoding.UTF8.GetBytes("content-pack/" + name));
        // The high half of byte 6 becomes 5, the uuid version for SHA-1 names, and the low half
        // keeps its hash bits: 0xA7 becomes 0x57.
        hash[6] = (byte)((hash[6] & 0x0F) | 0x50);
        // The top two bits of byte 8 become binary 10, the standard uuid variant: 0xFF becomes
        // 0xBF.
        hash[8] = (byte)((hash[8] & 0x3F) | 0x80);
        // SHA-1 yields 20 bytes; the first 16 give the 32 hex digits that the slices below cut up.
        var hex = Convert.ToHexStringLower(hash, 0, 16);
        return $"{hex[..8]}-{hex[8..12]}-{hex[12..16]}-{hex[16..20]}-{hex[20..32]}";
    }

    /// <summary>
    /// Throws InvalidDataException naming the block when a parameter is unusable. The tier and the
    /// health come from the caller, because the same block can be stored under different tiers and
    /// its health belongs to its form.
    /// </summary>
    public static SerializedBlock Build(BlockParameters block, string uuid, int continuousTier, int formHealth, float anchorInset)
    {
        if (block.width <= 0 || block.height <= 0) throw new InvalidDataException($"block '{block.id}' has no cells");
        if (block.parts.Count == 0) throw new InvalidDataException($"block '{block.id}' has no parts");
        var unitType = UnitType.None;
        if (block.unit != null && (!Enum.TryParse(block.unit, false, out unitType) || unitType == UnitType.None))
            throw new InvalidDataException($"block '{block.id}': '{block.unit}' is not a unit type");

        // ToList runs the rectangle checks once, here, before anything is built from them. An
        // entry needs exactly four numbers with a positive width and height; the message gives its
        // index.
        var rects = block.parts.Select((p, i) => p.Length == 4 && p[2] > 0 && p[3] > 0
            ? new Rect(p[0], p[1], p[2], p[3])
            : throw new InvalidDataException($"block '{block.id}': part {i} is not a rectangle (x, y, width, height)")).ToList();

        // Each cell of the width x height grid is marked, including cells that no part covers.
        var flags = new bool[block.width * block.height];
        Array.Fill(flags, true);
        return new SerializedBlock
        {
            uuid = uuid,
            serializationVersion = 1,
            sourceRewardId = null,
            seed = 0,
            form = new SerializedForm
            {
                id = block.form,
                seed = 0,
                blockMatrix = Matrix4x4.CreateScale(1f / block.width, 1f / block.height, 1f),
                grid = new SerializedGrid { position = Vector2Int.zero, width = block.width, height = block.height, flags = flags },
                parts = rects.Select(Part).ToArray(),
                joints = Joints(rects).ToArray(),
                anchors = Anchors(block, rects, anchorInset).ToArray(),
                structuresHealth = 0,
                formHealth = formHealth,
                unitPlacement = new SerializedUnitPlacement
                {
                    hasValue = unitType != UnitType.None,
                    cellPosition = new Vector2Int(block.unitCell[0], block.unitCell[1]),
                    verticalOffset = unitType != UnitType.None ? block.unitOffset : 0f,
                },
            },
            unit = new SerializedUnit { unitType = unitType, level = 0 },
            parameters = new SerializedBlockParameters { continuousTier = continuousTier, powerConsumption = block.power, manaConsumption = block.mana },
        };
    }

    /// <summary>
    /// The record's position places the part in the block, while its shape is described around its
    /// own corner.
    /// </summary>
    private static SerializedPart Part(Rect rect)
    {
        // The shape starts at zero because position already carries the offset; building it from
        // rect itself would apply the offset twice.
        var shape = Shape.CreateFromRect(new Rect(0f, 0f, rect.Width, rect.Height));
        float angle = shape.GetAngleToMaximumSideRatio(2, 10);
        // The box is measured with the shape turned by the angle just found, so the two stored
        // precalculations belong together and must change together.
        var box = shape.CalculateTransformedAabb(MatrixHelper.TRS(Vector2.Zero, angle, Vector2.One));
        return new SerializedPart
        {
            position = new Vector2(rect.X, rect.Y),
            scale = Vector2.One,
            rotation = 0f,
            trianglulationId = null,
            shape = shape,
            shapePrecalculations = new SerializedShapePrecalculations { longerAngle = angle, longerAABB = Rect.MinMaxRect(box.min, box.max) },
        };
    }

    /// <summary>Two joints along every edge two parts share (one in the middle of a short edge).</summary>
    private static IEnumerable<SerializedJoint> Joints(List<Rect> rects)
    {
        // With j starting after i, each pair is tried once and the lower index comes first in
        // partIndices.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                if (SharedEdge(rects[i], rects[j]) is var (from, to))
                {
                    // An edge from (1, 0) to (1, 1) has length 1 and gets joints at y 0.1 and 0.9;
                    // one of length 0.2 gets a single joint at its middle.
                    var length = Vector2.Distance(from, to);
                    var points = length >= 0.3f
                        ? new[] { Vector2.Lerp(from, to, 0.1f), Vector2.Lerp(from, to, 0.9f) }
                        : new[] { (from + to) * 0.5f };
                    foreach (var point in points) yield return new SerializedJoint { worldPosition = point, partIndices = [i, j] };
                }
    }

    /// <summary>
    /// Gives the ends of the stretch where two rectangles lie side by side or one on the other, or
    /// null when they share none.
    /// </summary>
    private static (Vector2 from, Vector2 to)? SharedEdge(Rect a, Rect b)
    {
        static bool Same(float p, float q) => MathF.Abs(p - q) < Touch;
        // NaN stands for no matching vertical sides, since any real number could be a coordinate.
        float x = Same(a.XMax, b.XMin) ? a.XMax : Same(b.XMax, a.XMin) ? a.XMin : float.NaN;
        if (!float.IsNaN(x))
        {
            // The shared stretch is the overlap of the two height ranges: unit squares at (0, 0)
            // and (1, 0.5) share x = 1 from y 0.5 to 1.
            float low = MathF.Max(a.YMin, b.YMin), high = MathF.Min(a.YMax, b.YMax);
            if (high - low > Touch) return (new Vector2(x, low), new Vector2(x, high));
        }
        // Also reached when vertical sides line up without overlapping in height, as with parts
        // that meet at a corner.
        float y = Same(a.YMax, b.YMin) ? a.YMax : Same(b.YMax, a.YMin) ? a.YMin : float.NaN;
        if (!float.IsNaN(y))
        {
            float low = MathF.Max(a.XMin, b.XMin), high = MathF.Min(a.XMax, b.XMax);
            if (high - low > Touch) return (new Vector2(low, y), new Vector2(high, y));
        }
        // Corner contact ends here too, because its overlap has no length.
        return null;
    }

    // Preferred places along each half of an edge, the quarter point first; the others serve
    // cells whose parts do not reach the quarter point (the posts of a unit's room).
    private static readonly float[][] s_halves = [[0.25f, 0.1f, 0.4f], [0.75f, 0.9f, 0.6f]];

    /// <summary>
    /// Two anchors on each outer edge of each cell, just inside the cell so that the castle files
    /// each under its own cell and edge; an edge half that no part reaches gets none.
    /// </summary>
    private static IEnumerable<SerializedAnchor> Anchors(BlockParameters block, List<Rect> rects, float inset)
    {
        bool Inside(int x, int y) => x >= 0 && y >= 0 && x < block.width && y < block.height;
        for (int x = 0; x < block.width; x++)
            for (int y = 0; y < block.height; y++)
                foreach (var (dx, dy) in new[] { (1, 0), (0, -1), (-1, 0), (0, 1) })
                {
                    // An edge facing another cell of the same block is an inner one. A 2 x 1 block
                    // therefore has six outer edges and at most twelve anchors.
                    if (Inside(x + dx, y + dy)) continue;
                    foreach (var half in s_halves)
                        foreach (var t in half)
                        {
                            // With an inset of 0.05, the first try on the right edge of cell (0,
                            // 0) is (0.95, 0.25). The last case is the top edge.
                            var point = (dx, dy) switch
                            {
                                (1, 0) => new Vector2(x + 1 - inset, y + t),
                                (-1, 0) => new Vector2(x + inset, y + t),
                                (0, -1) => new Vector2(x + t, y + inset),
                                _ => new Vector2(x + t, y + 1 - inset),
                            };
                            // Borders count as inside, and where several parts hold the point the
                            // one listed last gets the anchor.
                            int part = rects.FindLastIndex(r => point.X >= r.XMin && point.X <= r.XMax && point.Y >= r.YMin && point.Y <= r.YMax);
                            if (part < 0) continue;
                            yield return new SerializedAnchor { worldPosition = point, partIndex = part };
                            // Leaves only the loop over t, so a half gets one anchor at the first
                            // place a part reaches, and the other half is still tried.
                            break;
                        }
                }
    }
}
