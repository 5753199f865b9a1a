using Containers;
using Engine.Objects;
using Gameplay.Blueprints;
using Randomization;
using static DynamicBlocks.Generation.WeightsGeneratorSettings;

namespace DynamicBlocks.Generation;

public readonly record struct PreciseUnitWeights(PreciseWeightsField blockWeights, PreciseWeightsField unitWeights);

public readonly record struct FastUnitWeights(FastWeightsField blockWeights, FastWeightsField unitWeights);

/// <summary>
/// The placement weights of one castle: per unit type a block map (summed under the cells a block
/// would cover) and a unit map (read at its unit's cell), changed as blocks are placed, a support
/// map of the empty cells under placed blocks and a noise map drawn once.
/// </summary>
public sealed class WeightsGenerator
{
    /// <summary>A cell function's input: the cell and its column and row as fractions of 9.</summary>
    public readonly record struct Cell(int x, int y, float fx, float fy);

    private const int SupportLevels = 4;

    private readonly PreciseUnitWeights m_emptyUnitWeights;
    private readonly ArrayByEnum<PreciseUnitWeights, UnitType> m_weightsForUnits = new();
    private readonly PreciseWeightsField m_noise;
    private readonly PreciseWeightsField m_cacheField = new();
    private readonly PreciseWeightsField m_supports = new();
    private readonly WeightsGeneratorSettings m_settings;

    /// <summary>Draws the 100 noise values from <paramref name="random"/>, column by column.</summary>
    public WeightsGenerator(WeightsGeneratorSettings settings, DeterministicRandom random)
    {
        m_settings = settings;
        m_emptyUnitWeights = CreateEmptyWeights();
        foreach (var unit in settings.units)
            if (unit.fromConfiguration) m_weightsForUnits[unit.unit] = CreateWeightsFromBestPosition(unit.bestPosition);
        foreach (var unit in UnitTypeExtensions.GetUnits())
        {
            if (m_weightsForUnits[unit].blockWeights != null) continue;
            var ones = Fill(_ => 1f);
            m_weightsForUnits[unit] = new PreciseUnitWeights(ones, new PreciseWeightsField(ones));
        }
        m_noise = Fill(_ => random.GetValue());
    }

    public PreciseWeightsField supports => m_supports;

    public PreciseWeightsField noise => m_noise;

    public PreciseUnitWeights GetWeightsForUnit(UnitType unit) => GetEditableWeightsForUnit(unit);

    /// <summary>The unit type's maps, changed in place by the caller; a type outside the table gets the shared empty pair.</summary>
    public PreciseUnitWeights GetEditableWeightsForUnit(UnitType unit) =>
        (int)unit >= 0 && (int)unit < m_weightsForUnits.Count ? m_weightsForUnits[unit] : m_emptyUnitWeights;

    /// <summary>The block and unit weights, 0 to 255 per cell, for scoring a block of the unit type.</summary>
    public FastUnitWeights CalculateWeights(BitsField bottomMask, BitsField neighboursMask, UnitType unitType)
    {
        var influences = m_settings.influences;
        var pair = GetWeightsForUnit(unitType);

        m_cacheField.Clear();
        m_cacheField.Add(pair.blockWeights, influences.block);
        m_cacheField.Add(m_noise, influences.noise);
        m_cacheField.Add(bottomMask, influences.neighbours);
        m_cacheField.Add(neighboursMask, influences.neighbours);
        m_cacheField.Add(m_supports, influences.supports);
        m_cacheField.NormalizeWithRange(0f, 1f);
        var blockWeights = m_cacheField.ToFastWeights();

        m_cacheField.Clear();
        m_cacheField.Add(pair.unitWeights, influences.unit);
        m_cacheField.NormalizeWithRange(0f, 1f);
        return new FastUnitWeights(blockWeights, m_cacheField.ToFastWeights());
    }

    /// <summary>
    /// Weighs the empty cells under the placed blocks: 1 right below a block, then 2/3 and 1/3 further
    /// down; a chain stops at the next block below and no cell is counted twice.
    /// </summary>
    public void RecalculateSupports(BitsField blocksMask)
    {
        m_supports.Clear();
        var current = blocksMask;
        var used = blocksMask;
        for (int level = 0; level < SupportLevels; level++)
        {
            current.Shift(0, -1);
            current &= ~used;
            m_supports.Add(current, 1f + level / -3f);
            used |= current;
        }
    }

    /// <summary>Lets a placed block's unit pull or push other units and ask for or offer cover.</summary>
    public void AddBlockInfluence(FastBlock block, Vector2Int position)
    {
        var unitCell = position + block.unitPosition;
        var settings = m_settings.GetUnitSettings(block.unitType);

        if (settings.circularInfluence is { } circle)
            foreach (var (unit, ratio) in circle.units)
                AddCircle(GetEditableWeightsForUnit(unit).unitWeights, unitCell, circle.radius, circle.centerValue * ratio, circle.sideValue * ratio);

        if (settings.blockProtection is { } protection)
            foreach (var (unit, ratio) in protection.units)
                ProjectUnit(GetEditableWeightsForUnit(unit).blockWeights, block, position, new Vector2Int(-1, 0),
                    protection.distance, protection.nearValue * ratio, protection.farValue * ratio);

        foreach (var request in settings.protectionRequests)
            ProjectUnit(GetEditableWeightsForUnit(request.unit).blockWeights, block, position, new Vector2Int(1, 0),
                request.distance, request.nearValue, request.farValue);
    }

