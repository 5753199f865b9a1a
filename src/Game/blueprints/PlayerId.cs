namespace Gameplay.Blueprints;

/// <summary>
/// A battle side. Besides naming the side it fixes the physics layers of everything the side owns, so
/// the two sides never share a layer: the player has the odd layers 23 to 31, the opponent the even
/// layers 22 to 30. Every id other than the player's (None included) reads the opponent's values.
/// </summary>
public readonly struct PlayerId : IEquatable<PlayerId>
{
    public readonly int m_id;

    public PlayerId(int id) => m_id = id;

    public static PlayerId None => new(-1);
    public static PlayerId Player => new(0);
    public static PlayerId Opponent => new(1);

    /// <summary>The two playing sides, player first; each enumeration starts again.</summary>
    public static IEnumerable<PlayerId> players
    {
        get
        {
            yield return Player;
            yield return Opponent;
        }
    }

    public int id => m_id;

    private bool isPlayer => m_id == 0;

    public int partMainLayer => isPlayer ? 25 : 24;
    public int partSecondaryLayer => isPlayer ? 23 : 22;
    public int shieldLayer => isPlayer ? 27 : 26;
    public int unitLayer => isPlayer ? 29 : 28;
    public int bulletLayer => isPlayer ? 31 : 30;

    /// <summary>Both part layers.</summary>
    public int partsLayerMask => isPlayer ? 0x2800000 : 0x1400000;

    /// <summary>Both part layers and the unit layer: what a hit of the other side may destroy.</summary>
    public int destroyableLayerMask => isPlayer ? 0x22800000 : 0x11400000;

    /// <summary>The side's facing along x.</summary>
    public int defaultDirection => isPlayer ? 1 : -1;

    public bool Equals(PlayerId other) => m_id == other.m_id;
    public override bool Equals(object? obj) => obj is PlayerId other && Equals(other);
    public override int GetHashCode() => m_id;
    public static bool operator ==(PlayerId a, PlayerId b) => a.m_id == b.m_id;
    public static bool operator !=(PlayerId a, PlayerId b) => a.m_id != b.m_id;

    public override string ToString() => "Player" + m_id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
