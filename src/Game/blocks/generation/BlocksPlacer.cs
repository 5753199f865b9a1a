/*
 * Grows a castle layout greedily from a seed: each block is tested at all positions, the best
 * scored one is taken, and an earlier placement is not revised. The obligatory mask steers the
 * search, being the ground row while grounded blocks are owed and afterwards the contour of what
 * stands. Each placement updates the occupied cells, the contour and the supports in the weights
 * generator, and the next search reads them. Results therefore depend on the order in which blocks
 * are passed in.
 */
using System.Text;
using DynamicBlocks.Serialization;
using Engine.Objects;
using Game.App.Config;
using Game.App.Managers;
using Randomization;

namespace DynamicBlocks.Generation;

/// <summary>
/// Lays blocks out on the 10×10 generation field one at a time, unturned, each at its best scored
/// position: the first few must cover a cell of the ground row, every later one must share a side
/// with a block already placed.
/// </summary>
public class BlocksPlacer
{
    /// <summary>
    /// A block of at least one cell has at most 10 × 10 positions, so the cached list need not
    /// grow.
    /// </summary>
    private const int PlacesCapacity = 100;

    private BitsField m_existingBlocksMask;
    private BitsField m_existingBlocksContourMask;
    private BitsField m_bottomMask;
    private BitsField m_obligatoryMask;
    private BitsField m_forbiddenMask;
    private readonly DeterministicRandom m_random;
    private readonly WeightsGenerator m_weightsGenerator;
    private readonly List<SuitablePlace> m_placesCache = new(PlacesCapacity);
    private int m_bottomBlocks;
    private readonly List<PlacedBlock> m_placedBlocks = new();

    public BlocksPlacer(LazyManagers managers, BlocksPlacerSettings settings, int blocksCount, int seed)
        : this(managers.configs.config.OpponentGeneration, settings, blocksCount, seed)
    {
    }

    public BlocksPlacer(OpponentGeneration config, BlocksPlacerSettings settings, int blocksCount, int seed)
    {
        // The weights generator shares this random source, so adding, removing or reordering draws
        // changes the layout a seed gives.
        m_random = new DeterministicRandom(seed);
        m_weightsGenerator = new WeightsGenerator(settings.weightsGeneratorSettings, m_random);

        var shares = config.groundedCountRatio ?? [];
        var weights = config.groundedCountRatoWeights ?? [];
        // A share without a matching weight counts as weight 0: with three shares and two weights,
        // the third adds nothing to the draw.
        var (share, index) = m_random.WeightedRandom(shares, (_, i) => i < weights.Count ? weights[i] : 0f);
        float grounded = index < 0 ? 0f : share;
        // Halves round to the even number, so a share of 0.25 of 10 blocks gives 2, not 3. At
        // least one block is grounded, since the contour of an empty field offers no cell to
        // attach to.
        m_bottomBlocks = Math.Max(1, (int)MathF.Round(grounded * blocksCount, MidpointRounding.ToEven));
        if (m_bottomBlocks >= 1) SetBottomMask();
    }

    public IReadOnlyList<PlacedBlock> placedBlocks => m_placedBlocks;

    public WeightsGenerator weightsGenerator => m_weightsGenerator;

    /// <summary>How many of the next blocks must still cover a ground cell.</summary>
    public int bottomBlocks => m_bottomBlocks;

    protected BitsField existingBlocksMask => m_existingBlocksMask;
    protected BitsField existingBlocksContourMask => m_existingBlocksContourMask;
    protected BitsField bottomMask => m_bottomMask;
    protected BitsField obligatoryMask => m_obligatoryMask;
    protected BitsField forbiddenMask => m_forbiddenMask;

    public virtual void PlaceBlock(SerializedBlock block) => PlaceBlock(FastBlock.From(block));