    public static PreciseUnitWeights CreateEmptyWeights() => new(new PreciseWeightsField(), new PreciseWeightsField());

    public static PreciseUnitWeights CreateWeightsFromBestPosition(BestPosition bestPosition)
    {
        var blockWeights = Fill(_ => 1f);
        var unitWeights = Fill(cell =>
        {
            float cx = bestPosition.x is { } x ? GetCurveValueThroughPoint(cell.fx, x) : 1f;
            float cy = bestPosition.y is { } y ? GetCurveValueThroughPoint(cell.fy, y) : 1f;
            return Lerp(bestPosition.minValue, bestPosition.maxValue, cx * cy);
        });
        return new PreciseUnitWeights(blockWeights, unitWeights);
    }

    public static PreciseWeightsField Fill(Func<Cell, float> function)
    {
        var field = new PreciseWeightsField();
        Add(field, function);
        return field;
    }

    /// <summary>Adds the function's value of every cell, column by column (x outer, y inner).</summary>
    public static void Add(PreciseWeightsField field, Func<Cell, float> function)
    {
        for (int x = 0; x < FieldHelper.squareSize; x++)
            for (int y = 0; y < FieldHelper.squareSize; y++)
                field[x, y] += function(new Cell(x, y, x / 9f, y / 9f));
    }

    /// <summary>
    /// Adds a cone around the cell's middle that falls from centerValue to sideValue at the radius,
    /// measured to each cell's lower-left corner; nothing at or beyond the radius.
    /// </summary>
    public static void AddCircle(PreciseWeightsField field, Vector2Int cell, float radius, float centerValue, float sideValue)
    {
        if (!(radius > 0f)) return;
        float cx = cell.x + 0.5f, cy = cell.y + 0.5f;
        for (int x = 0; x < FieldHelper.squareSize; x++)
            for (int y = 0; y < FieldHelper.squareSize; y++)
            {
                float dx = x - cx, dy = y - cy;
                float t = Math.Clamp(MathF.Sqrt(dx * dx + dy * dy) / radius, 0f, 1f);
                if (t < 1f) field[x, y] += Lerp(centerValue, sideValue, t);
            }
    }

    /// <summary>Adds near to far along the cells 1 to distance away from the block's unit in the direction, up to the field's edge.</summary>
    public static void ProjectUnit(PreciseWeightsField field, FastBlock block, Vector2Int position, Vector2Int direction,
        int distance, float near, float far)
    {
        var p = position + block.unitPosition;
        for (int i = 0; i < distance; i++)
        {
            float value = Lerp(near, far, distance == 1 ? 0f : (float)i / (distance - 1));
            p += direction;
            if (p.x < 0 || p.x >= FieldHelper.squareSize || p.y < 0 || p.y >= FieldHelper.squareSize) return;
            field[p.x, p.y] += value;
        }
    }

    /// <summary>Adds near to far to the cells the block's outline sweeps when moved step by step in the direction; each cell once.</summary>
    public void ProjectBlock(PreciseWeightsField field, FastBlock block, Vector2Int position, Vector2Int direction,
        int distance, float near, float far)
    {
        var cells = block.field.Shifted(position.x, position.y);
        var used = new BitsField();
        m_cacheField.Clear();
        for (int i = 0; i < distance; i++)
        {
            cells.Shift(direction.x, direction.y);
            float value = Lerp(near, far, distance == 1 ? 0f : (float)i / (distance - 1));
            var fresh = cells & ~used;
            m_cacheField.Add(fresh, value);
            used |= fresh;
        }
        field.Add(m_cacheField, 1f);
    }

    /// <summary>
    /// A parabola on each side of the point: 1 at it, 0 at 0 and at 1. At a point on the field's
    /// edge the side that has no width is the point itself, and gives 1 rather than 0 / 0.
    /// </summary>
    public static float GetCurveValueThroughPoint(float value, float point)
    {
        float p = Math.Clamp(point, 0f, 1f);
        float d;
        if (value <= p) d = p > 0f ? (value - p) / p : 0f;
        else d = p < 1f ? (p - value) / (1f - p) : 0f;
        return 1f - d * d;
    }

    public static Func<Cell, float> GetWeightsAsHorisontalCurve(float xPoint) => cell => GetCurveValueThroughPoint(cell.fx, xPoint);

    public static Func<Cell, float> GetWeightsAsVerticalCurve(float yPoint) => cell => GetCurveValueThroughPoint(cell.fy, yPoint);

    public static Func<Cell, float> GetWeightsAsCurve2D(float xPoint, float yPoint) =>
        cell => GetCurveValueThroughPoint(cell.fx, xPoint) * GetCurveValueThroughPoint(cell.fy, yPoint);

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
