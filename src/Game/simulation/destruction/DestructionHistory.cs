using System.Numerics;

namespace Gameplay.Simulation;

/// <summary>
/// What one destructor step made of every part it cut: the part itself if it survived followed by
/// the pieces broken off it in creation order, or nothing if it was destroyed. The joints read it to
/// reattach the joints of cut parts to the right pieces.
/// </summary>
public sealed class DestructionHistory
{
    private readonly Dictionary<PhysicalPart, List<PhysicalPart>> m_newPartPieces = new();
    // The dictionary does not promise an order; the parts are walked in the order of their first record.
    private readonly List<PhysicalPart> m_order = new();
    private readonly Stack<List<PhysicalPart>> m_spareLists = new();

    public void AddPiece(PhysicalPart part, PhysicalPart piece) => Pieces(part).Add(piece);

    public void ChangeShape(PhysicalPart part) => AddPiece(part, part);

    public void AddDestroyed(PhysicalPart part) => Pieces(part).Clear();

    /// <summary>The recorded parts, in the order of their first record.</summary>
    public IReadOnlyList<PhysicalPart> changedParts => m_changedParts;

    private readonly System.Collections.ObjectModel.ReadOnlyCollection<PhysicalPart> m_changedParts;

    public DestructionHistory() => m_changedParts = m_order.AsReadOnly();

    /// <summary>Forgets every record, keeping its lists for the next destructor step.</summary>
    public void Clear()
    {
        foreach (var part in m_order)
        {
            var pieces = m_newPartPieces[part];
            pieces.Clear();
            m_spareLists.Push(pieces);
        }
        m_newPartPieces.Clear();
        m_order.Clear();
    }

    public bool IsDestroyed(PhysicalPart part) => m_newPartPieces.TryGetValue(part, out var pieces) && pieces.Count == 0;

    /// <summary>
    /// The recorded piece nearest to the point (0 inside); an earlier piece wins a tie, and a piece
    /// that no longer exists is replaced by the next one. None for a part not recorded or destroyed;
    /// the result may itself no longer exist when it came last, so callers test it.
    /// </summary>
    public PhysicalPart? GetNearestPiece(PhysicalPart part, Vector2 worldPosition)
    {
        if (!m_newPartPieces.TryGetValue(part, out var pieces)) return null;
        PhysicalPart? best = null;
        float bestDistance = 0f;
        foreach (var piece in pieces)
        {
            float distance = piece.DistanceToPoint(worldPosition);
            if (distance < bestDistance || !PhysicalEntity.Exists(best))
            {
                best = piece;
                bestDistance = distance;
            }
        }
        return best;
    }

    private List<PhysicalPart> Pieces(PhysicalPart part)
    {
        if (m_newPartPieces.TryGetValue(part, out var pieces)) return pieces;
        pieces = m_spareLists.Count > 0 ? m_spareLists.Pop() : new List<PhysicalPart>();
        m_newPartPieces.Add(part, pieces);
        m_order.Add(part);
        return pieces;
    }
}
