/*
 * Gives battle entities a comparable identity of side, block group and block, and a mask to select
 * them by. Identities are immutable: SetPlayer and InBlock return a copy with one field replaced.
 * Equality needs all three fields to match, while a mask compares just the fields it was given.
 */
namespace Gameplay.Blueprints;

/// <summary>The identity stamped on every battle entity: owning side, block group and placed block.</summary>
public readonly struct Identificator : IEquatable<Identificator>
{
    public readonly PlayerId playerId;
    /// <summary>The block group the entity was generated from; -1 when unset.</summary>
    public readonly int groupId;
    /// <summary>The placed block the entity belongs to; -1 when unset.</summary>
    public readonly int blockId;

    public Identificator(PlayerId playerId, int groupId, int blockId)
    {
        this.playerId = playerId;
        this.groupId = groupId;
        this.blockId = blockId;
    }

    public Identificator(PlayerId playerId, int groupId) : this(playerId, groupId, -1) { }

    public Identificator(PlayerId playerId) : this(playerId, -1, -1) { }

    /// <summary>
    /// Differs from default(Identificator), whose zeros mean PlayerId.Player, group 0 and block 0.
    /// </summary>
    public static Identificator None => new(PlayerId.None, -1, -1);

    public Identificator SetPlayer(PlayerId player) => new(player, groupId, blockId);

    public Identificator InBlock(int block) => new(playerId, groupId, block);

    public bool Equals(Identificator other) => playerId == other.playerId && groupId == other.groupId && blockId == other.blockId;
    public override bool Equals(object? obj) => obj is Identificator other && Equals(other);
    /// <summary>
    /// Combines the same three fields that Equals compares, so equal identities hash alike.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(playerId.m_id, groupId, blockId);
    public static bool operator ==(Identificator a, Identificator b) => a.Equals(b);
    public static bool operator !=(Identificator a, Identificator b) => !a.Equals(b);

    public override string ToString() => $"({playerId}, group {groupId}, block {blockId})";
}

/// <summary>A filter over identities: every field it holds must match; absent fields match anything.</summary>
public readonly struct IdentificatorMask
{
    /// <summary>
    /// Null matches any value, while -1 is an ordinary value to compare: a mask with groupId -1
    /// accepts just the identities whose group is unset.
    /// </summary>
    public readonly PlayerId? playerId;
    public readonly int? groupId;
    public readonly int? blockId;

    public IdentificatorMask(PlayerId? playerId = null, int? groupId = null, int? blockId = null)
    {
        this.playerId = playerId;
        this.groupId = groupId;
        this.blockId = blockId;
    }

    /// <summary>
    /// The first held field that differs rejects the identity. A mask of player 1 and block 5
    /// accepts (1, 3, 5) and rejects (1, 3, 6); a mask with no fields accepts every identity.
    /// </summary>
    public bool IsSuitable(Identificator identificator)
    {
        if (playerId.HasValue && !playerId.Value.Equals(identificator.playerId)) return false;
        if (groupId.HasValue && groupId.Value != identificator.groupId) return false;
        if (blockId.HasValue && blockId.Value != identificator.blockId) return false;
        return true;
    }

    public override string ToString() =>
        $"(player {playerId?.ToString() ?? "any"}, group {groupId?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "any"}, block {blockId?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "any"})";
}
