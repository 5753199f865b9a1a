using System.Numerics;
using Engine.Objects;
using Engine.Platform;
using Randomization;

namespace Gameplay.Blueprints.Castles;

// Preparing a castle for play: basement, roofs and merlons, joints between blocks, anchor point.
public partial class BlueprintDataCastle
{
    /// <summary>Basement, automatic blocks, anchor joints and anchor point, in that order; repeatable.</summary>
    /// <exception cref="CastleTooLargeException">More blocks were placed than the grid has cells.</exception>
    public void PrepareToPlay()
    {
        CheckSize(manualBlocksCount, m_grid);
        RecreateBasement();
        RenegerateAutoBlocks();
        RecreateJoints();
        MoveAnchorPoint();
    }

    public void ClearPreparedToPlay()
    {
        m_basement = null;
        ClearAutoBlocks();
        m_anchorJoints.Clear();
        m_anchorPoint = Vector2.Zero;
        m_projectionWidth = 0f;
    }

    /// <summary>First column of row 0 holding a block and the width up to the last one; (width / 2, 0) when the row is empty.</summary>
    public (int start, int width) GetBottomRange() => BuildingHelper.GetBottomRange(m_grid.width, m_grid.height, HasBlockInCell);

    /// <summary>The same over every row.</summary>
    public (int start, int width) GetFullRange() => BuildingHelper.GetFullRange(m_grid.width, m_grid.height, HasBlockInCell);

    public void ClearAutoBlocks()
    {
        for (int i = m_blocks.Count - 1; i >= 0; i--)
            if (m_blocks[i].isAutoBlock) RemoveBlock(i);
    }

    /// <summary>The basement of the bottom row's width under it; none when row 0 is empty.</summary>
    public void RecreateBasement()
    {
        var (start, width) = GetBottomRange();
        // A castle whose bottom row emptied since the last preparation must not keep the old basement.
        m_basement = null;
        if (width <= 0) return;
        var part = m_managers.configs.basements.GetBasement(width);
        if (part == null)
        {
            Log.Warning($"The basements storage has no basement for a castle {width} cells wide");
            return;
        }
        m_basement = new Placed<IBlueprintPart>(part, Matrix4x4.CreateTranslation(start, part.localPosition.Y, 0f), -1);
    }

    /// <summary>Roofs and merlons again, from a generator seeded with the stored seed.</summary>
    public void RenegerateAutoBlocks()
    {
        ClearAutoBlocks();
        var roofCandidates = new List<WeightedPosition>();
        var merlonCandidates = new List<Vector2Int>();
        FindAutoBlockCandidates(m_grid.width, m_grid.height,
            (x, y) => m_cells[x + y * m_grid.width].blocksCount,
            (x, y) => m_cells[x + y * m_grid.width].isOutOfBounds,
            roofCandidates, merlonCandidates);

        var random = new DeterministicRandom(m_data.seed);
        var storage = m_managers.configs.blocks;
        var roofsMap = PlaceRoofs(roofCandidates, merlonCandidates, random, storage.roofs, m_grid.height, storage.availableRoofs.Count,
            (position, index) => PlaceAutoBlock(StaticBlock(storage.availableRoofs, index), position, 0));
        PlaceMerlons(merlonCandidates, random, roofsMap, storage.merlons, m_grid.height, storage.availableMerlons.Count,
            (position, index) => PlaceAutoBlock(StaticBlock(storage.availableMerlons, index), position, 0));
    }

    private IBlueprintBlock? StaticBlock(IReadOnlyList<string> ids, int index) =>
        index >= 0 && index < ids.Count ? m_managers.configs.blocks.Get(ids[index]) : null;
}
