using Game.App.Managers;
using Gameplay.Blueprints.Castles;

namespace DynamicBlocks.Castles;

/// <summary>Owns the pre-saved castles cache and gives pre-saved castles to the player.</summary>
public class CastlesManager : DependentManager
{
    private CastlesCache m_cache = null!;

    public CastlesCache cache => m_cache;

    protected override void OnInitialize() => m_cache = new CastlesCache();

    protected override void OnClearManager() => m_cache.Clear();

    /// <summary>
    /// Gives the player a copy of the pre-saved castle: its blocks join the inventory under new
    /// uuids and the copy, naming them, becomes the player's castle (the previous one is replaced).
    /// </summary>
    /// <remarks>
    /// A record that embeds no block but names one the block cache holds gets a copy of that block;
    /// a record naming nothing the game knows is left out, since the player could never place it.
    /// </remarks>
    public void AddCastleToPlayer(string? castleId)
    {
        if (m_cache.GetCastleSerialized(castleId) is not { } stored) return;
        var clone = stored.blocks == null ? new SerializableCastleData(stored.gridId, new(), stored.seed) : stored.Clone();
        var blocks = m_managers.blocks;
        var records = clone.blocks!;
        for (int i = 0; i < records.Count; i++)
        {
            var record = records[i];
            if (!record.hasSerializedBlock || record.serializedBlock == null)
            {
                if (blocks.cache.GetSerializedByUuid(record.blockId) is not { } known)
                {
                    records.RemoveAt(i--);
                    continue;
                }
                record.serializedBlock = known.Clone();
                record.hasSerializedBlock = true;
                record.blockId = record.serializedBlock.uuid;
                records[i] = record;
            }
            blocks.AddExistingPlayerBlock(record.serializedBlock);
        }
        m_managers.profile.castle.singleEditableCastle = clone;
    }
}