    /// <summary>Places the block at its best position, or skips it silently when it fits nowhere.</summary>
    public virtual void PlaceBlock(FastBlock block)
    {
        m_forbiddenMask = m_existingBlocksMask;
        DecreaseBottomMask();
        if (!GetSuitablePlace(block, out var position))
        {
            // The count is already lowered for this block, so the last grounded block is skipped
            // here without a second search. With more still owed, the ground phase ends and the
            // block is tried against the contour.
            if (m_bottomBlocks < 1) return;
            TryResetBottomMask();
            if (!GetSuitablePlace(block, out position)) return;
        }

        // This runs before the masks change, so an override still sees the field without the new
        // block.
        AddBlockToSet(block, position);

        m_existingBlocksMask |= block.field.UnsafeShifted(position.x, position.y);
        // Only the four side neighbours count, so touching at a corner does not attach a block.
        // Occupied cells are taken out last.
        m_existingBlocksContourMask =
            (m_existingBlocksMask.Shifted(-1, 0) | m_existingBlocksMask.Shifted(1, 0)
             | m_existingBlocksMask.Shifted(0, -1) | m_existingBlocksMask.Shifted(0, 1))
            & ~m_existingBlocksMask;
        m_weightsGenerator.RecalculateSupports(m_existingBlocksMask);
    }

    /// <summary>Records a placement: the block's influence on the weights, then the placed list.</summary>
    protected virtual void AddBlockToSet(FastBlock block, Vector2Int position)
    {
        m_weightsGenerator.AddBlockInfluence(block, position);
        m_placedBlocks.Add(new PlacedBlock(position, block.block));
    }

    private void SetBottomMask()
    {
        m_bottomMask.Clear();
        m_bottomMask.AddBlock(0x3FF, 0, FieldHelper.squareSize);
        m_obligatoryMask = m_bottomMask;
    }

    private void SetCommonMask()
    {
        m_bottomMask.Clear();
        m_obligatoryMask = m_existingBlocksContourMask;
    }

    private void DecreaseBottomMask()
    {
        // With a count of 2, the first two calls lower it to 1 and 0 and keep the ground mask; the
        // third switches to the contour, which is copied afresh on each later call.
        if (m_bottomBlocks > 0) m_bottomBlocks--;
        else SetCommonMask();
    }

    private void TryResetBottomMask()
    {
        m_bottomBlocks = 0;
        SetCommonMask();
    }

    /// <summary>The first candidate of the highest weight: ties go to the lowest row, then the leftmost column.</summary>
    private bool GetSuitablePlace(FastBlock block, out Vector2Int position)
    {
        var places = GetSuitablePlaces(block);
        position = default;
        if (places.Count == 0) return false;
        var best = places[0];
        for (int i = 1; i < places.Count; i++)
            if (places[i].weight > best.weight) best = places[i];
        position = new Vector2Int(best.x, best.y);
        return true;
    }

    /// <summary>Every position where the block covers an obligatory cell and no placed one, its score rescaled to 0..1.</summary>
    protected List<SuitablePlace> GetSuitablePlaces(FastBlock block)
    {
        // The returned list is this shared cache, so the next search overwrites it.
        m_placesCache.Clear();
        var weights = m_weightsGenerator.CalculateWeights(m_bottomMask, m_existingBlocksContourMask, block.unitType);
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int y = 0; y <= FieldHelper.squareSize - block.size.y; y++)
            for (int x = 0; x <= FieldHelper.squareSize - block.size.x; x++)
            {
                var cells = block.field.UnsafeShifted(x, y);
                if ((cells & m_obligatoryMask).isEmpty || !(cells & m_existingBlocksMask).isEmpty) continue;
                // The unit's own cell adds an extra weight: a block at (3, 2) with its unit at (1,
                // 0) reads index 4 + 10 × 2 = 24.
                float weight = weights.blockWeights.CountByMask(cells)
                    + weights.unitWeights[x + block.unitPosition.x + FieldHelper.squareSize * (y + block.unitPosition.y)];
                m_placesCache.Add(new SuitablePlace(x, y, weight));
                lowest = Math.Min(lowest, weight);
                highest = Math.Max(highest, weight);
            }
        float range = highest - lowest;
        // Scores 40, 55 and 70 become 0, 0.5 and 1; equal scores, or a single candidate, all
        // become 1, which avoids dividing by zero.
        for (int i = 0; i < m_placesCache.Count; i++)
            m_placesCache[i] = m_placesCache[i] with { weight = range > 0f ? (m_placesCache[i].weight - lowest) / range : 1f };
        return m_placesCache;
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append("obligatory:\n").Append(m_obligatoryMask.ToBinarySquare()).Append('\n');
        text.Append("blocks:\n").Append(m_existingBlocksMask.ToBinarySquare()).Append('\n');
        text.Append("contour:\n").Append(m_existingBlocksContourMask.ToBinarySquare()).Append('\n');
        return text.ToString();
    }
}
